using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The race's own sounds: the countdown beep, the start horn, optional race music (before or after
/// the countdown) and short named sounds ("Button", "BoosterCollect", ...) played without position.
/// </summary>
public class RaceSoundManager : Behaviour
{
    static RaceSoundManager? _instance;
    public static RaceSoundManager? instance { get => _instance ? _instance : null; set => _instance = value; }

    public AudioClip? countdownSound;
    public AudioClip? startRaceSound;
    public AudioClip? backgroundMusic;
    public bool playMusicBeforeCountdown;
    public bool playMusicAfterCountdown = true;
    public float musicVolume = 0.5f;
    /// <summary>Named sounds: a name maps to a synthesised clip name (unknown names are tried as clip names).</summary>
    public Dictionary<string, string> namedSounds = new()
    {
        ["Button"] = "ButtonClick",
        ["FailPage"] = "FailJingle",
        ["CompletePage"] = "WinJingle",
        ["BoosterCollect"] = "Pickup",
        ["Checkpoint"] = "Checkpoint",
        ["Respawn"] = "Respawn",
        ["Crash"] = "Crash",
        ["Nitro"] = "NitroBurst",
        ["Countdown"] = "CountdownBeep",
        ["Start"] = "StartHorn",
    };

    /// <summary>Master volume read from "MasterVolume".</summary>
    public float masterVolume = 1f;

    [NotCopied] AudioSource? _sfx, _music;
    [NotCopied] readonly Action<bool> _onMute;

    public RaceSoundManager() { _onMute = m => { if (_sfx) _sfx!.mute = m; if (_music) _music!.mute = m; }; }

    public override void Awake()
    {
        instance = this;
        countdownSound ??= ClipSynth.Get("CountdownBeep");
        startRaceSound ??= ClipSynth.Get("StartHorn");
        _sfx = gameObject.AddComponent<AudioSource>();
        _sfx.playOnAwake = false;
        _sfx.spatialBlend = 0f;
        _music = gameObject.AddComponent<AudioSource>();
        _music.playOnAwake = false;
        _music.loop = true;
        _music.spatialBlend = 0f;
        _music.volume = musicVolume;
        SetVolume();
    }

    public override void OnEnable()
    {
        SoundManager.MuteEvent += _onMute;
        _onMute(SoundManager.IsMute);
    }

    public override void OnDisable() => SoundManager.MuteEvent -= _onMute;

    /// <summary>Reads the stored master volume again; it is the listener's volume, so sounds already playing follow it.</summary>
    public void SetVolume()
    {
        masterVolume = Mathx.Clamp01(Prefs.GetFloat("MasterVolume", 1f));
        AudioListener.volume = masterVolume;
    }

    public void PlayCountdownSound() => OneShot(countdownSound);
    public void PlayStartRaceSound() => OneShot(startRaceSound);

    void OneShot(AudioClip? clip)
    {
        if (clip == null || _sfx == null) return;
        _sfx.PlayOneShot(clip);
        AudioStats.Clip(clip.name);
    }

    public void StartMusic()
    {
        if (_music == null || backgroundMusic == null || _music.isPlaying) return;
        _music.clip = backgroundMusic;
        _music.Play();
        AudioStats.Clip(backgroundMusic.name);
    }

    public void StopMusic() => _music?.Stop();

    /// <summary>Plays a named sound once, without position.</summary>
    public void PlaySound(string soundName)
    {
        if (_sfx == null || string.IsNullOrEmpty(soundName)) return;
        var clipName = namedSounds.TryGetValue(soundName, out var mapped) ? mapped : soundName;
        var clip = ClipSynth.Describe(clipName) != null ? ClipSynth.Get(clipName) : null;
        AudioStats.Request("named " + soundName);
        if (clip == null) { Log.Info($"No race sound named \"{soundName}\""); return; }
        OneShot(clip);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() { _instance = null; }
}
