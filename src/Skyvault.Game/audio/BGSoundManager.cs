/*
 * Two lazily made players each own one looping AudioSource and are reached through a static
 * Instance: the registered player, else one found in the scene, else a new object. Awake registers
 * a player and takes over the current mute state; OnDestroy unregisters it. While enabled, the
 * background player also follows SoundManager.MuteEvent. BGMusic hands its clip to that player
 * when it starts, and playback goes through Play, which also reports the clip to AudioStats.
 */
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The background-music player: one looping source, kept across scene loads, at 75 % when it wakes.</summary>
public class BGSoundManager : Behaviour
{
    static BGSoundManager? _instance;
    /// <summary>The player if there is one (never creates it).</summary>
    public static BGSoundManager? instance => _instance ? _instance : null;

    [NotCopied] AudioSource? _source;
    [NotCopied] readonly Action<bool> _onMute;

    /// <summary>
    /// Kept in a field so that OnDisable removes the very delegate OnEnable added.
    /// </summary>
    public BGSoundManager() { _onMute = m => { if (Source) Source!.mute = m; }; }

    /// <summary>The player, made as "BGSoundManager" when missing.</summary>
    public static BGSoundManager Instance
    {
        get
        {
            if (_instance) return _instance!;
            var found = GameObject.FindObjectOfType<BGSoundManager>();
            if (found != null) return _instance = found;
            // Nothing is assigned here because the new component's Awake sets _instance.
            return new GameObject("BGSoundManager").AddComponent<BGSoundManager>();
        }
    }

    /// <summary>
    /// A source already on the object keeps its own settings; only one made here gets those of
    /// MakeSource.
    /// </summary>
    public AudioSource Source => _source ? _source! : _source = GetComponent<AudioSource>() ?? MakeSource();

    AudioSource MakeSource()
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = true;
        s.spatialBlend = 0f;
        return s;
    }

    public override void Awake()
    {
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Source.volume = 0.75f;
        Source.mute = SoundManager.IsMute;
    }

    public override void OnEnable() => SoundManager.MuteEvent += _onMute;
    public override void OnDisable() => SoundManager.MuteEvent -= _onMute;

    /// <summary>Stops what plays and plays <paramref name="clip"/> looped.</summary>
    public void Play(AudioClip? clip)
    {
        var s = Source;
        // Stopping comes before the null check, so a null clip silences the player.
        s.Stop();
        if (clip == null) return;
        s.clip = clip;
        // Set again because a source found on the object may not loop.
        s.loop = true;
        s.Play();
        AudioStats.Clip(clip.name);
    }

    public void Stop() => Source.Stop();
    /// <summary>
    /// Takes a percentage: 75 becomes a source volume of 0.75.
    /// </summary>
    public void SetVolume(float percent) => Source.volume = percent * 0.01f;
    public bool mute { get => Source.mute; set => Source.mute = value; }
    public bool isPlaying => Source.isPlaying;

    /// <summary>
    /// Only the registered player clears the field, so destroying a duplicate leaves the current
    /// one reachable.
    /// </summary>
    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }
}

/// <summary>Starts a scene's background music on the background-music player, unless that music is already playing.</summary>
public class BGMusic : Behaviour
{
    public AudioClip? clip;

    public override void Start()
    {
        if (clip == null) return;
        var bg = BGSoundManager.Instance;
        // The player outlives scene loads, so this clip may already be running; calling Play would
        // restart it from the beginning.
        if (bg.isPlaying && bg.Source.clip == clip) return;
        bg.Play(clip);
    }
}

/// <summary>The loop player: one looping source, "LoopSoundManager", made when missing.</summary>
public class LoopSoundManager : Behaviour
{
    static LoopSoundManager? _instance;

    [NotCopied] AudioSource? _source;

    public static LoopSoundManager Instance
    {
        get
        {
            if (_instance) return _instance!;
            var found = GameObject.FindObjectOfType<LoopSoundManager>();
            if (found != null) return _instance = found;
            return new GameObject("LoopSoundManager").AddComponent<LoopSoundManager>();
        }
    }

    public AudioSource Source
    {
        get
        {
            if (_source) return _source!;
            // A source found on the object is configured the same way as a new one.
            _source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            _source.playOnAwake = false;
            _source.loop = true;
            return _source;
        }
    }

    public override void Awake() { _instance = this; Source.mute = SoundManager.IsMute; }

    public void Play(AudioClip? clip)
    {
        // A null clip stops the loop but leaves the old clip assigned.
        if (clip == null) { Source.Stop(); return; }
        Source.clip = clip;
        Source.Play();
        AudioStats.Clip(clip.name);
    }

    public bool mute { get => Source.mute; set => Source.mute = value; }

    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }
}
