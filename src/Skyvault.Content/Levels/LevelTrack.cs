using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>Where a point is relative to the road: distance along it, metres right of the centre line, metres above the surface.</summary>
public readonly record struct TrackProjection(float distance, float lateral, float height, float horizontalDistance, Vector3 surfacePoint);

/// <summary>
/// The road of a built level as a measured curve: frames by distance, the cross-section's heights, the
/// removed stretches, and the projection of any point onto the road (for the ground around it, the
/// props, and the tests that check a car stays on the road).
/// </summary>
public sealed class LevelTrack
{
    const float SampleStep = 2f, CoarseStep = 20f;
    readonly Vector3[] _pos;
    readonly float[] _dist;
    readonly int _coarseEvery;

    public LevelTrack(LevelData data)
    {
        Data = data;
        var road = data.road;
        var pts = road.points.Select(p => new RoadPoint(p.position, p.width > 0 ? p.width : road.width, p.banking)).ToArray();
        Spline = new RoadSpline(pts, road.closed, road.width);
        Length = Spline.Length;
        closed = road.closed;
        Gaps = data.ramps.Where(r => r.place.onRoad && r.gap > 0f).Select(r => (r.LipDistance, r.GapEnd, r.gapDepth))
            .Concat(data.gaps.Select(g => (g.at, g.End, g.depth))).OrderBy(g => g.Item1).ToArray();
        int n = (int)MathF.Ceiling(Length / SampleStep) + 1;
        _pos = new Vector3[n];
        _dist = new float[n];
        for (int i = 0; i < n; i++)
        {
            float s = MathF.Min(Length, i * SampleStep);
            _dist[i] = s;
            _pos[i] = Spline.Sample(s).position;
        }
        _coarseEvery = Math.Max(1, (int)(CoarseStep / SampleStep));
    }

    public LevelData Data { get; }
    public RoadSpline Spline { get; }
    public float Length { get; }
    public bool closed { get; }
    /// <summary>The stretches of road that are removed (from, to, depth of the ground below), in order.</summary>
    public (float from, float to, float depth)[] Gaps { get; }

    public RoadFrame Frame(float s) => Spline.Sample(s);

    public float Wrap(float s) => closed ? Mathx.Repeat(s, Length) : Mathx.Clamp(s, 0f, Length);

    public bool InGap(float s, float margin = 0f) => GapAt(s, margin) is not null;

    /// <summary>The removed stretch a distance lies in (with a margin), or null.</summary>
    public (float from, float to, float depth)? GapAt(float s, float margin = 0f)
    {
        s = Wrap(s);
        foreach (var g in Gaps) if (s > g.from - margin && s < g.to + margin) return g;
        return null;
    }

    /// <summary>Half the width of the paved top: road plus kerbs.</summary>
    public float HalfPaved(float s) => Frame(s).width * 0.5f + Data.road.kerbWidth;
    /// <summary>Half the whole cross-section: road, kerbs and shoulders.</summary>
    public float HalfTotal(float s) => HalfPaved(s) + Data.road.shoulderWidth;

    /// <summary>Height of the cross-section above the road's plane at a distance from the centre.</summary>
    public float ProfileHeight(float halfWidth, float absLateral)
    {
        var r = Data.road;
        float kw = r.kerbWidth, sw = r.shoulderWidth;
        float edge = halfWidth + kw;
        float edgeY = kw > 0 ? r.kerbHeight : 0f;
        if (absLateral <= halfWidth) return 0f;
        if (absLateral <= edge) return kw > 0 ? r.kerbHeight * (absLateral - halfWidth) / kw : 0f;
        if (sw <= 0f) return edgeY;
        return edgeY - r.shoulderDrop * Mathx.Clamp01((absLateral - edge) / sw);
    }

    /// <summary>The surface point at a distance along and a distance right of the centre (the cross-section's shape beyond the road).</summary>
    public Vector3 SurfacePoint(float s, float lateral) => SurfacePoint(Frame(s), lateral);

    public Vector3 SurfacePoint(RoadFrame f, float lateral) => f.position + f.right * lateral + f.up * ProfileHeight(f.width * 0.5f, MathF.Abs(lateral));

    /// <summary>The rotation of something standing on the road at a distance: facing along it, upright (yaw only).</summary>
    public Quaternion Heading(float s, float extraYaw = 0f)
    {
        var f = Frame(s).forward;
        var flat = new Vector3(f.X, 0f, f.Z).Normalized();
        var q = Quat.LookRotation(flat == Vector3.Zero ? Vec.Forward : flat, Vec.Up);
        return extraYaw == 0f ? q : q * Quat.Euler(0f, extraYaw, 0f);
    }

    /// <summary>Pose of a placement: on the road (surface + up) or at its world position.</summary>
    public (Vector3 position, Quaternion rotation) Pose(Placement p)
    {
        if (!p.onRoad) return (p.position, Quat.Euler(0f, p.yaw, 0f));
        return (SurfacePoint(p.at, p.offset) + Vec.Up * p.up, Heading(p.at, p.yaw));
    }

    /// <summary>The nearest place on the road's centre line, looking from above.</summary>
    public TrackProjection Project(Vector3 p)
    {
        // Coarse pass over every tenth sample, then a fine pass around the two best coarse hits (two branches of a hairpin).
        int best = 0, second = -1;
        float bestD = float.MaxValue, secondD = float.MaxValue;
        for (int i = 0; i < _pos.Length; i += _coarseEvery)
        {
            float d = HorizontalSq(_pos[i], p);
            if (d < bestD) { second = best; secondD = bestD; best = i; bestD = d; }
            else if (d < secondD) { second = i; secondD = d; }
        }
        int fine = Refine(best, p);
        if (second >= 0)
        {
            int other = Refine(second, p);
            if (HorizontalSq(_pos[other], p) < HorizontalSq(_pos[fine], p)) fine = other;
        }
        // Between the neighbouring samples: project onto the chord.
        float s = _dist[fine];
        float bestSeg = HorizontalSq(_pos[fine], p);
        for (int k = -1; k <= 0; k++)
        {
            int a = fine + k, b = a + 1;
            if (a < 0 || b >= _pos.Length) continue;
            var ab = _pos[b] - _pos[a];
            var abFlat = new Vector2(ab.X, ab.Z);
            float len2 = abFlat.LengthSquared();
            if (len2 < 1e-6f) continue;
            float t = Mathx.Clamp01(Vector2.Dot(new Vector2(p.X - _pos[a].X, p.Z - _pos[a].Z), abFlat) / len2);
            var q = Vector3.Lerp(_pos[a], _pos[b], t);
            float d = HorizontalSq(q, p);
            if (d <= bestSeg) { bestSeg = d; s = _dist[a] + (_dist[b] - _dist[a]) * t; }
        }
        var f = Frame(s);
        var rel = p - f.position;
        var rightFlat = new Vector3(f.right.X, 0f, f.right.Z).Normalized();
        float lateral = Vector3.Dot(new Vector3(rel.X, 0f, rel.Z), rightFlat);
        var surface = SurfacePoint(f, lateral);
        return new TrackProjection(s, lateral, p.Y - surface.Y, MathF.Sqrt(bestSeg), surface);
    }

    int Refine(int around, Vector3 p)
    {
        int best = around;
        float bestD = HorizontalSq(_pos[around], p);
        int reach = _coarseEvery + 2;
        for (int k = -reach; k <= reach; k++)
        {
            int i = around + k;
            if (closed) i = ((i % _pos.Length) + _pos.Length) % _pos.Length;
            else if (i < 0 || i >= _pos.Length) continue;
            float d = HorizontalSq(_pos[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    static float HorizontalSq(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return dx * dx + dz * dz; }

    /// <summary>The continuous stretches of road between the gaps (on a loop the last one runs past the seam; distances beyond the length wrap).</summary>
    public List<(float from, float to)> PavedStretches()
    {
        var result = new List<(float, float)>();
        if (Gaps.Length == 0) { result.Add((0f, Length)); return result; }
        if (closed)
        {
            for (int i = 0; i < Gaps.Length; i++)
                result.Add((Gaps[i].to, i + 1 < Gaps.Length ? Gaps[i + 1].from : Gaps[0].from + Length));
        }
        else
        {
            float from = 0f;
            foreach (var g in Gaps) { result.Add((from, g.from)); from = g.to; }
            result.Add((from, Length));
        }
        return result;
    }
}
