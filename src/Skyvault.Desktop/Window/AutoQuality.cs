using Skyvault.Engine;

namespace Skyvault.Desktop.Window;

/// <summary>
/// The automatic graphics quality: judges half a second of frames at a time and moves one step down a ladder
/// of render scale, draw distance and effects until 60 frames a second hold, and one step back up when the
/// frames leave room for it, at most one step each half second (a slow machine reaches its rung during the
/// level's fly-through). A step up that turns out too slow is undone and that step is barred for a while,
/// twice as long after each failure, so the quality never seesaws.
/// </summary>
public sealed class AutoQuality
{
    public readonly record struct Rung(float RenderScale, float DrawDistance, float Effects);

    /// <summary>From the full look (0) down to the floor.</summary>
    public static readonly Rung[] Ladder =
    {
        new(1f, 1f, 1f), new(0.9f, 0.9f, 0.85f), new(0.8f, 0.8f, 0.7f), new(0.7f, 0.7f, 0.55f), new(0.6f, 0.6f, 0.4f),
    };

    public const float TargetFrame = 1f / 60f;
    /// <summary>A window whose frames average slower than this steps down (57 FPS: a little slack for timer noise).</summary>
    public const float SlowFrame = 1f / 57f;
    /// <summary>Seconds of frames judged at once.</summary>
    public const float WindowSeconds = 0.5f;
    public const float MinSecondsBetweenSteps = 0.5f;
    /// <summary>Seconds after a scene comes in before its frames are judged (loading, first draws of new meshes).</summary>
    public const float SettleSeconds = 2f;
    /// <summary>A frame this long is a stall (scene load, window drag), not a measure of the drawing.</summary>
    public const float StallFrame = 0.25f;
    /// <summary>How long a rung found too slow is kept off; doubles each time a try of it fails again.</summary>
    public const float FirstBarSeconds = 8f;
    /// <summary>Seconds at the target with no room seen before trying a step up anyway (vsync hides the room).</summary>
    public const float ProbeAfterSeconds = 8f;
    /// <summary>A step up is taken when the predicted work at that step stays under this share of a frame.</summary>
    public const float Headroom = 0.85f;

    readonly float[] _barredUntil = new float[Ladder.Length], _nextBar = new float[Ladder.Length];
    readonly Dictionary<string, int> _byScene = new(StringComparer.Ordinal);
    float _sumFrame, _sumWork, _windowStart = float.NaN, _lastStepAt = float.NegativeInfinity, _steadySince = float.NaN;
    int _frames;
    bool _enteredByTry;
    float _settleUntil = float.NegativeInfinity;
    string? _scene;

    public AutoQuality()
    {
        for (int i = 0; i < _nextBar.Length; i++) _nextBar[i] = FirstBarSeconds;
    }

    /// <summary>The rung in use: 0 is the full look, <see cref="Ladder"/>.Length − 1 the floor.</summary>
    public int Step { get; private set; }
    public Rung Current => Ladder[Step];
    /// <summary>Steps taken so far (each also logged once).</summary>
    public int StepsTaken { get; private set; }

    /// <summary>Starts again from the full look (the player switched to Auto).</summary>
    public void Restart(float now)
    {
        Step = 0;
        _byScene.Clear();
        Array.Clear(_barredUntil);
        for (int i = 0; i < _nextBar.Length; i++) _nextBar[i] = FirstBarSeconds;
        ClearWindow();
        _lastStepAt = float.NegativeInfinity;
        _enteredByTry = false;
        _settleUntil = now + SettleSeconds;
    }

    /// <summary>
    /// A scene came in: its load hitch is not measured, and a scene seen before in this run starts on the
    /// step it last settled on (the menu's room says nothing about a race's).
    /// </summary>
    public void SceneChanged(string scene, float now)
    {
        if (_scene is not null) _byScene[_scene] = Step;
        _scene = scene;
        if (_byScene.TryGetValue(scene, out int step)) Step = step;
        ClearWindow();
        _settleUntil = now + SettleSeconds;
    }

    /// <summary>
    /// One frame: <paramref name="frame"/> seconds from the start of the last frame to the start of this one,
    /// <paramref name="work"/> of them spent updating and drawing (the rest waited on a frame cap).
    /// Returns true when the step changed.
    /// </summary>
    public bool Sample(float frame, float work, float now)
    {
        if (!(frame > 0f) || frame >= StallFrame || now < _settleUntil) { ClearWindow(); return false; }
        if (float.IsNaN(_windowStart)) _windowStart = now - frame;
        _sumFrame += frame;
        _sumWork += Math.Clamp(work, 0f, frame);
        _frames++;
        if (now - _windowStart < WindowSeconds) return false;

        float avgFrame = _sumFrame / _frames, avgWork = _sumWork / _frames;
        ClearWindow();
        if (now - _lastStepAt < MinSecondsBetweenSteps) return false;

        if (avgFrame > SlowFrame)
        {
            _steadySince = float.NaN;
            if (Step >= Ladder.Length - 1) return false;
            // A rung that was too slow is kept off for a while; a rung tried and found too slow again, twice as long each time.
            _barredUntil[Step] = now + _nextBar[Step];
            if (_enteredByTry) _nextBar[Step] *= 2f;
            _enteredByTry = false;
            Move(Step + 1, now, 1f / avgFrame, "down");
            return true;
        }

        if (Step == 0 || now < _barredUntil[Step - 1]) return false;
        // Most of the cost under software drawing goes with the pixel count, so scale the work by the rung's pixels.
        float ratio = Ladder[Step - 1].RenderScale / Ladder[Step].RenderScale;
        float predicted = avgWork * ratio * ratio;
        if (predicted < TargetFrame * Headroom)
        {
            MoveUp(now, avgFrame);
            return true;
        }
        // Frames right at the target with no idle time to see: the display's sync may be pacing them. Try after a while.
        if (avgFrame >= TargetFrame * 0.97f && avgFrame <= TargetFrame * 1.03f)
        {
            if (float.IsNaN(_steadySince)) _steadySince = now;
            else if (now - _steadySince >= ProbeAfterSeconds) { MoveUp(now, avgFrame); return true; }
        }
        else _steadySince = float.NaN;
        return false;
    }

    void MoveUp(float now, float avgFrame)
    {
        _enteredByTry = true;
        _steadySince = float.NaN;
        Move(Step - 1, now, 1f / avgFrame, "up");
    }

    void Move(int step, float now, float fps, string way)
    {
        Step = step;
        _lastStepAt = now;
        StepsTaken++;
        var r = Ladder[step];
        Log.Info($"Graphics quality Auto: {way} to step {step} of {Ladder.Length - 1} (render scale {r.RenderScale:0.00}, draw distance {r.DrawDistance:0.00}, effects {r.Effects:0.00}) at {fps:0} FPS");
    }

    void ClearWindow()
    {
        _sumFrame = _sumWork = 0f;
        _frames = 0;
        _windowStart = float.NaN;
    }
}
