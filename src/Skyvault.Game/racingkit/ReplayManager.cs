using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>One recorded pose of a racer.</summary>
public readonly record struct RacerPose(Vector3 position, Quaternion rotation);

/// <summary>A fixed-size buffer of poses that keeps the newest ones once full.</summary>
public sealed class PoseBuffer
{
    readonly RacerPose[] _items;
    int _start, _count;

    public PoseBuffer(int capacity) { _items = new RacerPose[Math.Max(1, capacity)]; }

    public int Count => _count;
    public int Capacity => _items.Length;

    public void Add(RacerPose p)
    {
        if (_count < _items.Length) { _items[(_start + _count) % _items.Length] = p; _count++; }
        else { _items[_start] = p; _start = (_start + 1) % _items.Length; }
    }

    public RacerPose this[int i] => _items[(_start + i) % _items.Length];
    public void Clear() { _start = 0; _count = 0; }

    public List<RacerPose> ToList()
    {
        var l = new List<RacerPose>(_count);
        for (int i = 0; i < _count; i++) l.Add(this[i]);
        return l;
    }
}

/// <summary>
/// Records every racer's pose each physics step while recording, and plays the recording back by
/// posing the racers (kinematic) frame by frame. Memory is bounded: each racer keeps at most
/// <see cref="maxSeconds"/> of the newest poses.
/// </summary>
public class ReplayManager : Behaviour
{
    public enum ReplayState { Idle, Recording, Playing }

    public ReplayState replayState = ReplayState.Idle;
    /// <summary>Seconds of poses each racer keeps.</summary>
    public float maxSeconds = 300f;
    /// <summary>The racers being recorded, in recording order.</summary>
    public List<Statistics> recordedRacers = new();
    /// <summary>Physics steps recorded (the frame count of the shortest buffer).</summary>
    public int recordedFrames => _buffers.Count == 0 ? 0 : _buffers.Min(b => b.Count);
    /// <summary>Share of the replay played, 0..1.</summary>
    public float ReplayProgress => recordedFrames == 0 ? 0f : Math.Min(1f, _playFrame / (float)recordedFrames);
    public bool isRecording => replayState == ReplayState.Recording;
    public bool isPlaying => replayState == ReplayState.Playing;

    [NotCopied] List<PoseBuffer> _buffers = new();
    [NotCopied] int _playFrame;

    /// <summary>Starts recording every racer in the scene from scratch.</summary>
    public void StartRecording()
    {
        recordedRacers.Clear();
        _buffers = new List<PoseBuffer>();
        int cap = Math.Max(1, (int)MathF.Ceiling(maxSeconds / MathF.Max(1e-3f, Time.fixedDeltaTime)));
        foreach (var s in GameObject.FindObjectsOfType<Statistics>())
        {
            if (!s.enabled) continue;
            recordedRacers.Add(s);
            _buffers.Add(new PoseBuffer(cap));
        }
        replayState = ReplayState.Recording;
    }

    public void StopRecording()
    {
        if (replayState == ReplayState.Recording) replayState = ReplayState.Idle;
    }

    /// <summary>Plays the recording from its first frame.</summary>
    public void SetPlaying()
    {
        if (recordedFrames == 0) return;
        _playFrame = 0;
        replayState = ReplayState.Playing;
        foreach (var s in recordedRacers)
        {
            var rb = s ? s.GetComponent<Rigidbody>() : null;
            if (rb != null) rb.isKinematic = true;
        }
    }

    public override void FixedUpdate()
    {
        switch (replayState)
        {
            case ReplayState.Recording:
                for (int i = 0; i < recordedRacers.Count; i++)
                {
                    var s = recordedRacers[i];
                    if (s == null) continue;
                    _buffers[i].Add(new RacerPose(s.transform.position, s.transform.rotation));
                }
                break;
            case ReplayState.Playing:
                int frames = recordedFrames;
                if (_playFrame >= frames) { replayState = ReplayState.Idle; break; }
                for (int i = 0; i < recordedRacers.Count; i++)
                {
                    var s = recordedRacers[i];
                    if (s == null) continue;
                    // Buffers may differ in length when a racer joined late: align on their ends.
                    var b = _buffers[i];
                    var p = b[b.Count - frames + _playFrame];
                    s.transform.SetPositionAndRotation(p.position, p.rotation);
                }
                _playFrame++;
                break;
        }
    }
}

/// <summary>
/// Records its racer's current lap every physics step during the race, and keeps one cached lap
/// (the best so far) that a ghost car plays back.
/// </summary>
public class GhostRecorder : Behaviour
{
    /// <summary>Seconds of one lap at most (longer laps keep their newest part).</summary>
    public float maxLapSeconds = 600f;
    /// <summary>Poses of the lap being driven.</summary>
    [NotCopied] public PoseBuffer? currentLap;
    /// <summary>The lap the ghost shows.</summary>
    public List<RacerPose> cachedLap = new();

    [NotCopied] Statistics? _stats;

    public override void Awake()
    {
        _stats = GetComponent<Statistics>();
        currentLap = new PoseBuffer((int)MathF.Ceiling(maxLapSeconds / MathF.Max(1e-3f, Time.fixedDeltaTime)));
    }

    public override void FixedUpdate()
    {
        var rm = RaceManager.instance;
        if (rm == null || !rm.raceStarted || rm.raceCompleted) return;
        if (_stats != null && (_stats.finishedRace || _stats.knockedOut)) return;
        currentLap ??= new PoseBuffer(30000);
        currentLap.Add(new RacerPose(transform.position, transform.rotation));
    }

    public void CacheCurrentLap() => cachedLap = currentLap?.ToList() ?? new List<RacerPose>();

    /// <summary>Puts the cached lap back as the current one (the lap just driven was slower).</summary>
    public void RestoreCachedLap()
    {
        if (currentLap == null) return;
        currentLap.Clear();
        foreach (var p in cachedLap) currentLap.Add(p);
    }

    /// <summary>Starts the next lap's recording empty.</summary>
    public void ClearValues() => currentLap?.Clear();
}

/// <summary>Drives a ghost car through recorded poses, one per physics step, looping lap after lap.</summary>
public class GhostPlayback : Behaviour
{
    public List<RacerPose> frames = new();
    public int frame;
    public bool loop = true;

    public void Play(List<RacerPose> poses)
    {
        frames = new List<RacerPose>(poses);
        frame = 0;
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = true;
    }

    public override void FixedUpdate()
    {
        if (frames.Count == 0) return;
        if (frame >= frames.Count)
        {
            if (!loop) return;
            frame = 0;
        }
        var p = frames[frame++];
        transform.SetPositionAndRotation(p.position, p.rotation);
    }
}
