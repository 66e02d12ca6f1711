using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The career menu's music: a playlist that moves on to the next track whenever one ends.</summary>
public class AudioController : Behaviour
{
    public static AudioController? _instance;
    /// <summary>True while the career menu has the music switched off; the playlist then stays where it is.</summary>
    public static Func<bool>? IsMusicRemoved;

    public List<AudioClip?> MenuSounds = new();
    public AudioSource? m_AudioSource, m_BtnSound, m_TransitionSound;
    public int _iSoundState = -1;
    public int _iClipVal;

    public override void Awake()
    {
        if (_instance == null || !_instance) _instance = this;
        m_AudioSource ??= Source("Music", false);
        m_BtnSound ??= Source("ButtonSound", false);
        m_TransitionSound ??= Source("TransitionSound", false);
        if (MenuSounds.Count == 0) MenuSounds = new List<AudioClip?> { ClipSynth.Get("MenuMusic"), ClipSynth.Get("RaceMusicStadium"), ClipSynth.Get("RaceMusicNight") };
        if (m_BtnSound.clip == null) m_BtnSound.clip = ClipSynth.Get("ButtonClick");
        if (m_TransitionSound.clip == null) m_TransitionSound.clip = ClipSynth.Get("PageWhoosh");
    }

    AudioSource Source(string name, bool loop)
    {
        var s = new GameObject(name, transform).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.mute = SoundManager.IsMute;
        return s;
    }

    /// <summary>0 starts the playlist on its first track; other values do nothing.</summary>
    public void Play_Audio(int v)
    {
        if (v != 0) return;
        _iSoundState = 0;
        _iClipVal = 0;
        PlayTrack(0);
    }

    /// <summary>Plays track <paramref name="v"/> at once.</summary>
    public void SetAudio(int v)
    {
        if (v < 0 || v >= MenuSounds.Count) return;
        _iClipVal = v;
        PlayTrack(v);
    }

    public override void Update()
    {
        if (_iSoundState != 0 && !Input.GetKeyDown(Key.C)) return;
        if (m_AudioSource == null || m_AudioSource.isPlaying || MenuSounds.Count == 0) return;
        if (IsMusicRemoved?.Invoke() == true) return;
        _iClipVal = _iClipVal + 1 >= MenuSounds.Count ? 0 : _iClipVal + 1;
        PlayTrack(_iClipVal);
    }

    void PlayTrack(int i)
    {
        if (m_AudioSource == null) return;
        var clip = MenuSounds[i];
        m_AudioSource.loop = false;
        m_AudioSource.clip = clip;
        if (clip == null) return;
        m_AudioSource.mute = SoundManager.IsMute;
        m_AudioSource.Play();
        AudioStats.Clip(clip.name);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; IsMusicRemoved = null; }
}
