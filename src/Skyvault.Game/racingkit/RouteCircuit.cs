using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A closed route through the nodes under a path container (every descendant, depth first, in
/// hierarchy order): cumulative distances, points along it and the nearest point to a position.
/// The closing leg runs from the last node back to the first.
/// </summary>
public sealed class RouteCircuit
{
    readonly List<Transform> _nodes;
    readonly float[] _cumulative; // distance from node 0 to node i; entry n = full loop
    public IReadOnlyList<Transform> Nodes => _nodes;
    public float Length => _cumulative.Length == 0 ? 0f : _cumulative[^1];
    public int Count => _nodes.Count;

    public RouteCircuit(List<Transform> nodes)
    {
        _nodes = nodes;
        int n = nodes.Count;
        _cumulative = new float[n + 1];
        for (int i = 0; i < n; i++)
            _cumulative[i + 1] = _cumulative[i] + Vector3.Distance(nodes[i].position, nodes[(i + 1) % n].position);
    }

    /// <summary>Every descendant of the container, the container itself excluded, depth first in hierarchy order.</summary>
    public static List<Transform> NodesOf(Transform? container)
    {
        var list = new List<Transform>();
        if (container == null) return list;
        Collect(container!, list);
        return list;
    }

    static void Collect(Transform t, List<Transform> list)
    {
        foreach (var c in t.Children) { list.Add(c); Collect(c, list); }
    }

    /// <summary>Distance along the route where node <paramref name="i"/> lies.</summary>
    public float DistanceAtNode(int i) => _cumulative.Length == 0 ? 0f : _cumulative[Math.Clamp(i, 0, _cumulative.Length - 1)];

    /// <summary>Point and heading at a distance along the loop (any distance: it wraps).</summary>
    public (Vector3 point, Vector3 direction) At(float distance)
    {
        int n = _nodes.Count;
        if (n == 0) return (Vector3.Zero, Vec.Forward);
        if (n == 1 || Length <= 0f) return (_nodes[0].position, _nodes[0].forward);
        float d = Mathx.Repeat(distance, Length);
        int seg = SegmentAt(d);
        var a = _nodes[seg].position;
        var b = _nodes[(seg + 1) % n].position;
        float segLen = _cumulative[seg + 1] - _cumulative[seg];
        float t = segLen > 1e-5f ? (d - _cumulative[seg]) / segLen : 0f;
        var dir = b - a;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vec.Forward;
        return (Vector3.Lerp(a, b, t), dir);
    }

    int SegmentAt(float d)
    {
        int lo = 0, hi = _nodes.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_cumulative[mid] <= d) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// The distance along the loop of the point nearest to <paramref name="position"/>, searching the legs
    /// from <paramref name="firstSegment"/> for <paramref name="segments"/> legs (all legs when that is 0 or more than the count).
    /// </summary>
    public float NearestDistance(Vector3 position, int firstSegment, int segments, out int segment)
    {
        int n = _nodes.Count;
        segment = 0;
        if (n < 2) return 0f;
        if (segments <= 0 || segments > n) { segments = n; firstSegment = 0; }
        float best = float.MaxValue, bestAlong = 0f;
        for (int k = 0; k < segments; k++)
        {
            int s = ((firstSegment + k) % n + n) % n;
            var a = _nodes[s].position;
            var b = _nodes[(s + 1) % n].position;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Mathx.Clamp01(Vector3.Dot(position - a, ab) / len2) : 0f;
            float dist2 = Vector3.DistanceSquared(position, a + ab * t);
            if (dist2 < best)
            {
                best = dist2;
                bestAlong = _cumulative[s] + (_cumulative[s + 1] - _cumulative[s]) * t;
                segment = s;
            }
        }
        return bestAlong;
    }
}
