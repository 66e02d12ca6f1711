namespace Skyvault.Engine;

/// <summary>Compares two objects by where they come in a depth-first walk of the scene (active scene first, then kept objects).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var pa = Path(a);
        var pb = Path(b);
        int n = Math.Min(pa.Count, pb.Count);
        for (int i = 0; i < n; i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);   // an ancestor comes before its descendants
    }

    static List<long> Path(Transform t)
    {
        var list = new List<long>();
        for (var x = t; x is not null; x = x._parent)
        {
            if (x._parent is not null) list.Add(x._parent._children.IndexOf(x));
            else
            {
                var go = x.gameObject;
                long sceneRank = ReferenceEquals(go.Scene, World.Persistent) ? 1 : 0;
                list.Add(sceneRank << 32 | (uint)Math.Max(0, go.Scene?.IndexOfRoot(go) ?? 0));
            }
        }
        list.Reverse();
        return list;
    }
}
