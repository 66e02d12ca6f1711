/*
 * Checks where laid-out rects land on screen by comparing GetScreenRect, world corners and hit
 * tests with positions worked out by hand. A test opens a UIWorld at some window size, hangs rects
 * under a canvas and compares through Near, which allows an error of 0.05. Sizes and offsets are
 * in reference units, and the canvas scale turns them into pixels. Screen rects count y down from
 * the window's top while anchors and world corners count it up, so expected y values are often
 * flipped.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.UI;

public class LayoutTests
{
    static void Near(float expected, float actual, string what) => Assert.True(MathF.Abs(expected - actual) < 0.05f, $"{what}: expected {expected}, got {actual}");

    static void Near(Rect expected, Rect actual, string what)
    {
        Near(expected.x, actual.x, what + ".x");
        Near(expected.y, actual.y, what + ".y");
        Near(expected.width, actual.width, what + ".width");
        Near(expected.height, actual.height, what + ".height");
    }

    // Scale with screen size, 1920×1080 reference, width and height matched half-and-half on a log scale.
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 0.615840f)]   // 4:3: 2^((log2(1024/1920) + log2(768/1080)) / 2)
    public void Anchored_rects_keep_their_edges_at_every_window_size(int w, int h, float s)
    {
        using var ui = new UIWorld(w, h);
        var canvas = ui.Canvas();
        Near(s, canvas.scaleFactor, "scale");

        var centre = UIWorld.Centred("Centre", canvas, Vector2.Zero, new Vector2(200, 100));
        // Anchor and pivot both sit in the top-right corner, so the left edge is 20 + 160 = 180
        // units from the right of the window. At 1280×720 that is x = 1280 - 180 × 2/3 = 1160.
        var topRight = UIWorld.Rect("TopRight", canvas, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(160, 80), Vector2.One);
        // The rect starts 40 units up and is 50 high, so its top edge, the screen y, lies 90 units
        // above the bottom of the window.
        var bottomLeft = UIWorld.Rect("BottomLeft", canvas, Vector2.Zero, Vector2.Zero, new Vector2(30, 40), new Vector2(100, 50), Vector2.Zero);
        var inset = UIWorld.Stretch("Inset", canvas);
        inset.offsetMin = new Vector2(10, 10);
        inset.offsetMax = new Vector2(-10, -10);
        // Its size is zero, so the rect is exactly the span between its anchors: half of the
        // inset, not half of the window.
        var leftHalf = UIWorld.Rect("LeftHalf", inset, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);

        Near(new Rect(w / 2f - 100 * s, h / 2f - 50 * s, 200 * s, 100 * s), centre.GetScreenRect(), "centre");
        Near(new Rect(w - 180 * s, 20 * s, 160 * s, 80 * s), topRight.GetScreenRect(), "top right");
        Near(new Rect(30 * s, h - 90 * s, 100 * s, 50 * s), bottomLeft.GetScreenRect(), "bottom left");
        Near(new Rect(10 * s, 10 * s, w - 20 * s, h - 20 * s), inset.GetScreenRect(), "inset");
        Near(new Rect(10 * s, 10 * s, (w - 20 * s) / 2f, h - 20 * s), leftHalf.GetScreenRect(), "left half of the inset");
        // The canvas rect is the window in reference units.
        Near(w / s, ((RectTransform)canvas.transform).rect.width, "canvas width");
        Near(h / s, ((RectTransform)canvas.transform).rect.height, "canvas height");
    }

    [Fact]
    public void A_window_resize_moves_anchored_children_with_their_anchors()
    {
        using var ui = new UIWorld(1280, 720);
        var canvas = ui.Canvas();
        var corner = UIWorld.Rect("Corner", canvas, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 100), Vector2.One);
        Near(1280 - 110 * 2f / 3f, corner.GetScreenRect().x, "before");
        // No frame is stepped after the resize, so the next GetScreenRect must already use the new
        // size. At scale 1 the left edge is 1920 - 110 = 1810.
        Screen.width = 1920; Screen.height = 1080;
        Near(1920 - 110, corner.GetScreenRect().x, "after");
        Near(-10, corner.anchoredPosition.X, "anchored position is kept");
    }

    [Fact]
    public void Moving_the_plain_transform_becomes_an_anchored_move()
    {
        // Tweens move UI through localPosition; the layout must keep such a move.
        using var ui = new UIWorld(1920, 1080);
        var canvas = ui.Canvas();
        var panel = UIWorld.Rect("Panel", canvas, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(200, 200), new Vector2(0, 0.5f));
        var lp = panel.localPosition;
        // Anchor and pivot share the left edge, so anchored x is also the distance from the
        // window's left: 100 + 50 = 150.
        panel.localPosition = lp + new Vector3(50, 0, 0);
        Near(150, panel.anchoredPosition.X, "anchored x after a local move");
        Near(150, panel.GetScreenRect().x, "screen x");
        Screen.width = 1280; Screen.height = 720;
        Near(150 * 2f / 3f, panel.GetScreenRect().x, "the move survives a resize");
    }

    [Fact]
    public void Parent_scale_and_rotation_reach_the_screen_rect_and_hits()
    {
        using var ui = new UIWorld(1920, 1080);
        var canvas = ui.Canvas();
        var holder = UIWorld.Centred("Holder", canvas, Vector2.Zero, new Vector2(100, 100));
        var child = UIWorld.Centred("Child", holder, new Vector2(100, 0), new Vector2(40, 20), typeof(Image));
        holder.localScale = new Vector3(2, 2, 1);
        // The holder's scale doubles the child's offset as well as its size, which gives a rect at
        // x = 1120, y = 520.
        Near(new Rect(960 + 200 - 40, 540 - 20, 80, 40), child.GetScreenRect(), "scaled");

        holder.localScale = Vector3.One;
        holder.localRotation = Quat.Euler(0, 0, 90);   // a quarter turn: the child swings from the right to above
        var r = child.GetScreenRect();
        Near(960, r.center.X, "rotated centre x");
        Near(540 - 100, r.center.Y, "rotated centre y (screen y down)");
        Near(20, r.width, "rotated width");
        // The hit follows the turned child to its new centre. The spot it left is empty, and the
        // holder has no Image to be hit.
        Assert.Equal(child.gameObject, UIControl.HitTest(new Vector2(960, 440)));
        Assert.Null(UIControl.HitTest(new Vector2(1060, 540)));
    }

    [Fact]
    public void Drawn_world_space_is_window_pixels_with_y_up()
    {
        using var ui = new UIWorld(1280, 720);
        var canvas = ui.Canvas();
        var rt = UIWorld.Rect("BL", canvas, Vector2.Zero, Vector2.Zero, new Vector2(30, 60), new Vector2(10, 10), Vector2.Zero);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom-left one, and at scale 2/3 the offset (30, 60) becomes (20, 40)
        // pixels.
        Near(20, corners[0].X, "x");
        Near(40, corners[0].Y, "y");
        Near(640, canvas.transform.position.X, "canvas sits at the window centre");
    }
}
