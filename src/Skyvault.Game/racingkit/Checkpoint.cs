using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>What a checkpoint does when a racer passes it.</summary>
public enum CheckpointType { Speedtrap = 0, TimeCheckpoint = 1 }

/// <summary>A checkpoint volume of the level: a speed trap, or a time checkpoint that adds <see cref="timeToAdd"/>.</summary>
public class Checkpoint : Behaviour
{
    public CheckpointType checkpointType = CheckpointType.TimeCheckpoint;
    /// <summary>Seconds added to a racer's clock at a time checkpoint.</summary>
    public float timeToAdd = 15f;
}
