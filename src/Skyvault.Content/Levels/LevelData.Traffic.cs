using System.Numerics;

namespace Skyvault.Content.Levels;

public sealed partial class LevelData
{
    /// <summary>Traffic lanes, each with the spawners that put vehicles on it.</summary>
    public List<TrafficLaneData> traffic = new();
}

/// <summary>
/// A traffic lane: a line of points the traffic vehicles drive along (those of its own direction keep
/// 5 m to its right, the oncoming ones 5 m to its left). Either a stretch of the road, sampled every
/// <see cref="spacing"/> metres at <see cref="offset"/> from the centre line, or explicit points.
/// </summary>
public sealed class TrafficLaneData
{
    public string name = "";
    /// <summary>Explicit lane points (world positions), or null for a stretch of the road.</summary>
    public List<Vector3>? points;
    public float from, to;
    /// <summary>Metres right of the road's centre line.</summary>
    public float offset;
    public float spacing = 20f;
    /// <summary>Height of the lane points above the road surface.</summary>
    public float up = 0.5f;
    /// <summary>Length of the lane line, measured when the file was validated.</summary>
    public float length;
    public List<TrafficSpawnerData> spawners = new();
}

/// <summary>One traffic vehicle's starting spot on its lane.</summary>
public sealed class TrafficSpawnerData
{
    /// <summary>Metres along the lane from its first point.</summary>
    public float at;
    /// <summary>"Straight" (the lane's own order) or "Reverse" (oncoming).</summary>
    public string direction = "Straight";
    /// <summary>The vehicle shows its night lights.</summary>
    public bool night;
}
