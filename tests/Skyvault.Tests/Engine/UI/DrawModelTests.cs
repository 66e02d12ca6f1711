/*
 * Checks what the UI hands to the renderer: the draw items collected from the scene, the triangles
 * they build, their colours and the placed lines of text. The helpers collect the draw list
 * afresh, pick the item for one graphic and build its mesh, so a property changed on a graphic is
 * seen by the next call without running a frame. Expected numbers are screen pixels with y
 * pointing down. Worlds of 1920×1080 are used where one canvas unit should equal one pixel, and
 * the text test uses 1280×720 to bring in a scale of 2/3.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.UI;

public class DrawModelTests
{
    /// <summary>
    /// Single throws unless the graphic is in the list exactly once. A call that returns therefore
    /// also proves that the graphic is listed and not drawn twice.
    /// </summary>
    static UIDrawItem ItemOf(Graphic g)
    {
        var items = new List<UIDrawItem>();
        UIDrawList.Collect(items);
        return items.Single(i => ReferenceEquals(i.graphic, g));
    }

    static List<UIVertex> Mesh(Graphic g)
    {
        var v = new List<UIVertex>();
        ItemOf(g).BuildMesh(v);
        return v;
    }

    /// <summary>
    /// Gives twice the signed area of the triangle. With y pointing down, a negative result means
    /// counter-clockwise as seen on screen: (0,0), (0,1), (1,1) goes down and then right, and gives
    /// 0·1 − 1·1 = −1.
    /// </summary>
    static float Cross(UIVertex a, UIVertex b, UIVertex c)
    {
        var ab = b.position - a.position;
        var ac = c.position - a.position;
        return ab.X * ac.Y - ab.Y * ac.X;
    }

    /// <summary>
    /// Sums the triangles' areas without regard to winding. The vertex count must be a multiple of
    /// three, or the index runs past the end, and overlapping triangles count twice, so a match
    /// with the expected area also rules out overlap.
    /// </summary>
    static float Area(List<UIVertex> v)
    {
        float sum = 0f;
        for (int i = 0; i < v.Count; i += 3) sum += MathF.Abs(Cross(v[i], v[i + 1], v[i + 2])) * 0.5f;
        return sum;
    }

    static Image MakeImage(UIWorld ui, Sprite? sprite = null)
    {
        var img = UIWorld.Centred("Img", ui.Canvas(), Vector2.Zero, new Vector2(200, 100), typeof(Image)).GetComponent<Image>()!;
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// The image is 200 pixels wide, so a quarter filled from the left covers 860 to 860 + 50 =
    /// 910, and from the right 1010 to 1060. The radial rows use quarter steps because those cuts
    /// fall on the axes through the centre, where share of angle and share of area agree even in a
    /// rect that is not square. Three quarters clockwise from the top leave out only the upper left
    /// quarter, so the extent is still the full width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.25f, 860f, 910f)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f, 1010f, 1060f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 0.3f, 860f, 1060f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Bottom, 0.5f, 860f, 960f)]   // clockwise from the bottom: the left half
    [InlineData(FillMethod.Radial360, (int)Origin360.Top, 0.75f, 860f, 1060f)]
    public void A_filled_image_shows_the_filled_part_only(FillMethod method, int origin, float amount, float minX, float maxX)
    {
        using var ui = new UIWorld(1920, 1080);
        var img = MakeImage(ui);   // 200×100 at the centre: x 860..1060, y 490..590
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var v = Mesh(img);
        Assert.Equal(200f * 100f * amount, Area(v), 0);
        Assert.Equal(minX, v.Min(p => p.position.X), 2);
        Assert.Equal(maxX, v.Max(p => p.position.X), 2);
        if (method == FillMethod.Vertical) Assert.Equal(590f - 30f, v.Min(p => p.position.Y), 2);   // grows up from the bottom edge

        // Mesh goes through ItemOf, so this shows that an image with nothing filled keeps its
        // place in the draw list and merely builds no triangles.
        img.fillAmount = 0f;
        Assert.Empty(Mesh(img));
    }

    /// <summary>
    /// Passes names instead of sprites, and ByName turns them back. Icons are read from the enum,
    /// so a newly added icon is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Sprites()
    {
        foreach (var icon in Enum.GetValues<SpriteIcon>()) yield return new object[] { icon.ToString() };
        yield return new object[] { "Solid" };
        yield return new object[] { "Circle" };
        yield return new object[] { "RoundedRect" };
        yield return new object[] { "Gradient" };
    }

    /// <summary>
    /// The four fixed names are matched first and anything else must be a SpriteIcon name;
    /// Enum.Parse throws on an unknown one.
    /// </summary>
    static Sprite ByName(string name) => name switch
    {
        "Solid" => Sprite.Solid,
        "Circle" => Sprite.Circle,
        "RoundedRect" => Sprite.RoundedRect(0.3f),
        "Gradient" => Sprite.Gradient(Color.Red, Color.Blue),
        _ => Sprite.Icon(Enum.Parse<SpriteIcon>(name)),
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Every_sprite_draws_counter_clockwise_triangles_inside_its_rect(string sprite)
    {
        using var ui = new UIWorld(1920, 1080);
        var img = MakeImage(ui, ByName(sprite));
        img.preserveAspect = true;
        img.color = new Color(1f, 1f, 1f, 0.5f);
        var v = Mesh(img);
        Assert.NotEmpty(v);
        Assert.Equal(0, v.Count % 3);
        // The comparison is strict, so a triangle with no area fails as well as one wound the
        // wrong way.
        for (int i = 0; i < v.Count; i += 3) Assert.True(Cross(v[i], v[i + 1], v[i + 2]) < 0f, $"triangle {i / 3} is not counter-clockwise on screen");
        // preserveAspect fits the square sprite into the middle 100×100 of the 200×100 rect.
        Assert.All(v, p => Assert.InRange(p.position.X, 909.9f, 1010.1f));
        Assert.All(v, p => Assert.InRange(p.position.Y, 489.9f, 590.1f));
        Assert.All(v, p => Assert.True(p.color.a <= 0.5f + 1e-4f, "the image colour tints every shape"));
    }

    [Fact]
    public void Rounded_corners_stay_round_when_the_rect_is_stretched()
    {
        using var ui = new UIWorld(1920, 1080);
        var img = MakeImage(ui, Sprite.RoundedRect(0.5f));   // a pill: radius = half the shorter side = 50 px
        var v = Mesh(img);
        // The rect's 20000 square pixels lose the four corners, 10000 − 7854 = 2146, which leaves
        // about 17854. The lower bound allows a strip 0.35 pixel wide along the full circumference
        // of 314, or about 110 less.
        float pill = 200f * 100f - (100f * 100f - MathF.PI * 50f * 50f);
        // The polygon sits inside the true curve, never more than about a third of a pixel away along its length.
        Assert.InRange(Area(v), pill - 0.35f * MathF.Tau * 50f, pill + 1f);
        // The top edge is straight between the two round ends.
        Assert.Contains(v, p => MathF.Abs(p.position.Y - 490f) < 0.01f && MathF.Abs(p.position.X - 910f) < 0.01f);
    }

    [Fact]
    public void Text_lays_out_by_alignment_wrap_and_best_fit_in_screen_pixels()
    {
        using var ui = new UIWorld(1280, 720);   // scale 2/3
        var text = UIWorld.Centred("Label", ui.Canvas(), Vector2.Zero, new Vector2(300, 120), typeof(Text)).GetComponent<Text>()!;
        var old = Text.measureWidth;
        // measureWidth is static and shared by all text, so it is put back in the finally block
        // even when an assertion fails.
        Text.measureWidth = (s, size, _) => s.Length * size * 0.5f;   // monospace for exact numbers
        try
        {
            text.text = "GO";
            text.fontSize = 40;
            text.alignment = TextAnchor.MiddleCenter;
            var lines = new List<TextDrawLine>();
            text.GetDrawLines(ItemOf(text), lines);
            var line = Assert.Single(lines);
            // "GO" measures 2 × 40 × 0.5 = 40 units. At scale 2/3 the size becomes 26.67 pixels,
            // and half the width, 13.33 pixels, is taken off the centre at 640 to give the line's
            // left edge.
            Assert.Equal(40f * 2f / 3f, line.fontSize, 3);
            Assert.Equal(640f - 20f * 2f / 3f, line.position.X, 2);       // 40 units wide, centred
            Assert.Equal(360f - 20f * 2f / 3f, line.position.Y, 2);       // glyph box centred vertically

            text.text = "ramp ramp ramp ramp";                           // 19 chars × 20 = 380 > 300: wraps
            text.alignment = TextAnchor.UpperLeft;
            // Three words make 14 characters, or 280 units, and fit in 300; the fourth would reach
            // 380. The space at the break belongs to neither line.
            Assert.Equal(new[] { "ramp ramp ramp", "ramp" }, text.GetLayout().lines);

            text.bestFit = true;
            text.bestFitMinSize = 10;
            text.bestFitMaxSize = 60;
            text.text = "NITRO";
            Assert.Equal(60f, text.resolvedFontSize);                    // 5 × 60 × 0.5 = 150 fits
            // On one line at size 60 these 18 characters would need 540 units, so the text has to
            // wrap or shrink. The checks bound the outcome without fixing a size, and use the
            // rect's own 300 by 120 because the layout is in canvas units, before scaling.
            text.text = "STUNT RAMP LEGENDS";
            var fit = text.GetLayout();
            Assert.True(fit.lines.Count * fit.lineHeight <= 120f);
            Assert.True(fit.widths.All(w => w <= 300f));
            Assert.True(fit.fontSize < 60f && fit.fontSize >= 10f);
        }
        finally { Text.measureWidth = old; }
    }

    [Fact]
    public void Canvas_group_alpha_and_a_toggles_hidden_mark_reach_the_draw_colour()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var page = UIWorld.Stretch("Page", canvas, typeof(CanvasGroup));
        page.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var img = UIWorld.Centred("Img", page, Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        img.color = new Color(1f, 0f, 0f, 0.8f);
        // The image's own alpha is multiplied by the group's: 0.8 × 0.5 = 0.4. The other channels
        // are untouched.
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), ItemOf(img).color);

        var toggle = UIWorld.Centred("Tgl", canvas, Vector2.Zero, new Vector2(10, 10), typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
        var mark = UIWorld.Stretch("Mark", toggle, typeof(Image)).GetComponent<Image>()!;
        toggle.graphic = mark;
        // The toggle starts off, and its mark is hidden by zero alpha while its item stays in the
        // list.
        Assert.Equal(0f, ItemOf(mark).color.a);
        toggle.isOn = true;
        Assert.Equal(1f, ItemOf(mark).color.a);
    }

    [Fact]
    public void A_raw_image_maps_its_uv_rect_onto_its_corners()
    {
        using var ui = new UIWorld(1920, 1080);
        var raw = UIWorld.Centred("Minimap", ui.Canvas(), Vector2.Zero, new Vector2(200, 200), typeof(RawImage)).GetComponent<RawImage>()!;
        Assert.Empty(Mesh(raw));   // nothing to show without a texture
        // Any object that is not null serves as a texture here, since only the mesh and the
        // reference are examined.
        raw.texture = new object();
        raw.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        var v = Mesh(raw);
        Assert.Equal(6, v.Count);
        // The uv rect covers the right half of the texture, so u runs from 0.5 to 1 across the
        // image. v is 0 at the top of the screen and 1 at the bottom.
        Assert.All(v.Where(p => p.position == new Vector2(860, 440)), p => Assert.Equal(new Vector2(0.5f, 0f), p.uv));   // screen top-left
        Assert.All(v.Where(p => p.position == new Vector2(1060, 640)), p => Assert.Equal(new Vector2(1f, 1f), p.uv));   // bottom-right
        // Assert.All also passes on an empty selection, so this proves that the bottom-right
        // corner checked above is really in the mesh.
        Assert.Contains(v, p => p.position == new Vector2(1060, 640));
        Assert.Same(raw.texture, ItemOf(raw).graphic.mainTexture);
    }
}
