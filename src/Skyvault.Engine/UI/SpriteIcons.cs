/*
 * Describes each built-in icon as an ordered list of simple shapes inside the unit square.
 * Sprite.Icon calls Build once per icon and caches the result, and Sprite.Tessellate later walks
 * the shapes in array order, so details such as a keyhole must come after the body they lie on.
 * Simple icons are written out as coordinates, while repeated or angled ones are computed by
 * helpers. Because y points down, angles grow clockwise on screen: 0 is right, 90 is down and 270
 * is up.
 */
using System.Numerics;

namespace Skyvault.Engine;

/// <summary>The built-in icons as shapes in unit coordinates (y down). White parts take the image's colour.</summary>
internal static class SpriteIcons
{
    static readonly Color White = Color.White;
    /// <summary>
    /// Keyholes, wheels and the door are dark shapes laid on top, not holes cut into the white.
    /// </summary>
    static readonly Color Dark = new(0.13f, 0.13f, 0.16f);
    static readonly Color Glass = new(0.55f, 0.72f, 0.88f);
    static readonly Color Hub = new(0.72f, 0.72f, 0.75f);
    static readonly Color Gold = new(1f, 0.78f, 0.12f);
    static readonly Color DeepGold = new(0.84f, 0.56f, 0.05f);
    static readonly Color Flame = new(1f, 0.45f, 0.08f);
    static readonly Color FlameCore = new(1f, 0.88f, 0.25f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    static Vector2 V(float x, float y) => new(x, y);
    static Rect R(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>
    /// A new SpriteIcon member needs a case here, or Sprite.Icon throws when it is first asked for.
    /// The Ring's second number is the inner radius as a fraction of the outer one. In the lock,
    /// 0.2 and 0.62 give a band 0.076 thick, which is why the two posts under the arch are 0.076
    /// wide and start at 0.3 and 0.624. The arch runs from 180 to 360 degrees, the upper half with
    /// y down.
    /// </summary>
    public static SpriteShape[] Build(SpriteIcon icon) => icon switch
    {
        SpriteIcon.ArrowRight => Arrow(0f),
        SpriteIcon.ArrowDown => Arrow(90f),
        SpriteIcon.ArrowLeft => Arrow(180f),
        SpriteIcon.ArrowUp => Arrow(270f),
        SpriteIcon.Play => new[] { SpriteShape.Polygon(White, V(0.3f, 0.18f), V(0.84f, 0.5f), V(0.3f, 0.82f)) },
        SpriteIcon.Pause => new[]
        {
            SpriteShape.RoundedRect(R(0.26f, 0.2f, 0.16f, 0.6f), 0.25f, White),
            SpriteShape.RoundedRect(R(0.58f, 0.2f, 0.16f, 0.6f), 0.25f, White),
        },
        SpriteIcon.Gear => Gear(),
        SpriteIcon.Lock => new[]
        {
            SpriteShape.Ring(V(0.5f, 0.45f), 0.2f, 0.62f, White, 180f, 360f),
            SpriteShape.Rectangle(R(0.3f, 0.44f, 0.076f, 0.08f), White),
            SpriteShape.Rectangle(R(0.624f, 0.44f, 0.076f, 0.08f), White),
            SpriteShape.RoundedRect(R(0.2f, 0.48f, 0.6f, 0.42f), 0.18f, White),
            SpriteShape.Circle(V(0.5f, 0.64f), 0.065f, Dark),
            SpriteShape.Rectangle(R(0.475f, 0.66f, 0.05f, 0.14f), Dark),
        },
        SpriteIcon.Star => new[] { Star(V(0.5f, 0.53f), 0.46f, 0.19f, White) },
        SpriteIcon.Coin => new[]
        {
            SpriteShape.Circle(Centre, 0.46f, Gold),
            SpriteShape.Ring(Centre, 0.38f, 0.84f, DeepGold),
            Star(Centre, 0.22f, 0.1f, DeepGold),
        },
        SpriteIcon.Check => new[] { SpriteShape.Line(0.13f, White, V(0.2f, 0.52f), V(0.42f, 0.74f), V(0.82f, 0.3f)) },
        SpriteIcon.Cross => new[]
        {
            SpriteShape.Line(0.13f, White, V(0.24f, 0.24f), V(0.76f, 0.76f)),
            SpriteShape.Line(0.13f, White, V(0.76f, 0.24f), V(0.24f, 0.76f)),
        },
        SpriteIcon.Car => new[]
        {
            SpriteShape.RoundedRect(R(0.24f, 0.3f, 0.46f, 0.24f), 0.45f, White),
            SpriteShape.RoundedRect(R(0.04f, 0.46f, 0.92f, 0.24f), 0.4f, White),
            SpriteShape.RoundedRect(R(0.3f, 0.34f, 0.17f, 0.12f), 0.3f, Glass),
            SpriteShape.RoundedRect(R(0.5f, 0.34f, 0.15f, 0.12f), 0.3f, Glass),
            SpriteShape.Circle(V(0.26f, 0.7f), 0.12f, Dark),
            SpriteShape.Circle(V(0.74f, 0.7f), 0.12f, Dark),
            SpriteShape.Circle(V(0.26f, 0.7f), 0.05f, Hub),
            SpriteShape.Circle(V(0.74f, 0.7f), 0.05f, Hub),
        },
        SpriteIcon.Nitro => new[] { Teardrop(V(0.5f, 0.62f), V(0.5f, 0.06f), 0.3f, 1f, Flame), Teardrop(V(0.5f, 0.72f), V(0.5f, 0.4f), 0.3f, 0.55f, FlameCore) },
        SpriteIcon.SoundOn => Speaker().Concat(new[]
        {
            SpriteShape.Ring(V(0.5f, 0.5f), 0.2f, 0.65f, White, -50f, 50f),
            SpriteShape.Ring(V(0.5f, 0.5f), 0.36f, 0.8f, White, -50f, 50f),
        }).ToArray(),
        SpriteIcon.SoundOff => Speaker().Concat(new[]
        {
            SpriteShape.Line(0.08f, White, V(0.64f, 0.38f), V(0.88f, 0.62f)),
            SpriteShape.Line(0.08f, White, V(0.88f, 0.38f), V(0.64f, 0.62f)),
        }).ToArray(),
        SpriteIcon.Home => new[]
        {
            SpriteShape.Polygon(White, V(0.5f, 0.1f), V(0.9f, 0.48f), V(0.1f, 0.48f)),
            SpriteShape.Rectangle(R(0.2f, 0.46f, 0.6f, 0.42f), White),
            SpriteShape.Rectangle(R(0.42f, 0.62f, 0.16f, 0.26f), Dark),
        },
        SpriteIcon.Restart => Restart(),
        SpriteIcon.Menu => new[]
        {
            SpriteShape.RoundedRect(R(0.18f, 0.24f, 0.64f, 0.1f), 0.5f, White),
            SpriteShape.RoundedRect(R(0.18f, 0.45f, 0.64f, 0.1f), 0.5f, White),
            SpriteShape.RoundedRect(R(0.18f, 0.66f, 0.64f, 0.1f), 0.5f, White),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(icon), icon, null),
    };

    /// <summary>
    /// Drawn pointing right, then turned. Both parts take the same angle so they stay joined, and
    /// the head starts at 0.5 while the shaft runs to 0.56, so the overlap leaves no seam.
    /// </summary>
    static SpriteShape[] Arrow(float degrees) => new[]
    {
        SpriteShape.Polygon(White, V(0.12f, 0.41f), V(0.56f, 0.41f), V(0.56f, 0.59f), V(0.12f, 0.59f)).Rotated(degrees),
        SpriteShape.Polygon(White, V(0.5f, 0.18f), V(0.9f, 0.5f), V(0.5f, 0.82f)).Rotated(degrees),
    };

    static SpriteShape[] Gear()
    {
        // The band reaches from about 0.13 to 0.31 from the centre, leaving the hole open.
        var list = new List<SpriteShape> { SpriteShape.Ring(Centre, 0.31f, 0.42f, White) };
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f * Mathx.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The tooth direction turned by a quarter, used to give the tooth its width.
            var p = new Vector2(-d.Y, d.X);
            // Teeth start at 0.26, inside the ring, so they join it without a gap, and taper from
            // a half-width of 0.08 to 0.065. The corners go round in order, which keeps the
            // outline from crossing itself.
            list.Add(SpriteShape.Polygon(White,
                Centre + d * 0.26f - p * 0.08f, Centre + d * 0.46f - p * 0.065f,
                Centre + d * 0.46f + p * 0.065f, Centre + d * 0.26f + p * 0.08f));
        }
        return list.ToArray();
    }

    /// <summary>A five-pointed star as a fan around its centre, first point up.</summary>
    static SpriteShape Star(Vector2 c, float outer, float inner, Color color)
    {
        // The centre must come first, since the fan spreads from it; that is what lets a shape
        // with inward notches fill correctly.
        var pts = new List<Vector2> { c };
        // Eleven rim points for ten corners: the last, at 270 degrees, repeats the first at -90
        // and closes the fan. Even steps use the outer radius and odd ones the inner, so i = 1 is
        // a notch at -54 degrees.
        for (int i = 0; i <= 10; i++)
        {
            float a = (-90f + 36f * i) * Mathx.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return SpriteShape.Polygon(color, pts.ToArray());
    }

    /// <summary>A flame: a round bottom around <paramref name="c"/> narrowing to a tip, shrunk by <paramref name="scale"/> toward its base.</summary>
    static SpriteShape Teardrop(Vector2 c, Vector2 tip, float radius, float scale, Color color)
    {
        // The tip is added before and after the arc so that both flanks of the flame are closed.
        var pts = new List<Vector2> { c, tip };
        // Sweeps from upper right through the bottom (90) to upper left. The limit lies just above
        // 220 so that step is included, giving 27 points.
        for (float a = -40f; a <= 220.01f; a += 10f)
        {
            float r = a * Mathx.Deg2Rad;
            // Only the arc radius is scaled; c and tip stay where given. The inner nitro flame
            // gets 0.3 * 0.55 = 0.165, so its bottom at 0.885 stays above the outer one's at 0.92.
            pts.Add(c + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius * scale);
        }
        pts.Add(tip);
        return SpriteShape.Polygon(color, pts.ToArray());
    }

    /// <summary>
    /// Shared by both sound icons, which add their marks to the right of the cone's edge at 0.52.
    /// The box overlaps the cone by 0.02, and its height matches the cone's narrow end.
    /// </summary>
    static SpriteShape[] Speaker() => new[]
    {
        SpriteShape.Rectangle(R(0.12f, 0.38f, 0.18f, 0.24f), White),
        SpriteShape.Polygon(White, V(0.28f, 0.38f), V(0.52f, 0.16f), V(0.52f, 0.84f), V(0.28f, 0.62f)),
    };

    static SpriteShape[] Restart()
    {
        var c = new Vector2(0.5f, 0.53f);
        const float outer = 0.32f, inner = 0.68f, end = 250f;
        // Middle of the ring's band: 0.32 * 1.68 / 2 = 0.2688, where the arrowhead is centred.
        float mid = outer * (1f + inner) * 0.5f;
        float a = end * Mathx.Deg2Rad;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = new Vector2(-radial.Y, radial.X);   // the clockwise direction of travel
        var p = c + radial * mid;
        return new[]
        {
            SpriteShape.Ring(c, outer, inner, White, -40f, end),
            SpriteShape.Polygon(White, p + radial * 0.15f, p + tangent * 0.16f, p - radial * 0.15f),
        };
    }
}
