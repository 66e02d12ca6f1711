using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The sound of a level scene: a fixed pool of sources for one-shot effects asked for by index and
/// position, the looping play-area track (chosen by theme, night chance and race type) and the
/// ambience loop (by theme and weather). It also gives every racer its engine and tyre sound.
/// </summary>
public class Audiomanager : Behaviour
{
    /// <summary>Sources in the pool; a request while all are playing is dropped.</summary>
    public const int PoolSize = 20;

    /// <summary>The level's weather as far as its sound goes.</summary>
    public enum NatureEffect { None, Rain, Snow }

    static Audiomanager? _obj;
    public static Audiomanager? Obj { get => _obj ? _obj : null; set => _obj = value; }

    /// <summary>Theme of the level being loaded (career launches set it); below 0 the level has no theme sound.</summary>
    public static int Loadedthemenumber = 12;

    /// <summary>One-shot effects by index.</summary>
    public AudioClip?[] Allclips = Array.Empty<AudioClip?>();
    public List<AudioSource> Allaudiosources = new();
    public AudioSource? Audiosourceinstance;
    public AudioSource? Playareaudiosource;
    public AudioClip?[] Allplayareasoundtracks = Array.Empty<AudioClip?>();
    public int Defaultsoundtracknumber;
    public AudioSource? Ambiencesource;
    public AudioClip?[] Cityambience = Array.Empty<AudioClip?>(), Desertambience = Array.Empty<AudioClip?>(), Beachambience = Array.Empty<AudioClip?>(),
        Stadiumambience = Array.Empty<AudioClip?>(), Snowambience = Array.Empty<AudioClip?>(), Chaseambience = Array.Empty<AudioClip?>(), Nightmode = Array.Empty<AudioClip?>();
    public AudioClip? Cityambiencesound, Desertambiencesound, Rainmode, Snowmode;

    /// <summary>The level's weather (rain or snow replace the ambience).</summary>
    public NatureEffect natureEffect;
    /// <summary>Starts the play-area loop when the race starts, for levels without an intro that starts it.</summary>
    public bool startTrackWithRace = true;
    /// <summary>Gives every racer a <see cref="CarSounds"/> as it appears on the grid.</summary>
    public bool attachCarSounds = true;
    public float trackVolume = 0.45f, ambienceVolume = 0.35f;

    [NotCopied] bool _trackStarted, _hudSounds;
    [NotCopied] float _nextCarScan;
    [NotCopied] readonly Action<bool> _onMute;

    public Audiomanager() { _onMute = m => ApplyMute(m); }

    /// <summary>The game's one-shot table: traffic crash 2, pickups 3 and 4, checkpoint 13, bridge 16, countdown 19 to 22.</summary>
    public static AudioClip?[] DefaultClips()
    {
        var names = new string[23];
        Array.Fill(names, "Impact");
        names[0] = "Crash"; names[1] = "Crash"; names[2] = "Crash"; names[3] = "Pickup"; names[4] = "NitroBurst";
        names[5] = "CarHorn"; names[6] = "Explosion"; names[7] = "Explosion"; names[8] = "Crash"; names[9] = "Crash";
        names[13] = "Checkpoint"; names[16] = "Explosion";
        names[19] = "CountdownBeep"; names[20] = "CountdownBeep"; names[21] = "CountdownBeep"; names[22] = "StartHorn";
        return names.Select(ClipSynth.Get).ToArray();
    }

    public override void Awake()
    {
        Obj = this;
        if (Allclips.Length == 0) Allclips = DefaultClips();
        // The menu music stays in the menu.
        BGSoundManager.instance?.Stop();
        if (Audiosourceinstance == null)
        {
            var t = new GameObject("Audiosourceinstance", transform);
            Audiosourceinstance = t.AddComponent<AudioSource>();
            Audiosourceinstance.playOnAwake = false;
            t.SetActive(false);
        }
        for (int i = 0; i < PoolSize; i++)
        {
            var go = Instantiate(Audiosourceinstance!.gameObject, transform.position, Quaternion.Identity, transform);
            go.name = "PooledSound" + i;
            go.SetActive(true);
            var s = go.GetComponent<AudioSource>()!;
            s.playOnAwake = false;
            s.Stop();
            Allaudiosources.Add(s);
        }
        Playareaudiosource ??= LoopSource("PlayAreaTrack", trackVolume);
        Ambiencesource ??= LoopSource("Ambience", ambienceVolume);
    }

    AudioSource LoopSource(string name, float volume)
    {
        var s = new GameObject(name, transform).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = true;
        s.spatialBlend = 0f;
        s.volume = volume;
        return s;
    }

    public override void OnEnable()
    {
        SoundManager.MuteEvent += _onMute;
        ApplyMute(SoundManager.IsMute);
    }

    public override void OnDisable() => SoundManager.MuteEvent -= _onMute;

    public override void Start() => ChooseThemeSound();

    public override void Update()
    {
        var rm = RaceManager.instance;
        if (startTrackWithRace && !_trackStarted && rm != null && rm.raceStarted) Playonetrackloop();
        if (!_hudSounds && RaceUI.instance is { } hud)
        {
            _hudSounds = true;
            RaceHudSounds.Dress(hud);
        }
        if (attachCarSounds && Time.unscaledTime >= _nextCarScan)
        {
            _nextCarScan = Time.unscaledTime + 0.5f;
            foreach (var car in GameObject.FindObjectsOfType<Statistics>()) CarSounds.AttachTo(car.gameObject);
        }
    }

    /// <summary>Plays one-shot effect <paramref name="indexvalue"/> on the first free pooled source; dropped when all are busy.</summary>
    public void Getsoundsourcefrompool(Vector3 pos, int indexvalue, bool Is3Dsound, int Minrange, int Maxrange)
    {
        AudioStats.Request("pool", indexvalue);
        if (indexvalue < 0 || indexvalue >= Allclips.Length) { Log.Info($"No pooled sound {indexvalue}"); return; }
        AudioSource? free = null;
        foreach (var s in Allaudiosources)
            if (s && !s.isPlaying) { free = s; break; }
        if (free == null) { AudioStats.PoolDropped++; return; }
        free.clip = null;
        free.spatialBlend = 0f;
        free.dopplerLevel = 0f;
        free.transform.position = Vector3.Zero;
        free.clip = Allclips[indexvalue];
        free.volume = 1f;
        free.mute = SoundManager.IsMute;
        if (Is3Dsound)
        {
            free.spatialBlend = 1f;
            free.minDistance = Minrange;
            free.maxDistance = Maxrange;
            free.transform.position = pos;
            free.volume = 0.75f;
        }
        free.Play();
        AudioStats.Clip(free.clip?.name);
    }

    /// <summary>Sources of the pool playing now.</summary>
    public int BusySources => Allaudiosources.Count(s => s && s.isPlaying);

    public void Playonetrackloop()
    {
        _trackStarted = true;
        if (Playareaudiosource != null && Playareaudiosource.clip != null)
        {
            Playareaudiosource.loop = true;
            Playareaudiosource.Play();
            AudioStats.Clip(Playareaudiosource.clip.name);
        }
        if (Ambiencesource != null && Ambiencesource.clip != null)
        {
            Ambiencesource.loop = true;
            Ambiencesource.Play();
            AudioStats.Clip(Ambiencesource.clip.name);
        }
    }

    public void Playnexttrack()
    {
        if (Defaultsoundtracknumber >= Allplayareasoundtracks.Length - 1) return;
        Defaultsoundtracknumber++;
        SetTrack();
    }

    public void Playprevioustrack()
    {
        if (Defaultsoundtracknumber <= 0) return;
        Defaultsoundtracknumber--;
        SetTrack();
    }

    void SetTrack()
    {
        if (Playareaudiosource != null) Playareaudiosource.clip = Allplayareasoundtracks[Defaultsoundtracknumber];
        Playonetrackloop();
    }

    public void MuteAmbienceandtracksound() => SetLoopsMute(true);
    public void UnMuteAmbienceandtracksound() => SetLoopsMute(false);

    void SetLoopsMute(bool mute)
    {
        if (Ambiencesource != null) Ambiencesource.mute = mute;
        if (Playareaudiosource != null) Playareaudiosource.mute = mute;
    }

    void ApplyMute(bool mute)
    {
        SetLoopsMute(mute);
        foreach (var s in Allaudiosources) if (s) s.mute = mute;
    }

    /// <summary>Picks the play-area and ambience clips once, from the theme, a night chance, the race type and the weather.</summary>
    public void ChooseThemeSound()
    {
        int t = Loadedthemenumber;
        if (t < 0) return;
        // A generator of its own, so the sound's draws leave the race's random sequence alone.
        var rng = new Random(Rng.CurrentSeed * 31 + 7);
        AudioClip? track = null, ambience = null;
        if (t is 7 or 8 or 9 or 13 or 14 or 15 or 16) { track = Pick(Cityambience, rng) ?? track; ambience = Cityambiencesound; }
        if (t is 10 or 11 or 12) track = Pick(Stadiumambience, rng) ?? track;
        if (t is 1 or 2 or 3) { track = Pick(Desertambience, rng) ?? track; ambience = Desertambiencesound; }
        if (t is 17 or 18) track = Pick(Beachambience, rng) ?? track;
        if (t is 4 or 5 or 6) track = Pick(Snowambience, rng) ?? track;
        if (t % 3 == 0 && t is >= 3 and <= 18 && rng.Next(0, 100) > 70) track = Pick(Nightmode, rng) ?? track;
        if (RaceManager.instance is { } rm && rm._raceType == RaceManager.RaceType.Policechase) track = Pick(Chaseambience, rng) ?? track;
        if (natureEffect == NatureEffect.Rain) ambience = Rainmode;
        if (natureEffect == NatureEffect.Snow) ambience = Snowmode;
        if (Playareaudiosource != null && track != null) Playareaudiosource.clip = track;
        if (Ambiencesource != null && ambience != null) Ambiencesource.clip = ambience;
    }

    static AudioClip? Pick(AudioClip?[] list, Random rng) => list.Length == 0 ? null : list[rng.Next(0, list.Length)];

    public override void OnDestroy() { if (_obj == this) _obj = null; }

    public static void ResetStatics()
    {
        _obj = null;
        Loadedthemenumber = 12;
    }
}
