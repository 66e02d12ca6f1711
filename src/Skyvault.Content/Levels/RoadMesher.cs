using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// Extrudes the road and what runs along it: the paved strip with kerbs, shoulders and slab sides (cut
/// where the road has gaps, with end faces there), guard rails and concrete walls. Everything comes out
/// in pieces of about <see cref="PieceLength"/> metres so the batcher can cull per area.
/// </summary>
internal static class RoadMesher
{
    public const float PieceLength = 100f;

    /// <summary>Submeshes of a road piece: driving surface, kerbs, shoulders, sides and underside.</summary>
    public const int SubRoad = 0, SubKerb = 1, SubShoulder = 2, SubSide = 3;

    /// <summary>Splits a stretch into pieces of at most <see cref="PieceLength"/>.</summary>
    public static IEnumerable<(float from, float to)> Pieces(float from, float to, float length = PieceLength)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / length - 1e-4f));
        for (int i = 0; i < n; i++) yield return (from + (to - from) * i / n, from + (to - from) * (i + 1) / n);
    }

    static float[] Rings(float from, float to, float spacing)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing - 1e-4f));
        var r = new float[n + 1];
        for (int i = 0; i <= n; i++) r[i] = from + (to - from) * i / n;
        return r;
    }

    /// <summary>The cross-section, left to right over the top then back under: (start, end, submesh, metres per texture repeat along).</summary>
    static List<(Vector2 a, Vector2 b, int sub, float vLen)> Profile(RoadData r, float width)
    {
        float hw = width * 0.5f, kw = r.kerbWidth, kh = r.kerbHeight, sw = r.shoulderWidth, sd = r.shoulderDrop;
        float edge = hw + kw, outer = edge + sw;
        float edgeY = kw > 0 ? kh : 0f, outerY = sw > 0 ? edgeY - sd : edgeY;
        var list = new List<(Vector2, Vector2, int, float)>(9);
        if (sw > 0) list.Add((new(-outer, outerY), new(-edge, edgeY), SubShoulder, 8f));
        if (kw > 0) list.Add((new(-edge, kh), new(-hw, 0), SubKerb, 4f));
        list.Add((new(-hw, 0), new(hw, 0), SubRoad, r.markingLength));
        if (kw > 0) list.Add((new(hw, 0), new(edge, kh), SubKerb, 4f));
        if (sw > 0) list.Add((new(edge, edgeY), new(outer, outerY), SubShoulder, 8f));
        if (r.thickness > 0)
        {
            float bottom = MathF.Min(0f, outerY) - r.thickness;
            list.Add((new(outer, outerY), new(outer, bottom), SubSide, 6f));
            list.Add((new(outer, bottom), new(-outer, bottom), SubSide, 6f));
            list.Add((new(-outer, bottom), new(-outer, outerY), SubSide, 6f));
        }
        return list;
    }

    /// <summary>One piece of road from <paramref name="from"/> to <paramref name="to"/> (distances past a loop's length wrap), with end faces where asked.</summary>
    public static MeshAcc RoadPiece(LevelTrack track, float from, float to, bool capStart, bool capEnd)
    {
        var r = track.Data.road;
        var acc = new MeshAcc(4);
        var rings = Rings(from, to, r.sampleSpacing);
        var frames = rings.Select(track.Frame).ToArray();
        var profiles = frames.Select(f => Profile(r, f.width)).ToArray();
        int pieces = profiles[0].Count;
        for (int seg = 0; seg < pieces; seg++)
        {
            int first = acc.VertexCount;
            int sub = profiles[0][seg].sub;
            for (int k = 0; k < frames.Length; k++)
            {
                var f = frames[k];
                var (pa, pb, _, vLen) = profiles[k][seg];
                var p0 = f.position + f.right * pa.X + f.up * pa.Y;
                var p1 = f.position + f.right * pb.X + f.up * pb.Y;
                var n = Vector3.Cross(f.forward, (p1 - p0).Normalized()).Normalized();
                float v = rings[k] / vLen;
                acc.Add(p0, n, new Vector2(0, v));
                acc.Add(p1, n, new Vector2(1, v));
            }
            for (int k = 0; k + 1 < frames.Length; k++)
            {
                int a0 = first + k * 2, a1 = a0 + 1, n0 = a0 + 2, n1 = a0 + 3;
                acc.Quad(sub, a0, n0, n1, a1);
            }
        }
        if (capStart) Cap(acc, r, frames[0], -frames[0].forward);
        if (capEnd) Cap(acc, r, frames[^1], frames[^1].forward);
        return acc;
    }

    /// <summary>The slab's end face where the road stops at a gap: a fan from the bottom centre to the top outline.</summary>
    static void Cap(MeshAcc acc, RoadData r, RoadFrame f, Vector3 facing)
    {
        var top = new List<Vector2>();
        foreach (var (a, b, sub, _) in Profile(r, f.width))
        {
            if (sub == SubSide) continue;
            if (top.Count == 0) top.Add(a);
            top.Add(b);
        }
        float bottom = MathF.Min(0f, top.Min(p => p.Y)) - MathF.Max(0.05f, r.thickness);
        Vector3 W(Vector2 p) => f.position + f.right * p.X + f.up * p.Y;
        var centre = W(new Vector2(0, bottom));
        acc.TriFacing(SubSide, centre, W(new Vector2(top[0].X, bottom)), W(top[0]), facing, new(0.5f, 0), new(0, 0), new(0, 1));
        acc.TriFacing(SubSide, centre, W(top[^1]), W(new Vector2(top[^1].X, bottom)), facing, new(0.5f, 0), new(1, 1), new(1, 0));
        for (int i = 0; i + 1 < top.Count; i++)
            acc.TriFacing(SubSide, centre, W(top[i]), W(top[i + 1]), facing, new(0.5f, 0), new(top[i].X / 20f, 1), new(top[i + 1].X / 20f, 1));
    }

    /// <summary>Metres out from the centre where a rail or wall along a side stands.</summary>
    public static float BarrierLateral(LevelTrack track, RoadFrame f, float extra)
    {
        var r = track.Data.road;
        return f.width * 0.5f + r.kerbWidth + MathF.Min(0.6f, r.shoulderWidth * 0.5f) + 0.3f + extra;
    }

    /// <summary>
    /// A guard rail on one side (sign −1 left, +1 right): a steel beam on posts every 4 m (submeshes beam, posts),
    /// and a plain collision wall under it.
    /// </summary>
    public static (MeshAcc visual, MeshAcc collision) Rail(LevelTrack track, float from, float to, int sign, float height, float extra)
    {
        var vis = new MeshAcc(2);
        var col = new MeshAcc(1);
        var rings = Rings(from, to, 2f);
        float beamLow = height * 0.55f, beamDepth = 0.12f;
        var sections = new List<(Vector3 lo, Vector3 hi, Vector3 oLo, Vector3 oHi, Vector3 basePoint, Vector3 outward)>();
        foreach (var s in rings)
        {
            var f = track.Frame(s);
            var basePoint = track.SurfacePoint(f, sign * BarrierLateral(track, f, extra));
            var outward = f.right * sign;
            var lo = basePoint + Vec.Up * beamLow - outward * beamDepth * 0.5f;
            var hi = basePoint + Vec.Up * height - outward * beamDepth * 0.5f;
            sections.Add((lo, hi, lo + outward * beamDepth, hi + outward * beamDepth, basePoint, outward));
        }
        for (int k = 0; k + 1 < sections.Count; k++)
        {
            var a = sections[k]; var b = sections[k + 1];
            float va = rings[k] / 4f, vb = rings[k + 1] / 4f;
            Strip(vis, 0, a.lo, a.hi, b.lo, b.hi, -a.outward, va, vb);
            Strip(vis, 0, a.hi, a.oHi, b.hi, b.oHi, Vec.Up, va, vb);
            Strip(vis, 0, a.oLo, a.oHi, b.oLo, b.oHi, a.outward, va, vb);
            Strip(vis, 0, a.lo, a.oLo, b.lo, b.oLo, Vec.Down, va, vb);
            var wa0 = a.basePoint - Vec.Up * 0.3f; var wa1 = a.basePoint + Vec.Up * (height + 0.05f);
            var wb0 = b.basePoint - Vec.Up * 0.3f; var wb1 = b.basePoint + Vec.Up * (height + 0.05f);
            Strip(col, 0, wa0, wa1, wb0, wb1, -a.outward, va, vb);
            Strip(col, 0, wa0, wa1, wb0, wb1, a.outward, va, vb);
        }
        for (float s = MathF.Ceiling(from / 4f) * 4f; s <= to; s += 4f)
        {
            var f = track.Frame(s);
            var basePoint = track.SurfacePoint(f, sign * (BarrierLateral(track, f, extra) + 0.12f));
            var rot = Quat.LookRotation(new Vector3(f.forward.X, 0, f.forward.Z), Vec.Up);
            var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(basePoint + Vec.Up * (height * 0.5f - 0.15f));
            vis.Box(1, m, new Vector3(0.12f, height + 0.3f, 0.12f), 0f, bottom: false);
        }
        return (vis, col);
    }

    /// <summary>A concrete wall on one side: sloped faces, a flat top, closed ends; the same mesh collides.</summary>
    public static MeshAcc Wall(LevelTrack track, float from, float to, int sign, float height, float extra)
    {
        const float halfBase = 0.32f, halfTop = 0.14f;
        var acc = new MeshAcc(1);
        var rings = Rings(from, to, 2f);
        Vector3[] Section(float s, out Vector3 outward, out Vector3 forward)
        {
            var f = track.Frame(s);
            var b = track.SurfacePoint(f, sign * (BarrierLateral(track, f, extra) + halfBase)) - Vec.Up * 0.3f;
            outward = f.right * sign;
            forward = f.forward;
            var top = Vec.Up * (height + 0.3f);
            return new[] { b - outward * halfBase, b + top - outward * halfTop, b + top + outward * halfTop, b + outward * halfBase };
        }
        var prev = Section(rings[0], out _, out _);
        for (int k = 1; k < rings.Length; k++)
        {
            var cur = Section(rings[k], out var outward, out _);
            float va = rings[k - 1] / 5f, vb = rings[k] / 5f;
            Strip(acc, 0, prev[0], prev[1], cur[0], cur[1], -outward, va, vb);
            Strip(acc, 0, prev[1], prev[2], cur[1], cur[2], Vec.Up, va, vb);
            Strip(acc, 0, prev[3], prev[2], cur[3], cur[2], outward, va, vb);
            prev = cur;
        }
        foreach (var (s, dir) in new[] { (from, -1f), (to, 1f) })
        {
            var p = Section(s, out _, out var fwd);
            var facing = fwd * dir;
            acc.TriFacing(0, p[0], p[1], p[2], facing, new(0, 0), new(0, 1), new(1, 1));
            acc.TriFacing(0, p[0], p[2], p[3], facing, new(0, 0), new(1, 1), new(1, 0));
        }
        return acc;
    }

    /// <summary>A quad between two cross-section edges at consecutive rings (a0, a1 here; b0, b1 at the next), its front turned to <paramref name="facing"/>.</summary>
    static void Strip(MeshAcc acc, int sub, Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, Vector3 facing, float va, float vb)
    {
        var n = Vector3.Cross(b0 - a0, b1 - a0);
        if (Vector3.Dot(n, facing) >= 0f) acc.QuadPoints(sub, a0, b0, b1, a1, new(0, va), new(0, vb), new(1, vb), new(1, va));
        else acc.QuadPoints(sub, a0, a1, b1, b0, new(0, va), new(1, va), new(1, vb), new(0, vb));
    }
}
