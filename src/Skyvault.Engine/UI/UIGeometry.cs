using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Puts unit-space triangles (y down, 0..1 over a content rect) on screen: optional clipping to convex
/// regions (image fills), mapping through the item's matrix, colour tint, and counter-clockwise winding
/// as seen on screen (what Raylib's triangle drawing wants).
/// </summary>
public static class UIGeometry
{
    /// <summary>Keeps the points p with dot(normal, p) ≥ offset.</summary>
    public readonly record struct HalfPlane(Vector2 normal, float offset)
    {
        public float Side(Vector2 p) => Vector2.Dot(normal, p) - offset;
    }

    /// <summary>
    /// Appends <paramref name="unit"/> (triangles in unit coordinates) mapped onto <paramref name="content"/>
    /// (a rect in the item's local space). With <paramref name="regions"/>, only the parts inside any of the
    /// convex regions (each an intersection of half-planes) are kept.
    /// </summary>
    public static void Emit(List<UIVertex> output, in UIDrawItem item, Rect content, IReadOnlyList<UIVertex> unit, Color tint, List<HalfPlane[]>? regions = null)
    {
        // Unit (y down) to local (y up) folded into the item's matrix: one transform per vertex.
        var m = new Matrix3x2(content.width, 0f, 0f, -content.height, content.xMin, content.yMax) * item.localToScreen;
        UIVertex Map(UIVertex v) => new(Vector2.Transform(v.position, m), v.uv, v.color * tint);

        if (regions is null)
        {
            for (int i = 0; i + 2 < unit.Count; i += 3) AddTriangle(output, Map(unit[i]), Map(unit[i + 1]), Map(unit[i + 2]));
            return;
        }
        var poly = new List<UIVertex>(8);
        var scratch = new List<UIVertex>(8);
        for (int i = 0; i + 2 < unit.Count; i += 3)
        {
            foreach (var region in regions)
            {
                poly.Clear();
                poly.Add(unit[i]); poly.Add(unit[i + 1]); poly.Add(unit[i + 2]);
                foreach (var plane in region)
                {
                    Clip(poly, plane, scratch);
                    (poly, scratch) = (scratch, poly);
                    if (poly.Count < 3) break;
                }
                if (poly.Count < 3) continue;
                var first = Map(poly[0]);
                for (int k = 1; k + 1 < poly.Count; k++) AddTriangle(output, first, Map(poly[k]), Map(poly[k + 1]));
            }
        }
    }

    /// <summary>Adds a screen triangle, counter-clockwise on screen (y down); drops slivers with no area.</summary>
    public static void AddTriangle(List<UIVertex> output, UIVertex a, UIVertex b, UIVertex c)
    {
        var ab = b.position - a.position;
        var ac = c.position - a.position;
        float cross = ab.X * ac.Y - ab.Y * ac.X;
        if (MathF.Abs(cross) < 1e-6f) return;
        output.Add(a);
        if (cross < 0f) { output.Add(b); output.Add(c); }
        else { output.Add(c); output.Add(b); }
    }

    /// <summary>Sutherland–Hodgman step: the part of a convex polygon on the kept side of a plane.</summary>
    static void Clip(List<UIVertex> input, HalfPlane plane, List<UIVertex> output)
    {
        output.Clear();
        for (int i = 0; i < input.Count; i++)
        {
            var cur = input[i];
            var next = input[(i + 1) % input.Count];
            float sc = plane.Side(cur.position), sn = plane.Side(next.position);
            if (sc >= 0f) output.Add(cur);
            if (sc >= 0f != sn >= 0f)
            {
                float t = sc / (sc - sn);
                output.Add(Lerp(cur, next, t));
            }
        }
    }

    static UIVertex Lerp(UIVertex a, UIVertex b, float t) => new(
        Vector2.Lerp(a.position, b.position, t),
        Vector2.Lerp(a.uv, b.uv, t),
        new Color(a.color.r + (b.color.r - a.color.r) * t, a.color.g + (b.color.g - a.color.g) * t,
            a.color.b + (b.color.b - a.color.b) * t, a.color.a + (b.color.a - a.color.a) * t));

    /// <summary>The convex regions of a radial fill around the centre of the unit square.</summary>
    public static List<HalfPlane[]> RadialRegions(float startDegrees, float sweepDegrees, bool clockwise)
    {
        var c = new Vector2(0.5f, 0.5f);
        float from = clockwise ? startDegrees : startDegrees - sweepDegrees;
        var list = new List<HalfPlane[]>();
        float done = 0f;
        while (done < sweepDegrees - 1e-4f)
        {
            float piece = MathF.Min(180f, sweepDegrees - done);
            float a0 = (from + done) * Mathx.Deg2Rad, a1 = (from + done + piece) * Mathx.Deg2Rad;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Points clockwise of d0 and counter-clockwise of d1 (y down: positive cross = clockwise).
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(d1.Y, -d1.X);
            list.Add(new[] { new HalfPlane(n0, Vector2.Dot(n0, c)), new HalfPlane(n1, Vector2.Dot(n1, c)) });
            done += piece;
        }
        return list;
    }
}
