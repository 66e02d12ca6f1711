using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// A smooth curve through a list of points (centripetal Catmull-Rom, which neither loops nor cusps
/// when the points are unevenly spaced), walked by distance so a linear tween moves at an even speed.
/// </summary>
public sealed class TweenPath
{
    const int SamplesPerSegment = 24;
    readonly Vector3[] _points;       // with a mirrored control point at each end
    readonly float[] _lengths;        // cumulative length at each sample
    readonly int _segments;

    public TweenPath(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var clean = new List<Vector3>(points.Count);
        foreach (var p in points)
            if (clean.Count == 0 || Vector3.DistanceSquared(clean[^1], p) > 1e-10f) clean.Add(p);
        if (clean.Count == 0) throw new ArgumentException("A path needs at least one point", nameof(points));
        Points = clean.ToArray();
        _segments = Math.Max(0, clean.Count - 1);
        _points = new Vector3[clean.Count + 2];
        for (int i = 0; i < clean.Count; i++) _points[i + 1] = clean[i];
        _points[0] = clean.Count > 1 ? 2f * clean[0] - clean[1] : clean[0];
        _points[^1] = clean.Count > 1 ? 2f * clean[^1] - clean[^2] : clean[^1];

        _lengths = new float[_segments * SamplesPerSegment + 1];
        var prev = Points[0];
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = AtParameter((float)i / SamplesPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        Length = _lengths[^1];
    }

    /// <summary>The points the path passes through (consecutive duplicates removed).</summary>
    public IReadOnlyList<Vector3> Points { get; }
    public float Length { get; }

    /// <summary>The point at this fraction (0..1) of the path's length.</summary>
    public Vector3 PointAt(float fraction) => AtParameter(ParameterAt(fraction));

    /// <summary>The direction of travel at this fraction of the length (unit, or zero for a single point).</summary>
    public Vector3 DirectionAt(float fraction)
    {
        if (_segments == 0) return Vector3.Zero;
        float u = ParameterAt(fraction);
        const float h = 1e-3f;
        float a = MathF.Max(0f, u - h), b = MathF.Min(_segments, u + h);
        return (AtParameter(b) - AtParameter(a)).Normalized();
    }

    /// <summary>Fraction of the length at which the path passes point <paramref name="index"/> of <see cref="Points"/>.</summary>
    public float FractionAtPoint(int index)
    {
        if (Length <= 0f) return 0f;
        return _lengths[Math.Clamp(index, 0, _segments) * SamplesPerSegment] / Length;
    }

    // Curve parameter u in [0, segments]: segment floor(u), local position frac(u).
    float ParameterAt(float fraction)
    {
        if (_segments == 0 || Length <= 0f) return 0f;
        float d = Mathx.Clamp01(fraction) * Length;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 1e-9f ? (d - _lengths[lo]) / span : 0f;
        return (lo + Mathx.Clamp01(f)) / SamplesPerSegment;
    }

    Vector3 AtParameter(float u)
    {
        if (_segments == 0) return Points[0];
        int seg = Math.Min((int)MathF.Floor(u), _segments - 1);
        float local = u - seg;
        if (local <= 0f) return Points[seg];
        if (local >= 1f) return Points[seg + 1];
        return Segment(_points[seg], _points[seg + 1], _points[seg + 2], _points[seg + 3], local);
    }

    // Barry and Goldman's pyramid for a centripetal Catmull-Rom segment from p1 to p2.
    static Vector3 Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t)
    {
        float span = tb - ta;
        return span < 1e-9f ? a : a * ((tb - t) / span) + b * ((t - ta) / span);
    }
}
