using System.Numerics;

namespace Skyvault.Engine;

/// <summary>A control point of a road: where the centre line passes, how wide, how banked (degrees) and how high above the point.</summary>
public readonly record struct RoadPoint(Vector3 position, float width = 0f, float banking = 0f, float height = 0f);

/// <summary>The road's frame at one place along it. Positive banking raises the left edge (the road leans into a right-hand bend).</summary>
public readonly record struct RoadFrame(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float width, float banking, float distance);

/// <summary>How a road strip is cut and dressed.</summary>
public sealed class RoadOptions
{
    /// <summary>Width used where a control point has none.</summary>
    public float defaultWidth = 10f;
    /// <summary>Metres between two rings of vertices along the road.</summary>
    public float sampleSpacing = 2f;
    /// <summary>Metres of road per texture repeat along its length (0 = the road's width, so square tiles).</summary>
    public float uvLength;
    public float kerbWidth;
    public float kerbHeight = 0.12f;
    /// <summary>Metres per kerb texture repeat (a two-stripe texture gives stripes of half this).</summary>
    public float kerbUvLength = 4f;
    public float shoulderWidth;
    /// <summary>How far the shoulder's outer edge drops below the road edge.</summary>
    public float shoulderDrop = 0.4f;
    public float shoulderUvLength = 8f;
    /// <summary>Above 0 the road is a slab with sides and an underside (tracks in the air).</summary>
    public float thickness;
    public Color? color;
}

/// <summary>
/// The smooth centre line of a road through its control points (Catmull-Rom), measured by length so
/// that rings, checkpoints and route nodes can be placed every so many metres.
/// </summary>
public sealed class RoadSpline
{
    const int StepsPerSegment = 24;
    readonly RoadPoint[] _points;
    readonly float _defaultWidth;
    readonly float[] _cumulative;   // arc length at each table entry
    readonly float[] _param;        // segment index + t at each table entry

    public RoadSpline(IReadOnlyList<RoadPoint> points, bool closed, float defaultWidth = 10f)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2 || closed && points.Count < 3)
            throw new ArgumentException($"a {(closed ? "closed" : "open")} road needs at least {(closed ? 3 : 2)} control points, got {points.Count}");
        _points = points.ToArray();
        this.closed = closed;
        _defaultWidth = defaultWidth;
        int n = SegmentCount * StepsPerSegment;
        _cumulative = new float[n + 1];
        _param = new float[n + 1];
        var prev = Position(0f);
        for (int i = 1; i <= n; i++)
        {
            float u = (float)i / StepsPerSegment;
            var p = Position(u);
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(prev, p);
            _param[i] = u;
            prev = p;
        }
        Length = _cumulative[n];
    }

    public bool closed { get; }
    public IReadOnlyList<RoadPoint> points => _points;
    public int SegmentCount => closed ? _points.Length : _points.Length - 1;
    /// <summary>Length of the centre line in metres.</summary>
    public float Length { get; }

    Vector3 Centre(int i)
    {
        int n = _points.Length;
        if (closed) i = ((i % n) + n) % n;
        else if (i < 0) return 2f * Centre(0) - Centre(1);
        else if (i >= n) return 2f * Centre(n - 1) - Centre(n - 2);
        var p = _points[i];
        return p.position + new Vector3(0, p.height, 0);
    }

    RoadPoint Point(int i) => _points[closed ? ((i % _points.Length) + _points.Length) % _points.Length : Math.Clamp(i, 0, _points.Length - 1)];

    void Split(float u, out int seg, out float t)
    {
        seg = Math.Clamp((int)MathF.Floor(u), 0, SegmentCount - 1);
        t = Mathx.Clamp01(u - seg);
    }

    /// <summary>The centre line at curve parameter u (segment index + fraction).</summary>
    public Vector3 Position(float u)
    {
        Split(u, out int s, out float t);
        Vector3 p0 = Centre(s - 1), p1 = Centre(s), p2 = Centre(s + 1), p3 = Centre(s + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    Vector3 Tangent(float u)
    {
        Split(u, out int s, out float t);
        Vector3 p0 = Centre(s - 1), p1 = Centre(s), p2 = Centre(s + 1), p3 = Centre(s + 2);
        float t2 = t * t;
        var d = 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : (p2 - p1).Normalized();
    }

    /// <summary>Curve parameter at a distance along the road (wrapped on a loop, clamped on an open road).</summary>
    public float ParameterAt(float distance)
    {
        distance = closed ? Mathx.Repeat(distance, Length) : Mathx.Clamp(distance, 0f, Length);
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _cumulative[hi] - _cumulative[lo];
        float f = span > 1e-9f ? (distance - _cumulative[lo]) / span : 0f;
        return _param[lo] + (_param[hi] - _param[lo]) * f;
    }

    /// <summary>The road's frame at a distance along it.</summary>
    public RoadFrame Sample(float distance)
    {
        float u = ParameterAt(distance);
        Split(u, out int s, out float t);
        var a = Point(s); var b = Point(s + 1);
        float k = t * t * (3f - 2f * t);
        float wa = a.width > 0 ? a.width : _defaultWidth, wb = b.width > 0 ? b.width : _defaultWidth;
        float width = wa + (wb - wa) * k;
        float bank = a.banking + (b.banking - a.banking) * k;
        var fwd = Tangent(u);
        var right = Vector3.Cross(Vec.Up, fwd);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vec.Right;
        if (bank != 0f) right = Vector3.Normalize(Vector3.Transform(right, Quaternion.CreateFromAxisAngle(fwd, -bank * Mathx.Deg2Rad)));
        var up = Vector3.Normalize(Vector3.Cross(fwd, right));
        return new RoadFrame(Position(u), fwd, right, up, width, bank, closed ? Mathx.Repeat(distance, Length) : Mathx.Clamp(distance, 0f, Length));
    }
}
