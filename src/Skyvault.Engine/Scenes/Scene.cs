/*
 * Keeps a scene's identity and its ordered root objects, which engine code edits through the
 * internal methods.
 */
namespace Skyvault.Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();

    public Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public IReadOnlyList<GameObject> Roots => _roots;
    public bool IsLive { get; internal set; }
    internal bool Building { get; set; }

    /// <summary>
    /// A snapshot, so a loop over it survives root changes; Roots is the live list.
    /// </summary>
    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    /// <summary>
    /// A root already listed keeps its place.
    /// </summary>
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal void ClearRoots() => _roots.Clear();
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);
    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        // The index counts places after the removal: moving A to 2 in A, B, C gives B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => name;
}
