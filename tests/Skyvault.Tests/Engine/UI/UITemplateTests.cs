/*
 * Checks that button events bound by method name work after a template is copied, and that such
 * bindings pass the right argument. LevelCard is the target of the bindings: its Open writes to a
 * static list that shows which copy was called, and its Show switches on the page it is given.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.UI;

public class UITemplateTests
{
    public sealed class LevelCard : Behaviour
    {
        /// <summary>
        /// Static, so it is shared by all cards and outlives a test; clear it before counting on
        /// its contents.
        /// </summary>
        public static readonly List<string> Opened = new();
        public int Level;
        public void Open() => Opened.Add($"{name} {Level}");
        public void Show(GameObject page) => page.SetActive(true);
    }

    [Fact]
    public void A_copied_button_gets_its_own_listeners_and_by_name_bindings_that_point_at_the_copy()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var template = World.BuildTemplate(() =>
        {
            var go = new GameObject("Card", typeof(RectTransform), typeof(Image), typeof(Button), typeof(LevelCard));
            ((RectTransform)go.transform).sizeDelta = new Vector2(120, 160);
            var b = go.GetComponent<Button>()!;
            b.onClick.AddPersistentListener(go.GetComponent<LevelCard>()!, nameof(LevelCard.Open));
            return go;
        });
        LevelCard.Opened.Clear();
        var first = EngineObject.Instantiate(template, canvas.transform);
        first.GetComponent<LevelCard>()!.Level = 1;
        var second = EngineObject.Instantiate(template, canvas.transform);
        second.GetComponent<LevelCard>()!.Level = 2;
        int extra = 0;
        first.GetComponent<Button>()!.onClick.AddListener(() => extra++);

        // Both copies have the same name, so the click by name reaches the first, and the second
        // has to be tapped by position.
        UIControl.Click("Card(Clone)");     // the first copy
        ui.Tap(UIWorld.CentreOf(second.transform));  // the second, drawn on top of the first
        Assert.Equal(new[] { "Card(Clone) 1", "Card(Clone) 2" }, LevelCard.Opened);
        Assert.Equal(1, extra);
        // The count is 0 although Open is bound on the template, so listenerCount leaves by-name
        // bindings out. It also shows that the listener added to the first copy did not reach the
        // template.
        Assert.Equal(0, template.GetComponent<Button>()!.onClick.listenerCount);
        Assert.Equal(new Vector2(120, 160), ((RectTransform)second.transform).sizeDelta);
    }

    [Fact]
    public void By_name_bindings_take_an_argument_or_the_events_value_and_a_wrong_name_fails_at_binding()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var card = UIWorld.Button("Btn_Levels", canvas, Vector2.Zero, new Vector2(100, 100));
        var handler = card.gameObject.AddComponent<LevelCard>();
        var page = UIWorld.Stretch("LSPage", canvas);
        page.gameObject.SetActive(false);
        card.onClick.AddPersistentListener(handler, nameof(LevelCard.Show), page.gameObject);
        UIControl.Click("Btn_Levels");
        Assert.True(page.gameObject.activeSelf);

        var toggle = UIWorld.Centred("Tgl", canvas, Vector2.Zero, new Vector2(10, 10), typeof(Toggle)).GetComponent<Toggle>()!;
        // No argument is bound here, so SetActive receives the toggle's own value. The page is
        // already shown by the click above, so it is the change to false that proves it.
        toggle.onValueChanged.AddPersistentListener(page.gameObject, nameof(GameObject.SetActive));
        toggle.isOn = true;
        toggle.isOn = false;
        Assert.False(page.gameObject.activeSelf);

        // The misspelt name must throw while binding, not at a later click, and the message has to
        // contain it.
        var e = Assert.Throws<ArgumentException>(() => card.onClick.AddPersistentListener(handler, "Opne"));
        Assert.Contains("Opne", e.Message);
    }
}
