using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// Sits on a built level's "Level" object: the level's description and its measured road, for the
/// race components that set the level up (speeds, checkpoint kinds, environment) and for tools.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    /// <summary>The level of the current scene (the newest one that woke).</summary>
    public static LevelInfo? Current { get; private set; }

    public LevelData? data;
    public LevelTrack? track;
    public LevelBuild? build;

    public override void Awake() => Current = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
