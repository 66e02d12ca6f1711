namespace Skyvault.Engine;

/// <summary>How a tween repeats. The first three values are stored in scenes as 0, 1, 2.</summary>
public enum LoopType
{
    /// <summary>Plays once and ends.</summary>
    none = 0,
    /// <summary>Restarts from the start value each time (forever, or the given number of plays).</summary>
    loop = 1,
    /// <summary>Goes there and back; each leg is one play, so two plays end where it started.</summary>
    pingPong = 2,
    /// <summary>Plays once, then holds the end value every frame until it is stopped.</summary>
    clamp = 3,
    once = none,
}

/// <summary>Which components of a vector a move, scale or rotate tween drives; the others are left alone.</summary>
[Flags]
public enum Axes
{
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    XZ = X | Z,
    YZ = Y | Z,
    All = X | Y | Z,
}
