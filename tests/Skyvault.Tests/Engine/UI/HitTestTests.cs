/*
 * Checks that the object under the pointer agrees with what is drawn on top, across siblings,
 * sorted canvases, blocking panels and masks. Scenes are built in a UIWorld, then probed by
 * tapping, by asking UIControl.HitTest for the object at a point, or by collecting the draw list.
 * That list runs from back to front, so its last item at a point is the first candidate for a hit.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.UI;

public class HitTestTests
{
    [Fact]
    public void Later_siblings_are_drawn_over_earlier_ones_and_hit_first()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var a = UIWorld.Button("A", canvas, new Vector2(-50, 0), new Vector2(200, 100));
        var b = UIWorld.Button("B", canvas, new Vector2(50, 0), new Vector2(200, 100));
        int clicksA = 0, clicksB = 0;
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);

        var items = new List<UIDrawItem>();
        UIDrawList.Collect(items);
        Assert.Equal(new[] { "A", "B" }, items.Select(i => i.graphic.name));

        ui.Tap(new Vector2(640, 360));                 // where both overlap
        // A's centre lies exactly on B's left edge, both at x = −50, so the tap moves further left
        // to be clear of B while staying inside A.
        ui.Tap(UIWorld.CentreOf(a) - new Vector2(50, 0)); // A alone
        Assert.Equal((1, 1), (clicksA, clicksB));
    }

    public enum Blocker { Active, Inactive, NotARaycastTarget, GroupLetsThrough, RaycasterOff }

    [Theory]
    [InlineData(Blocker.Active, false)]
    [InlineData(Blocker.Inactive, true)]
    [InlineData(Blocker.NotARaycastTarget, true)]
    [InlineData(Blocker.GroupLetsThrough, true)]
    [InlineData(Blocker.RaycasterOff, true)]
    public void A_panel_above_a_button_blocks_it_only_while_it_catches_the_pointer(Blocker kind, bool buttonGetsClick)
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var button = UIWorld.Button("Btn", canvas, Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // This case needs a canvas of its own. Switching off the raycaster of the shared canvas
        // would make the button unreachable too, and the panel would seem to block it.
        var overlay = kind == Blocker.RaycasterOff ? ui.Canvas("Overlay", 5) : canvas;
        var panel = UIWorld.Stretch("Panel", overlay, typeof(Image));
        switch (kind)
        {
            case Blocker.Inactive: panel.gameObject.SetActive(false); break;
            case Blocker.NotARaycastTarget: panel.GetComponent<Image>()!.raycastTarget = false; break;
            case Blocker.GroupLetsThrough: panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.RaycasterOff: overlay.GetComponent<GraphicRaycaster>()!.enabled = false; break;
        }

        ui.Tap(UIWorld.CentreOf(button));
        Assert.Equal(buttonGetsClick ? 1 : 0, clicks);
        // The click count cannot tell a blocked tap from one that hit nothing, so the hit object
        // is checked as well.
        Assert.Equal(buttonGetsClick ? button.gameObject : panel.gameObject, UIControl.HitTest(UIWorld.CentreOf(button)));
    }

    [Fact]
    public void A_higher_sorting_order_wins_over_hierarchy_order()
    {
        using var ui = new UIWorld();
        var top = ui.Canvas("Top", sortingOrder: 10);
        var bottom = ui.Canvas("Bottom", sortingOrder: 0);   // later in the hierarchy, but sorted below
        var over = UIWorld.Button("Over", top, Vector2.Zero, new Vector2(100, 100));
        UIWorld.Button("Under", bottom, Vector2.Zero, new Vector2(100, 100));

        var items = new List<UIDrawItem>();
        UIDrawList.Collect(items);
        Assert.Equal(new[] { "Under", "Over" }, items.Select(i => i.graphic.name));
        Assert.Equal(over.gameObject, UIControl.HitTest(new Vector2(640, 360)));

        // No frame runs between this change and the next hit test, so the new order must take
        // effect at once.
        bottom.sortingOrder = 20;
        Assert.Equal("Under", UIControl.HitTest(new Vector2(640, 360))!.name);
    }

    [Fact]
    public void A_mask_clips_hits_and_drawing_of_what_it_holds()
    {
        using var ui = new UIWorld(1920, 1080);
        var canvas = ui.Canvas();
        var viewport = UIWorld.Centred("Viewport", canvas, Vector2.Zero, new Vector2(400, 200), typeof(RectMask2D));
        var strip = UIWorld.Centred("Strip", viewport, new Vector2(300, 0), new Vector2(400, 100), typeof(Image));
        // The viewport spans x 760 to 1160 and the strip 1060 to 1460, so only 1060 to 1160 can be
        // hit. The point 1110 lies in both, while 1310 below is on the strip alone.
        Assert.Equal(strip.gameObject, UIControl.HitTest(new Vector2(960 + 150, 540)));
        Assert.Null(UIControl.HitTest(new Vector2(960 + 350, 540)));   // on the strip, outside the viewport

        var items = new List<UIDrawItem>();
        UIDrawList.Collect(items);
        var item = items.Single(i => i.graphic.name == "Strip");
        Assert.True(item.clipped);
        // The clip rect is the whole viewport, not its overlap with the strip.
        Assert.Equal(new Rect(760, 440, 400, 200), item.clipRect);
    }
}
