/*
 * Appends the triangles of one shape to a vertex list, three vertices per triangle with no
 * sharing. The entry point picks a builder by shape kind, and the builders all end in one helper
 * that writes a triangle. Output stays in unit coordinates; the pixel size only decides how finely
 * curves are cut and keeps corners, line widths and caps even when the sprite is stretched.
 * Nothing is kept between calls.
 */
using System.Numerics;

namespace Skyvault.Engine;

/// <summary>Turns sprite shapes into triangles in unit coordinates, knowing the pixel size they will be drawn at.</summary>
internal static class SpriteTessellator
{
    /// <summary>
    /// Appends without clearing, so successive shapes stack in call order. Both w and h must be
    /// above zero, because rounded corners and lines divide by them.
    /// </summary>
    public static void Add(SpriteShape s, int w, int h, List<UIVertex> into)
    {
        switch (s.kind)
        {
            case SpriteShapeKind.Rect: AddRect(s, into); break;
            case SpriteShapeKind.RoundedRect: AddRoundedRect(s, w, h, into); break;
            case SpriteShapeKind.Ellipse: AddEllipse(s, w, h, into); break;
            case SpriteShapeKind.Ring: AddRing(s, w, h, into); break;
            case SpriteShapeKind.Polygon: AddFan(s.points, s.color, into); break;
            case SpriteShapeKind.Line: AddLine(s, w, h, into); break;
        }
    }

    /// <summary>Arc segments so the chord never strays more than about a third of a pixel from the curve.</summary>
    public static int Segments(float radiusPx, float sweepDegrees)
    {
        float sweep = MathF.Abs(sweepDegrees) * Mathx.Deg2Rad;
        // A chord of angle a strays about r*a*a/8 from its arc, so a step of sqrt(2.4/r) keeps it
        // near 0.3 px. A full circle of radius 60 gives 6.28 * 5 = 31.4, so 32 segments.
        int n = (int)MathF.Ceiling(sweep * MathF.Sqrt(MathF.Max(radiusPx, 1f) / 2.4f));
        // The floor is about six segments per full turn and at least two, so tiny arcs keep a
        // shape; 128 caps the vertex count.
        return Math.Clamp(n, Math.Max(2, (int)MathF.Ceiling(6f * sweep / MathF.Tau)), 128);
    }

    static Color Shade(SpriteShape s, Vector2 p)
    {
        if (s.gradient == GradientDirection.None) return s.color;
        var r = s.rect;
        // t runs from 0 at the top or left edge to 1 at the opposite one. A box with no extent
        // takes the first colour instead of dividing by zero.
        float t = s.gradient == GradientDirection.Vertical
            ? (r.height <= 0f ? 0f : (p.Y - r.yMin) / r.height)
            : (r.width <= 0f ? 0f : (p.X - r.xMin) / r.width);
        return Color.Lerp(s.color, s.color2, t);
    }

    static void Tri(List<UIVertex> l, Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        l.Add(new UIVertex(a, a, ca));
        l.Add(new UIVertex(b, b, cb));
        l.Add(new UIVertex(c, c, cc));
    }

    static void AddRect(SpriteShape s, List<UIVertex> l)
    {
        var r = s.rect;
        Vector2 a = new(r.xMin, r.yMin), b = new(r.xMax, r.yMin), c = new(r.xMax, r.yMax), d = new(r.xMin, r.yMax);
        Tri(l, a, b, c, Shade(s, a), Shade(s, b), Shade(s, c));
        Tri(l, a, c, d, Shade(s, a), Shade(s, c), Shade(s, d));
    }

    static void AddRoundedRect(SpriteShape s, int w, int h, List<UIVertex> l)
    {
        var r = s.rect;
        // Measured in pixels: a 200 x 50 box with 0.5 gets a 25 px radius, which in a sprite of
        // that size becomes 0.125 across and 0.5 down.
        float rpx = s.cornerRadius * MathF.Min(r.width * w, r.height * h);
        if (rpx < 0.5f) { AddRect(s, l); return; }
        float ru = rpx / w, rv = rpx / h;
        int n = Segments(rpx, 90f);
        // Each corner adds both its end points, hence n + 1; the straight edges arise from joining
        // one corner's last point to the next one's first.
        var outline = new List<Vector2>(4 * (n + 1));
        void Corner(float cx, float cy, float from)
        {
            for (int i = 0; i <= n; i++)
            {
                float a = (from + 90f * i / n) * Mathx.Deg2Rad;
                outline.Add(new Vector2(cx + MathF.Cos(a) * ru, cy + MathF.Sin(a) * rv));
            }
        }
        Corner(r.xMin + ru, r.yMin + rv, 180f);   // top-left
        Corner(r.xMax - ru, r.yMin + rv, 270f);   // top-right
        Corner(r.xMax - ru, r.yMax - rv, 0f);     // bottom-right
        Corner(r.xMin + ru, r.yMax - rv, 90f);    // bottom-left
        var centre = r.center;
        var cc = Shade(s, centre);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            Tri(l, centre, p, q, cc, Shade(s, p), Shade(s, q));
        }
    }

    static void AddEllipse(SpriteShape s, int w, int h, List<UIVertex> l)
    {
        float sweep = s.endAngle - s.startAngle;
        // Equal angles draw nothing; a full turn needs a difference of 360. A negative sweep runs
        // the other way.
        if (sweep == 0f) return;
        float rx = s.radius.X, ry = s.radius.Y;
        int n = Segments(MathF.Max(rx * w, ry * h), sweep);
        var c = s.center;
        Vector2 At(int i) { float a = (s.startAngle + sweep * i / n) * Mathx.Deg2Rad; return c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry); }
        var prev = At(0);
        for (int i = 1; i <= n; i++)
        {
            var p = At(i);
            Tri(l, c, prev, p, s.color, s.color, s.color);
            prev = p;
        }
    }

    static void AddRing(SpriteShape s, int w, int h, List<UIVertex> l)
    {
        float sweep = s.endAngle - s.startAngle;
        if (sweep == 0f) return;
        float rx = s.radius.X, ry = s.radius.Y, k = s.innerRadius;
        int n = Segments(MathF.Max(rx * w, ry * h), sweep);
        var c = s.center;
        for (int i = 0; i < n; i++)
        {
            float a0 = (s.startAngle + sweep * i / n) * Mathx.Deg2Rad, a1 = (s.startAngle + sweep * (i + 1) / n) * Mathx.Deg2Rad;
            var o0 = c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
            var o1 = c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry);
            // With k at 0 the inner points fall on the centre and the second triangle has no area.
            var i0 = c + new Vector2(MathF.Cos(a0) * rx * k, MathF.Sin(a0) * ry * k);
            var i1 = c + new Vector2(MathF.Cos(a1) * rx * k, MathF.Sin(a1) * ry * k);
            Tri(l, i0, o0, o1, s.color, s.color, s.color);
            Tri(l, i0, o1, i1, s.color, s.color, s.color);
        }
    }

    static void AddFan(IReadOnlyList<Vector2> p, Color color, List<UIVertex> l)
    {
        // The last point is not joined back to p[1], so a star with its centre first must repeat
        // its first outline point to close.
        for (int i = 1; i + 1 < p.Count; i++) Tri(l, p[0], p[i], p[i + 1], color, color, color);
    }

    static void AddLine(SpriteShape s, int w, int h, List<UIVertex> l)
    {
        float half = s.thickness * MathF.Min(w, h) * 0.5f;
        if (half <= 0f) return;
        // Offsets are worked out in pixels, since a normal taken in unit space would be skewed on
        // a sprite that isn't square.
        var px = s.points.Select(p => new Vector2(p.X * w, p.Y * h)).ToArray();
        Vector2 U(Vector2 p) => new(p.X / w, p.Y / h);
        for (int i = 0; i + 1 < px.Length; i++)
        {
            var d = px[i + 1] - px[i];
            // Normalizing a zero-length segment would give NaN; its points still get their round
            // dots below.
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector2.Normalize(d);
            var n = new Vector2(-d.Y, d.X) * half;
            Vector2 a = U(px[i] + n), b = U(px[i + 1] + n), c = U(px[i + 1] - n), e = U(px[i] - n);
            Tri(l, a, b, c, s.color, s.color, s.color);
            Tri(l, a, c, e, s.color, s.color, s.color);
        }
        // Round ends and joints.
        var r = new Vector2(half / w, half / h);
        foreach (var p in s.points) AddEllipse(SpriteShape.Ellipse(p, r, s.color), w, h, l);
    }
}
