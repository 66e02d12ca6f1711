using Skyvault.Engine;

namespace Skyvault.Desktop.Audio;

/// <summary>
/// Mixes the engine's voices into interleaved stereo floats at 44.1 kHz. Each voice is followed by
/// its id with a cursor of its own that advances with the audio clock (the engine's position seeds
/// it and overrides it after a seek); pitch resamples by linear interpolation; gain and pan changes
/// glide over a few milliseconds so moving sounds do not crackle.
/// </summary>
public sealed class SoftwareMixer
{
    public const int OutputRate = 44100;
    /// <summary>Frames over which a gain change glides (~3 ms).</summary>
    const int RampFrames = 128;
    const float LimitKnee = 0.8f;

    sealed class Track
    {
        public double Cursor;
        public double Step = -1;
        public float GainL, GainR;
        public int Seek;
        public bool Done;
        public int Seen;
    }

    readonly Dictionary<long, Track> _tracks = new();
    readonly List<long> _gone = new();
    int _pass;

    /// <summary>Loudest output sample (before limiting) of the last mix.</summary>
    public float LastPeak { get; private set; }
    /// <summary>Voices the mixer is following.</summary>
    public int TrackCount => _tracks.Count;

    /// <summary>What the mixer needs of a voice, copied so another thread can mix while the game moves on.</summary>
    public struct VoiceState
    {
        public long Id;
        public AudioClip Clip;
        public double Position;
        public int SeekVersion;
        public bool Paused, Loop;
        public float Gain, Pan, Pitch;

        public static VoiceState Of(AudioVoice v) => new()
        {
            Id = v.Id, Clip = v.Clip, Position = v.Position, SeekVersion = v.SeekVersion,
            Paused = v.Paused, Loop = v.Loop, Gain = v.Gain, Pan = v.Pan, Pitch = v.Pitch,
        };
    }

    VoiceState[] _copy = Array.Empty<VoiceState>();

    /// <summary>Fills <paramref name="output"/> (left, right, left, right …) with the next stretch of sound.</summary>
    public void Mix(Span<float> output, IReadOnlyList<AudioVoice>? voices)
    {
        int n = voices?.Count ?? 0;
        if (_copy.Length < n) _copy = new VoiceState[Math.Max(n, _copy.Length * 2)];
        for (int i = 0; i < n; i++) _copy[i] = VoiceState.Of(voices![i]);
        Mix(output, _copy.AsSpan(0, n));
    }

    /// <summary>Fills <paramref name="output"/> from copied voice states.</summary>
    public void Mix(Span<float> output, ReadOnlySpan<VoiceState> voices)
    {
        output.Clear();
        int frames = output.Length / 2;
        _pass++;
        {
            for (int i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                if (!_tracks.TryGetValue(v.Id, out var tr))
                {
                    tr = new Track { Cursor = v.Position, Seek = v.SeekVersion };
                    // From the very start the clip fades in by itself; picked up mid-way it glides in.
                    if (v.Position < 1.0) (tr.GainL, tr.GainR) = PanGains(v.Gain, v.Pan);
                    _tracks[v.Id] = tr;
                }
                tr.Seen = _pass;
                if (v.SeekVersion != tr.Seek)
                {
                    tr.Seek = v.SeekVersion;
                    tr.Cursor = v.Position;
                    tr.Done = false;
                    tr.GainL = tr.GainR = 0f;
                }
                if (v.Paused || tr.Done) continue;
                MixVoice(output, frames, v, tr);
            }
        }

        _gone.Clear();
        foreach (var (id, tr) in _tracks) if (tr.Seen != _pass) _gone.Add(id);
        foreach (var id in _gone) _tracks.Remove(id);

        float peak = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
            // Soft knee instead of hard clipping when many sounds pile up.
            if (a > LimitKnee) output[i] = MathF.Sign(x) * (LimitKnee + (1f - LimitKnee) * MathF.Tanh((a - LimitKnee) / (1f - LimitKnee)));
        }
        LastPeak = peak;
    }

    /// <summary>Channel gains for a pan: unity at the centre, the far side fading on a quarter sine.</summary>
    public static (float Left, float Right) PanGains(float gain, float pan)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        float l = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        float r = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
        return (gain * MathF.Max(0f, l), gain * MathF.Max(0f, r));
    }

    static void MixVoice(Span<float> output, int frames, in VoiceState v, Track tr)
    {
        var clip = v.Clip;
        float[] data = clip.Samples;
        int n = data.Length;
        double step = v.Pitch * (double)clip.frequency / OutputRate;
        // Pitch glides across the buffer too: an engine note following speed should not step.
        double step0 = tr.Step < 0 ? step : tr.Step, dStep = (step - step0) / frames;
        tr.Step = step;
        bool loop = v.Loop;
        var (tl, trg) = PanGains(v.Gain, v.Pan);
        float gl = tr.GainL, gr = tr.GainR;
        double cur = tr.Cursor;

        if (tl < 1e-6f && trg < 1e-6f && gl < 1e-6f && gr < 1e-6f)
        {
            // Silent (muted, far away): keep time without mixing.
            cur += (step0 + step) * 0.5 * frames;
            if (cur >= n) { if (loop) cur %= n; else tr.Done = true; }
            tr.Cursor = cur;
            tr.GainL = tl; tr.GainR = trg;
            return;
        }

        int ramp = Math.Min(RampFrames, frames);
        float dl = (tl - gl) / ramp, dr = (trg - gr) / ramp;
        for (int f = 0; f < frames; f++)
        {
            if (f < ramp) { gl += dl; gr += dr; }
            else { gl = tl; gr = trg; }
            int i0 = (int)cur;
            float frac = (float)(cur - i0);
            float s0 = data[i0];
            float s1 = i0 + 1 < n ? data[i0 + 1] : loop ? data[0] : 0f;
            float s = s0 + (s1 - s0) * frac;
            output[2 * f] += s * gl;
            output[2 * f + 1] += s * gr;
            cur += step0 + dStep * f;
            if (cur >= n)
            {
                if (loop) cur %= n;
                else { tr.Done = true; break; }
            }
        }
        tr.Cursor = cur;
        tr.GainL = tl;
        tr.GainR = trg;
    }
}
