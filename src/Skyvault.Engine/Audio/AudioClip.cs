namespace Skyvault.Engine;

/// <summary>
/// A mono sound held in memory as float samples in −1..1. Clips are made in code (see
/// <see cref="ClipSynth"/>); the host's audio device reads <see cref="Samples"/> directly, so
/// write through <see cref="SetData"/> (which bumps <see cref="Version"/>) rather than into the array.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] _samples;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> samples; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels != 1) throw new ArgumentException($"Clip \"{name}\": only mono clips are supported, not {channels} channels", nameof(channels));
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip \"{name}\" needs at least one sample");
        return new AudioClip(name, new float[lengthSamples], frequency);
    }

    /// <summary>A clip that owns <paramref name="samples"/> (values outside −1..1 are clamped).</summary>
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"Clip \"{name}\" needs at least one sample", nameof(samples));
        if (frequency < 8000 || frequency > 96000) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip \"{name}\": sample rate {frequency} Hz is outside 8000..96000");
        this.name = name;
        this.frequency = frequency;
        _samples = samples;
        Clamp(0, samples.Length);
    }

    /// <summary>Samples per second (the game's clips use 44100 or 22050).</summary>
    public int frequency { get; }
    public int channels => 1;
    /// <summary>Number of samples (one channel, so also the number of frames).</summary>
    public int SampleCount => _samples.Length;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => (float)_samples.Length / frequency;
    /// <summary>The sample data, −1..1. Read-only by convention: change it with <see cref="SetData"/>.</summary>
    public float[] Samples => _samples;
    /// <summary>Bumped whenever the data changes, so a device that converted the clip knows to redo it.</summary>
    public int Version { get; private set; }

    /// <summary>Copies samples out, starting at <paramref name="offsetSamples"/> (wrapping like a loop).</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0) return false;
        for (int i = 0; i < data.Length; i++) data[i] = _samples[(offsetSamples + i) % _samples.Length];
        return true;
    }

    /// <summary>Writes samples in, starting at <paramref name="offsetSamples"/>; what runs past the end is dropped.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples >= _samples.Length) return false;
        int n = Math.Min(data.Length, _samples.Length - offsetSamples);
        Array.Copy(data, 0, _samples, offsetSamples, n);
        Clamp(offsetSamples, n);
        Version++;
        return true;
    }

    void Clamp(int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            float v = _samples[i];
            if (float.IsNaN(v)) _samples[i] = 0f;
            else if (v > 1f) _samples[i] = 1f;
            else if (v < -1f) _samples[i] = -1f;
        }
    }

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz)";
}
