using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// Merges the level's still geometry per material once the scene is live. A scene's objects are not
/// active while its builder runs (so a merge there would find nothing); Start runs before the first
/// frame is drawn. A level built into a live scene is merged at once by the builder instead.
/// </summary>
public sealed class LevelStaticBatch : Behaviour
{
    /// <summary>Side of the square cells the merged meshes are cut into (culling still works per cell).</summary>
    public float cellSize = 200f;
    [NotCopied] bool _done;
    [NotCopied] int _made;

    public bool done => _done;
    /// <summary>Number of merged meshes made.</summary>
    public int mergedMeshes => _made;

    public override void Start() => Batch();

    public void Batch()
    {
        if (_done) return;
        _done = true;
        // Weather material swaps first, so the merged meshes are wet or snowy too.
        foreach (var swap in GetComponentsInChildren<Skyvault.Game.ChangeMaterialForThemeModes>(includeInactive: true)) swap.Apply();
        _made = StaticBatcher.Combine(gameObject, cellSize).Count;
    }
}
