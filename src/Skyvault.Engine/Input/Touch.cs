using System.Numerics;

namespace Skyvault.Engine;

/// <summary>Where a finger is in its life: it goes down, moves or rests, and lifts (or the system cancels it).</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. On the desktop the left mouse button is finger 0.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, float deltaTime, int tapCount)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.phase = phase;
        this.deltaTime = deltaTime;
        this.tapCount = tapCount;
    }

    /// <summary>Stable id of the finger while it touches.</summary>
    public int fingerId { get; }
    /// <summary>Screen pixels, origin top-left, y down (the same space as <see cref="Input.mousePosition"/>).</summary>
    public Vector2 position { get; }
    /// <summary>Movement since the last frame, in the same pixel space (y down).</summary>
    public Vector2 deltaPosition { get; }
    public TouchPhase phase { get; }
    /// <summary>Seconds since the last frame (unscaled).</summary>
    public float deltaTime { get; }
    public int tapCount { get; }
}
