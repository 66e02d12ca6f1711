using System.Numerics;

namespace Skyvault.Engine;

public enum SpriteShapeKind { Rect, RoundedRect, Ellipse, Ring, Polygon, Line }

/// <summary>Colour blend across a rect or rounded rect: none, top-to-bottom, left-to-right.</summary>
public enum GradientDirection { None, Vertical, Horizontal }

/// <summary>
/// One primitive of a procedural sprite. Coordinates are UNIT coordinates of the sprite's rectangle:
/// (0,0) its top-left corner, (1,1) its bottom-right, y DOWN. Angles are degrees, 0 pointing right (+x),
/// growing clockwise on screen. The drawn colour is the shape's colour times the graphic's colour.
/// </summary>
public sealed class SpriteShape
{
    SpriteShape(SpriteShapeKind kind, Color color) { this.kind = kind; this.color = color; color2 = color; }

    public SpriteShapeKind kind { get; }
    /// <summary>Fill colour; for a gradient the top (vertical) or left (horizontal) colour.</summary>
    public Color color { get; }
    /// <summary>Bottom or right colour of a gradient.</summary>
    public Color color2 { get; private init; }
    public GradientDirection gradient { get; private init; }
    /// <summary>Rect and RoundedRect: the box.</summary>
    public Rect rect { get; private init; }
    /// <summary>RoundedRect: corner radius as a fraction (0..0.5) of the shorter side of the box as drawn, so corners stay round when stretched.</summary>
    public float cornerRadius { get; private init; }
    /// <summary>Ellipse and Ring: the centre.</summary>
    public Vector2 center { get; private init; }
    /// <summary>Ellipse and Ring: outer radii as fractions of the sprite's width and height.</summary>
    public Vector2 radius { get; private init; }
    /// <summary>Ring: inner radius as a fraction (0..1) of the outer one.</summary>
    public float innerRadius { get; private init; }
    /// <summary>Ellipse (a pie slice when not 0..360) and Ring (an arc): the swept angles.</summary>
    public float startAngle { get; private init; }
    public float endAngle { get; private init; } = 360f;
    /// <summary>Polygon: drawn as a fan around the first point (any convex shape, or a star with its centre first). Line: a polyline.</summary>
    public IReadOnlyList<Vector2> points { get; private init; } = Array.Empty<Vector2>();
    /// <summary>Line: width as a fraction of the shorter side of the sprite as drawn; ends and joints are rounded.</summary>
    public float thickness { get; private init; }

    public static SpriteShape Rectangle(Rect rect, Color color) => new(SpriteShapeKind.Rect, color) { rect = rect };

    public static SpriteShape Gradient(Rect rect, Color from, Color to, GradientDirection direction)
        => new(SpriteShapeKind.Rect, from) { rect = rect, color2 = to, gradient = direction };

    public static SpriteShape RoundedRect(Rect rect, float cornerRadius, Color color)
        => new(SpriteShapeKind.RoundedRect, color) { rect = rect, cornerRadius = Mathx.Clamp(cornerRadius, 0f, 0.5f) };

    public static SpriteShape RoundedGradient(Rect rect, float cornerRadius, Color from, Color to, GradientDirection direction)
        => new(SpriteShapeKind.RoundedRect, from) { rect = rect, cornerRadius = Mathx.Clamp(cornerRadius, 0f, 0.5f), color2 = to, gradient = direction };

    public static SpriteShape Ellipse(Vector2 center, Vector2 radius, Color color, float startAngle = 0f, float endAngle = 360f)
        => new(SpriteShapeKind.Ellipse, color) { center = center, radius = radius, startAngle = startAngle, endAngle = endAngle };

    public static SpriteShape Circle(Vector2 center, float radius, Color color) => Ellipse(center, new Vector2(radius, radius), color);

    public static SpriteShape Ring(Vector2 center, float radius, float innerRadius, Color color, float startAngle = 0f, float endAngle = 360f)
        => new(SpriteShapeKind.Ring, color)
        {
            center = center, radius = new Vector2(radius, radius), innerRadius = Mathx.Clamp01(innerRadius),
            startAngle = startAngle, endAngle = endAngle,
        };

    public static SpriteShape Polygon(Color color, params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points or more", nameof(points));
        return new(SpriteShapeKind.Polygon, color) { points = points.ToArray() };
    }

    public static SpriteShape Line(float thickness, Color color, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a line needs two points or more", nameof(points));
        return new(SpriteShapeKind.Line, color) { points = points.ToArray(), thickness = thickness };
    }

    /// <summary>The same shape with every point turned about the sprite's centre by a clockwise angle (degrees).</summary>
    public SpriteShape Rotated(float degrees)
    {
        var c = new Vector2(0.5f, 0.5f);
        float r = degrees * Mathx.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
        Vector2 Turn(Vector2 p) { var v = p - c; return c + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos); }
        return kind switch
        {
            SpriteShapeKind.Polygon or SpriteShapeKind.Line => new SpriteShape(kind, color) { points = points.Select(Turn).ToArray(), thickness = thickness, color2 = color2 },
            SpriteShapeKind.Ellipse or SpriteShapeKind.Ring => new SpriteShape(kind, color)
            {
                center = Turn(center), radius = radius, innerRadius = innerRadius, startAngle = startAngle + degrees, endAngle = endAngle + degrees, color2 = color2,
            },
            _ => throw new InvalidOperationException($"a {kind} cannot be turned; use a polygon"),
        };
    }
}
