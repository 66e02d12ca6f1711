using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// One sound being played: a source's clip, one of its one-shots, or a sound played at a point
/// without any source. The audio system advances it and works out its gain and pan each frame;
/// the host's device mirrors the list (by <see cref="Id"/>) and makes the sound.
/// </summary>
public sealed class AudioVoice
{
    static long _nextId;

    internal AudioVoice(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale)
    {
        Id = Interlocked.Increment(ref _nextId);
        Clip = clip;
        Source = source;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        StartFrame = Engine.Time.frameCount;
    }

    /// <summary>Unique for the whole run; a restarted source gets a new voice.</summary>
    public long Id { get; }
    public AudioClip Clip { get; }
    /// <summary>The source it belongs to; null for a sound played at a point.</summary>
    public AudioSource? Source { get; }
    /// <summary>Fire-and-forget: never loops, ends at the clip's end.</summary>
    public bool IsOneShot { get; }
    public float VolumeScale { get; }

    /// <summary>Playback position in samples of the clip (fractional: pitch resamples).</summary>
    public double Position { get; internal set; }
    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time => (float)(Position / Clip.frequency);
    /// <summary>Final linear gain: volumes, listener volume, mute and distance.</summary>
    public float Gain { get; internal set; }
    /// <summary>−1 left … 1 right.</summary>
    public float Pan { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    /// <summary>Held still (source paused, listener paused, or waiting for a delayed start): not heard, not advancing.</summary>
    public bool Paused { get; internal set; }
    /// <summary>Bumped when the game moves the position by hand, so a device following the voice jumps too.</summary>
    public int SeekVersion { get; internal set; }

    // Settings of a voice without a source (played at a point).
    internal Vector3 Point;
    internal float PointVolume = 1f;
    internal float Delay;
    internal int StartFrame;
    internal bool Ended;

    public override string ToString() => $"voice {Id} {Clip.name} @{Time:0.000}s gain {Gain:0.###} pan {Pan:0.##}{(Paused ? " paused" : "")}";
}
