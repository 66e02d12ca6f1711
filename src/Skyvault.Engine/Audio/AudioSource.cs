using System.Numerics;

namespace Skyvault.Engine;

/// <summary>How a 3D sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full up to the minimum distance, min/d beyond it, flat past the maximum.</summary>
    Logarithmic,
    /// <summary>Straight line from full at the minimum distance to silent at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays a clip from a game object: 2D (<see cref="spatialBlend"/> 0) or placed in the world (1),
/// faded by distance to the <see cref="AudioListener"/>. Playback runs on real time: the time scale
/// does not slow or pause sounds (<see cref="AudioListener.pause"/> does). A source that is not
/// looping stops by itself at its clip's end, with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _spatialBlend, _minDistance = 1f, _maxDistance = 500f, _panStereo, _dopplerLevel = 1f;

    public bool loop;
    /// <summary>Starts playing whenever the source becomes enabled and active (so also when a template copy wakes).</summary>
    public bool playOnAwake = true;
    /// <summary>Silences the source; it keeps advancing.</summary>
    public bool mute;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (pause-menu sounds).</summary>
    public bool ignoreListenerPause;
    /// <summary>Not scaled by <see cref="AudioListener.volume"/>.</summary>
    public bool ignoreListenerVolume;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    [NotCopied] AudioVoice? _voice;
    [NotCopied] List<AudioVoice>? _oneShots;
    [NotCopied] internal bool _paused;
    [NotCopied] double _pendingStart;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current playback.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _pendingStart = 0;
            if (_voice is not null) StopMain();
        }
    }

    public float volume { get => _volume; set => _volume = Finite(value, _volume, 0f, 1f); }
    /// <summary>Playback speed and pitch together, 0..3 (2 plays an octave up in half the time).</summary>
    public float pitch { get => _pitch; set => _pitch = Finite(value, _pitch, 0f, 3f); }
    /// <summary>0 = 2D (no distance, no placement), 1 = fully 3D; values between mix the two.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Finite(value, _spatialBlend, 0f, 1f); }
    /// <summary>Stereo placement of the 2D part, −1 left … 1 right.</summary>
    public float panStereo { get => _panStereo; set => _panStereo = Finite(value, _panStereo, -1f, 1f); }
    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float minDistance { get => _minDistance; set => _minDistance = Finite(value, _minDistance, 0f, float.MaxValue); }
    /// <summary>Where a 3D sound stops fading (logarithmic) or falls silent (linear).</summary>
    public float maxDistance { get => _maxDistance; set => _maxDistance = Finite(value, _maxDistance, 0f, float.MaxValue); }
    /// <summary>Kept for scene data; pitch shift by motion is not modelled.</summary>
    public float dopplerLevel { get => _dopplerLevel; set => _dopplerLevel = Finite(value, _dopplerLevel, 0f, 5f); }

    /// <summary>The clip or a one-shot is playing (false while paused; true while the listener is paused).</summary>
    public bool isPlaying => !_paused && (_voice is not null || _oneShots is { Count: > 0 });

    /// <summary>Position of the main clip in seconds; set it to jump (also before <see cref="Play"/>, which then starts there).</summary>
    public float time
    {
        get => _voice is not null ? _voice.Time : _clip is null ? 0f : (float)(_pendingStart / _clip.frequency);
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            Seek(value * (double)_clip.frequency);
        }
    }

    /// <summary>Position of the main clip in samples.</summary>
    public int timeSamples
    {
        get => _voice is not null ? (int)_voice.Position : (int)_pendingStart;
        set { if (_clip is not null) Seek(value); }
    }

    /// <summary>The voice of the main clip while it plays (one-shots have voices of their own).</summary>
    public AudioVoice? Voice => _voice;

    public void Play() => PlayDelayed(0f);

    /// <summary>Restarts the clip after <paramref name="delay"/> real seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip is null || !CanPlay("Play")) return;
        var sys = World.GetSystem<AudioSystem>();
        if (_voice is not null) sys.Remove(_voice);
        _paused = false;
        var v = new AudioVoice(_clip, this, false, 1f)
        {
            Position = Math.Clamp(_pendingStart, 0, _clip.SampleCount - 1),
            Delay = float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f,
        };
        _pendingStart = 0;
        _voice = v;
        sys.Add(v);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source is playing; calls overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) { Log.Warning($"PlayOneShot on \"{name}\" was given no clip"); return; }
        if (!CanPlay("PlayOneShot")) return;
        var v = new AudioVoice(clip, this, true, Finite(volumeScale, 1f, 0f, 10f));
        (_oneShots ??= new List<AudioVoice>()).Add(v);
        World.GetSystem<AudioSystem>().Add(v);
    }

    /// <summary>Stops the clip and every one-shot of this source; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        if (_oneShots is { Count: > 0 })
        {
            var sys = World.FindSystem<AudioSystem>();
            foreach (var v in _oneShots) sys?.Remove(v);
            _oneShots.Clear();
        }
        _paused = false;
        _pendingStart = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => _paused = true;
    public void UnPause() => _paused = false;

    /// <summary>A fire-and-forget 3D sound at a point (logarithmic fade from 1 to 500 units), without any source.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) { Log.Warning("PlayClipAtPoint was given no clip"); return; }
        var v = new AudioVoice(clip, null, true, 1f) { Point = position, PointVolume = Finite(volume, 1f, 0f, 1f) };
        World.GetSystem<AudioSystem>().Add(v);
    }

    public override void OnEnable()
    {
        World.GetSystem<AudioSystem>();
        if (playOnAwake && _clip is not null) Play();
    }

    public override void OnDisable() => Stop();
    public override void OnDestroy() => Stop();

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _voice = null;
        _oneShots = null;
        _paused = false;
        _pendingStart = 0;
    }

    /// <summary>The audio system finished a voice of this source (its clip ran out).</summary>
    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, _voice)) _voice = null;
        else _oneShots?.Remove(v);
    }

    void StopMain()
    {
        if (_voice is null) return;
        World.FindSystem<AudioSystem>()?.Remove(_voice);
        _voice = null;
    }

    void Seek(double samples)
    {
        var c = _clip!;
        double max = c.SampleCount - 1;
        samples = samples < 0 ? 0 : samples > max ? max : samples;
        if (_voice is not null)
        {
            _voice.Position = samples;
            _voice.SeekVersion++;
        }
        else _pendingStart = samples;
    }

    bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Log.Warning($"{what} ignored: the audio source on \"{name}\" is disabled or inactive");
        return false;
    }

    static float Finite(float v, float fallback, float min, float max)
        => float.IsNaN(v) ? fallback : v < min ? min : v > max ? max : v;
}
