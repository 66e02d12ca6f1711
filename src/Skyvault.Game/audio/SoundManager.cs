using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// Interface and race sounds by number through a pool of one-shot players that grows when every
/// player is busy. Clip 0 is the button, 1 the page; the race asks for 3 pickup, 6 countdown beep,
/// 8 finish approach, 9 checkpoint, 10 respawn and 11 boost pad. The menu's and the race's indexed
/// sound hooks come here.
/// </summary>
public class SoundManager : Behaviour
{
    static SoundManager? _instance;

    /// <summary>New players start muted while set; <see cref="SetMute"/> also mutes the ones already playing.</summary>
    public static bool IsMute;
    /// <summary>Raised with a volume fraction 0..1; every enabled player takes it.</summary>
    public static Action<float>? SetVolumeEvent;
    /// <summary>Raised with the mute switch; every enabled player takes it.</summary>
    public static Action<bool>? MuteEvent;

    /// <summary>Sounds by number (0 button, 1 page, ...).</summary>
    public List<AudioClip?> Clips = new();
    /// <summary>The pool, grown on demand.</summary>
    public List<PlaySound> AudioSources = new();
    /// <summary>Template for new players; a bare object with an audio source when absent.</summary>
    public GameObject? playerTemplate;
    public int AudioSourcesLength = 1;
    public bool isMute;

    /// <summary>The scene's sound manager: the registered one, else one in the scene, else a new "SoundManager".</summary>
    public static SoundManager Instance
    {
        get
        {
            if (_instance) return _instance!;
            var found = GameObject.FindObjectOfType<SoundManager>();
            if (found != null) return _instance = found;
            return new GameObject("SoundManager").AddComponent<SoundManager>();
        }
    }

    /// <summary>The game's numbered sound table, shared by the menus and the races.</summary>
    public static List<AudioClip?> DefaultClips() => new[]
    {
        "ButtonClick", "PageWhoosh", "Impact", "Pickup", "WinJingle", "FailJingle",
        "CountdownBeep", "StartHorn", "FinishFanfare", "Checkpoint", "Respawn", "NitroBurst",
    }.Select(ClipSynth.Get).ToList();

    public override void Awake()
    {
        _instance = this;
        if (Clips.Count == 0) Clips = DefaultClips();
        // The menus and the race play numbered sounds through whichever manager the scene has.
        MenuSounds.Player = static i => Instance.PlayAudioClip(i);
        RaceUI.RaceSoundPlayer = static i => Instance.PlayAudioClip(i);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public void PlayAudioClip(int clipNo)
    {
        AudioStats.Request("ui", clipNo);
        if (clipNo < 0 || clipNo >= Clips.Count) { Log.Info($"No interface sound {clipNo}"); return; }
        PlayAudioClip(Clips[clipNo], 1f);
    }

    public void PlayAudioClip(GameObject? template, int clipNo)
    {
        playerTemplate = template;
        PlayAudioClip(clipNo);
    }

    public void PlayAudioClip(GameObject? template, AudioClip? clip, float volume)
    {
        playerTemplate = template;
        PlayAudioClip(clip, volume);
    }

    public void PlayAudioClip(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        var player = AudioSources.FirstOrDefault(p => p && !p.isPlayingClip) ?? AddPlayer();
        player.Play(clip, volume);
    }

    PlaySound AddPlayer()
    {
        GameObject go;
        if (playerTemplate) go = Instantiate(playerTemplate!, transform);
        else
        {
            go = new GameObject("AudioSource", transform);
            go.AddComponent<AudioSource>().playOnAwake = false;
        }
        var source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        var player = go.AddComponent<PlaySound>();
        source.mute = IsMute;
        source.volume = 0.6f;
        AudioSources.Add(player);
        go.name = "AudioSource" + AudioSources.Count;
        return player;
    }

    /// <summary>Sets every player's volume to <paramref name="percent"/> % .</summary>
    public void SetVolume(float percent) => SetVolumeEvent?.Invoke(percent * 0.01f);

    /// <summary>The game's mute switch: kept for the rest of the run and applied to what is playing now.</summary>
    public static void SetMute(bool mute)
    {
        IsMute = mute;
        MuteEvent?.Invoke(mute);
    }

    public static void ResetStatics()
    {
        _instance = null;
        IsMute = false;
        SetVolumeEvent = null;
        MuteEvent = null;
    }
}

/// <summary>One pooled player of the <see cref="SoundManager"/>: busy while its clip plays.</summary>
public class PlaySound : Behaviour
{
    public bool isPlayingClip;
    [NotCopied] AudioSource? _source;
    [NotCopied] readonly Action<float> _onVolume;
    [NotCopied] readonly Action<bool> _onMute;

    public PlaySound()
    {
        _onVolume = v => { if (Source) Source!.volume = v; };
        _onMute = m => { if (Source) Source!.mute = m; };
    }

    public AudioSource? Source => _source ? _source : _source = GetComponent<AudioSource>();

    public override void OnEnable()
    {
        SoundManager.SetVolumeEvent += _onVolume;
        SoundManager.MuteEvent += _onMute;
    }

    public override void OnDisable()
    {
        SoundManager.SetVolumeEvent -= _onVolume;
        SoundManager.MuteEvent -= _onMute;
    }

    public void Play(AudioClip clip, float volume)
    {
        StopAllCoroutines();
        StartCoroutine(PlayOnce(clip, volume));
    }

    IEnumerator PlayOnce(AudioClip clip, float volume)
    {
        isPlayingClip = true;
        var s = Source;
        if (s != null)
        {
            s.volume = volume;
            s.mute = SoundManager.IsMute;
            s.PlayOneShot(clip);
            AudioStats.Clip(clip.name);
        }
        yield return new WaitForSecondsRealtime(clip.length);
        isPlayingClip = false;
    }
}
