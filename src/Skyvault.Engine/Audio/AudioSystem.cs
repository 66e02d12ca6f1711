using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// The audio model: every playing voice, advanced on real time after LateUpdate (so cameras have
/// moved), with its final gain and pan worked out against the active listener. The host's device
/// reads <see cref="Voices"/> after each frame; headless, nothing reads it and the sounds still
/// start and end on time.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioVoice> _voices = new();
    readonly List<AudioListener> _listeners = new();

    /// <summary>After layout and camera work.</summary>
    public override int Order => 1000;

    /// <summary>The audio system of the running engine, if anything made sound or set the listener.</summary>
    public static AudioSystem? Current => World.FindSystem<AudioSystem>();

    /// <summary>The voices playing or held, in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener that hears the scene: the last enabled one.</summary>
    public AudioListener? ActiveListener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Distance factor of a 3D sound, 0..1.</summary>
    public static float DistanceGain(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return distance >= maxDistance ? 0f : (maxDistance - distance) / (maxDistance - minDistance);
        float d = MathF.Min(distance, MathF.Max(maxDistance, minDistance));
        return minDistance <= 0f ? 0f : minDistance / d;
    }

    internal void Add(AudioVoice v)
    {
        _voices.Add(v);
        var s = v.Source;
        v.Pitch = s?.pitch ?? 1f;
        v.Loop = !v.IsOneShot && s is not null && s.loop;
        v.Paused = s is not null && s._paused || AudioListener._pause && !(s?.ignoreListenerPause ?? false) || v.Delay > 0f;
        var (pos, right) = ListenerPose();
        Mix(v, pos, right);
    }

    internal void Remove(AudioVoice v)
    {
        v.Ended = true;
        _voices.Remove(v);
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
        if (_listeners.Count > 1)
            Log.Warning($"{_listeners.Count} audio listeners are active; the last enabled, on \"{l.name}\", hears the scene");
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    public override void PostLateUpdate() => Advance(Time.unscaledDeltaTime);

    void Advance(float dt)
    {
        var (lpos, lright) = ListenerPose();
        bool anyEnded = false;
        int frame = Time.frameCount;
        // Index loop: a source reacting to its voice ending may start another one (appended, handled next frame).
        int count = _voices.Count;
        for (int i = 0; i < count && i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Ended) { anyEnded = true; continue; }
            var s = v.Source;
            if (s is not null && s.IsDestroyed) { v.Ended = true; anyEnded = true; continue; }

            bool held = s is not null && s._paused || AudioListener._pause && !(s?.ignoreListenerPause ?? false);
            float pitch = s?.pitch ?? 1f;
            bool loop = !v.IsOneShot && s is not null && s.loop;
            v.Pitch = pitch;
            v.Loop = loop;

            if (!held && v.StartFrame != frame && dt > 0f)
            {
                float run = dt;
                if (v.Delay > 0f)
                {
                    float used = MathF.Min(v.Delay, run);
                    v.Delay -= used;
                    run -= used;
                }
                if (run > 0f && pitch > 0f)
                {
                    var clip = v.Clip;
                    double pos = v.Position + run * (double)clip.frequency * pitch;
                    if (pos >= clip.SampleCount)
                    {
                        if (loop) pos %= clip.SampleCount;
                        else
                        {
                            v.Ended = true;
                            anyEnded = true;
                            s?.VoiceEnded(v);
                            continue;
                        }
                    }
                    v.Position = pos;
                }
            }
            v.Paused = held || v.Delay > 0f;
            Mix(v, lpos, lright);
        }
        if (anyEnded) _voices.RemoveAll(static v => v.Ended);
    }

    (Vector3 Position, Vector3 Right) ListenerPose()
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            var l = _listeners[i];
            if (l.isActiveAndEnabled) return (l.transform.position, l.transform.right);
        }
        return (Vector3.Zero, Vector3.UnitX);
    }

    static void Mix(AudioVoice v, Vector3 listenerPos, Vector3 listenerRight)
    {
        Vector3 pos;
        float vol, blend, min, max, pan2D;
        bool ignoreListenerVolume;
        AudioRolloffMode mode;
        if (v.Source is { } s)
        {
            if (s.IsDestroyed) { v.Gain = 0f; return; }
            pos = s.transform.position;
            vol = s.mute ? 0f : s.volume * v.VolumeScale;
            blend = s.spatialBlend;
            min = s.minDistance;
            max = s.maxDistance;
            mode = s.rolloffMode;
            pan2D = s.panStereo;
            ignoreListenerVolume = s.ignoreListenerVolume;
        }
        else
        {
            pos = v.Point;
            vol = v.PointVolume;
            blend = 1f;
            min = 1f;
            max = 500f;
            mode = AudioRolloffMode.Logarithmic;
            pan2D = 0f;
            ignoreListenerVolume = false;
        }
        float gain = vol * (ignoreListenerVolume ? 1f : AudioListener._volume);
        float pan = pan2D;
        if (blend > 0f)
        {
            var to = pos - listenerPos;
            float d = to.Length();
            gain *= 1f - blend + blend * DistanceGain(mode, d, min, max);
            float spatialPan = d > 1e-4f ? Vector3.Dot(to / d, listenerRight) : 0f;
            pan += (spatialPan - pan2D) * blend;
        }
        v.Gain = gain;
        v.Pan = pan < -1f ? -1f : pan > 1f ? 1f : pan;
    }

    public override void SceneUnloaded()
    {
        // Sounds played at a point belong to the scene they were played in.
        _voices.RemoveAll(static v =>
        {
            if (v.Source is not null && !v.Source.IsDestroyed) return false;
            v.Ended = true;
            return true;
        });
        _listeners.RemoveAll(static l => l.IsDestroyed);
    }

    public override void Reset()
    {
        foreach (var v in _voices) v.Ended = true;
        _voices.Clear();
        _listeners.Clear();
        AudioListener._volume = 1f;
        AudioListener._pause = false;
    }
}
