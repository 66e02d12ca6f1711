/*
 * Builds the race HUD as a tree of UI objects and hands back a RaceUI whose fields point at the
 * parts that race code later drives. Build makes the root, switches it off, adds RaceUI, then
 * passes that one object and a parent transform through the builder methods; each creates its
 * widgets in their starting state and stores the references on it. Switching the root on again
 * ends the job, so wiring has to come before that. Three small behaviours then work per frame in
 * LateUpdate: one scales a held pedal, one copies an enabled flag between graphics, and one
 * colours a progress marker once it has an owner.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;
using static Skyvault.Game.UiKit;

namespace Skyvault.Game;

/// <summary>
/// Lays out the race screen in code and wires it into a <see cref="RaceUI"/>: read-outs round the
/// edges (position top-left, lap and times top-right, progress and messages top-centre, countdown in
/// the middle), pedals in the bottom corners with the nitro button and bars over the gas, and the
/// panels (continue offers, nitro offer, fail and complete pages) hidden until the race needs them.
/// Sizes are in the canvas's 1920×1080 reference space; y grows up.
/// </summary>
public static partial class RaceHudBuilder
{
    /// <summary>Progress markers made: one per racer, more than any grid holds.</summary>
    public const int MarkerCount = 12;

    /// <summary>Builds the race screen under <paramref name="canvasParent"/> (or at the scene root) and returns its wired <see cref="RaceUI"/>.</summary>
    public static RaceUI Build(Transform? canvasParent)
    {
        var root = new GameObject("RaceHUD", canvasParent, typeof(RectTransform));
        // The cast holds because the object was created with a RectTransform in its component
        // list.
        UiKit.Stretch((RectTransform)root.transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        root.AddComponent<GraphicRaycaster>();

        // The component wakes as soon as it is added: build the layout inactive, wire it, then wake it.
        root.SetActive(false);
        // The builders write through ui.racingUI, ui.vehicleUI and ui.touchOnlyGauges while the
        // root is still inactive, so those objects must exist as soon as RaceUI is constructed and
        // cannot wait for it to wake.
        var ui = root.AddComponent<RaceUI>();

        var hud = UiKit.Group("HUDCanvas", root.transform);
        ui.canvasObj = hud;
        // Parts that should vanish with the race panel are parented here. Messages, countdown,
        // sounds and the offer and result pages hang from the root instead, so hiding this panel
        // or the HUD group leaves them alone.
        var race = UiKit.Group("RacePanel", hud.transform);
        ui.racePanel = race;

        BuildPosition(ui, race.transform);
        BuildLapAndTimes(ui, race.transform);
        BuildProgress(ui, race.transform);
        BuildStandings(ui, race.transform);
        BuildBanners(ui, race.transform);
        BuildSigns(ui, race.transform);
        BuildSpeedometer(ui, race.transform);
        BuildDriftPanel(ui, race.transform);
        BuildControls(ui, race.transform);
        BuildHealthBar(ui, race.transform);
        MinimapBuilder.Build(race.transform);
        BuildPauseButton(ui, race.transform);
        BuildMessages(ui, root.transform);
        BuildCountdown(ui, root.transform);
        BuildSounds(ui, root.transform);

        BuildStartingGrid(ui, root.transform);
        BuildHelpPanel(ui, root.transform);
        BuildPausePanel(ui, root.transform);
        BuildSettingsPanel(ui, root.transform);
        // The array must exist before the two indexed writes below, and both index constants must
        // stay under 4. Its element type is nullable, so a reader has to allow for a slot that was
        // never filled.
        ui.FailWatch = new GameObject?[4];
        ui.FailWatch[RaceUI.TimeOutOfferIndex] = BuildContinueOffer(root.transform, "TimeOutOffer", "TIME OUT!",
            "Keep racing with 40 more seconds on the clock?", "CONTINUE");
        ui.FailWatch[RaceUI.CrashOfferIndex] = BuildContinueOffer(root.transform, "CrashOffer", "WRECKED!",
            "30 seconds were added to your time. Back on the track?", "BACK ON TRACK");
        BuildNitroOffer(ui, root.transform);
        BuildFailPage(ui, root.transform);
        BuildCompletePage(ui, root.transform);

        // Added to the root after the panels so that it draws over them. It starts fully
        // transparent and lets clicks through; otherwise this invisible full-screen image would
        // swallow every tap meant for the buttons beneath it.
        var fade = UiKit.FullImage("ScreenFade", root.transform, Ink with { a = 0f }, blocksClicks: false);
        ui.screenFade = fade;

        root.SetActive(true);
        return ui;
    }

    // ------------------------------------------------------------------ read-outs

    static void BuildPosition(RaceUI ui, Transform parent)
    {
        // With the anchor and pivot both at the top left, a negative y moves the card down. It
        // covers y -40 to -210, and the health bar starts at -226, which leaves a gap of 16.
        // Resizing this card means moving that bar too.
        var card = UiKit.Image("PositionCard", parent, TopLeft, new Vector2(40f, -40f), new Vector2(330f, 170f), PanelFill, Sprite.RoundedRect(0.22f), pivot: TopLeft);
        var stripe = UiKit.Image("Stripe", card.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(12f, 130f), Accent, Sprite.RoundedRect(0.5f), pivot: new Vector2(0f, 0.5f));
        // Moves the stripe in from the card's edge to x 18 to 30, clear of the caption that starts
        // at 48.
        stripe.rectTransform!.anchoredPosition = new Vector2(18f, 0f);
        UiKit.Label("PosCaption", card.transform, "POSITION", 26, TopLeft, new Vector2(48f, -14f), new Vector2(260f, 34f), Muted, TextAnchor.UpperLeft, bold: true, pivot: TopLeft);
        // Rank is right-aligned in a box ending at x 174 and the total is left-aligned from 178,
        // so the two read as one "1/1" with a steady gap however many digits either has.
        ui.racingUI.rank = UiKit.Label("Rank", card.transform, "1", 104, TopLeft, new Vector2(44f, -42f), new Vector2(130f, 118f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopLeft);
        ui.racingUI.totalplayers = UiKit.Label("TotalPlayers", card.transform, "/1", 56, TopLeft, new Vector2(178f, -66f), new Vector2(140f, 80f), Muted, TextAnchor.MiddleLeft, bold: true, outline: true, pivot: TopLeft);
    }

    static void BuildLapAndTimes(RaceUI ui, Transform parent)
    {
        // Right of the card's top sits the pause button.
        var card = UiKit.Image("LapCard", parent, TopRight, new Vector2(-160f, -40f), new Vector2(440f, 250f), PanelFill, Sprite.RoundedRect(0.18f), pivot: TopRight);
        UiKit.Deco("Stripe", card.transform, MiddleRight, new Vector2(-18f, 0f), new Vector2(12f, 200f), Gold, Sprite.RoundedRect(0.5f), MiddleRight);
        ui.racingUI.lap = UiKit.Label("Lap", card.transform, "", 54, TopRight, new Vector2(-48f, -12f), new Vector2(370f, 60f), Gold, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopRight);
        // Occupies nearly the same box as the lap label: y -16 to -68 against -12 to -72. Both
        // start empty, and text in both at once would overlap.
        ui.racingUI.speedtarget = UiKit.Label("SpeedTarget", card.transform, "", 40, TopRight, new Vector2(-48f, -16f), new Vector2(370f, 52f), Gold, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopRight);
        ui.racingUI.currentLapTime = UiKit.Label("CurrentLapTime", card.transform, "", 50, TopRight, new Vector2(-48f, -70f), new Vector2(370f, 58f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopRight);
        // The split clock: minutes, seconds and hundredths of the lap, as a stopwatch reads.
        ui.racingUI.lapmintime = UiKit.Label("LapMinutes", card.transform, "", 34, TopRight, new Vector2(-196f, -128f), new Vector2(70f, 40f), Sky, TextAnchor.MiddleRight, bold: true, pivot: TopRight);
        // The three clock parts are separate right-aligned boxes with right edges at -196, -146
        // and -104, so a change of digits in one does not shift the others.
        ui.racingUI.lapsectime = UiKit.Label("LapSeconds", card.transform, "", 34, TopRight, new Vector2(-146f, -128f), new Vector2(56f, 40f), Sky, TextAnchor.MiddleRight, bold: true, pivot: TopRight);
        ui.racingUI.lapmilsectime = UiKit.Label("LapHundredths", card.transform, "", 34, TopRight, new Vector2(-104f, -128f), new Vector2(46f, 40f), Sky, TextAnchor.MiddleRight, bold: true, pivot: TopRight);
        ui.racingUI.previousLapTime = UiKit.Label("PreviousLapTime", card.transform, "", 28, BottomRight, new Vector2(-48f, 52f), new Vector2(370f, 34f), Muted, TextAnchor.MiddleRight, pivot: BottomRight);
        ui.racingUI.bestLapTime = UiKit.Label("BestLapTime", card.transform, "", 28, BottomRight, new Vector2(-48f, 16f), new Vector2(180f, 34f), Gold, TextAnchor.MiddleRight, pivot: BottomRight);
        // Shares the bottom row with the best lap, whose box runs from -48 left to -228. This one
        // ends at -238, so 10 units separate them; widening the best lap means moving this label.
        ui.racingUI.totalTime = UiKit.Label("TotalTime", card.transform, "", 28, BottomRight, new Vector2(-238f, 16f), new Vector2(200f, 34f), Muted, TextAnchor.MiddleRight, bold: true, pivot: BottomRight);
    }

    static void BuildProgress(RaceUI ui, Transform parent)
    {
        var track = UiKit.Image("ProgressBar", parent, TopCentre, new Vector2(0f, -112f), new Vector2(720f, 20f), new Color(1f, 1f, 1f, 0.18f), Sprite.RoundedRect(0.5f));
        var fill = UiKit.Image("ProgressFill", track.transform, Centre, Vector2.Zero, new Vector2(720f, 20f), Accent, Sprite.RoundedGradient(0.5f, Gold, Accent, GradientDirection.Horizontal));
        // Filled mode draws only the fillAmount share of the image, so progress changes that
        // number and not the width. At 0 the bar starts empty.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var flag = UiKit.Image("FinishFlag", track.transform, new Vector2(1f, 0.5f), new Vector2(26f, 0f), new Vector2(34f, 34f), Paper, Sprite.Icon(SpriteIcon.Star));
        flag.raycastTarget = false;
        // The right edge sits at -392, which is 32 units beyond half of the bar's 720 width (360),
        // so the right-aligned text stays clear of the bar.
        ui.racingUI.percentage = UiKit.Label("Percentage", parent, "", 30, TopCentre, new Vector2(-392f, -112f), new Vector2(100f, 40f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: new Vector2(1f, 0.5f));

        // The markers are made up front, with indices 0 to 11, and each starts inactive. Whoever
        // uses one must give it an owner and activate its holder.
        var markers = new FollowFillAmount[MarkerCount];
        for (int i = 0; i < MarkerCount; i++)
        {
            var holder = new GameObject("ProgressMarker" + i, track.transform, typeof(RectTransform));
            // The holder covers the whole track, so the dot inside it is placed in a space the
            // same size as the bar.
            UiKit.Stretch((RectTransform)holder.transform);
            // The colours here are only a starting guess by index. ProgressMarkerLook sets the
            // lasting colour from the owner's tag, so the player need not be marker 0.
            var dot = UiKit.Image("Dot", holder.transform, Centre, Vector2.Zero, new Vector2(30f, 30f), i == 0 ? Go : Paper, Sprite.Circle);
            dot.raycastTarget = false;
            // Despite its name this is the dark centre: 18 units over a 30-unit dot leaves a
            // coloured rim 6 wide.
            var ring = UiKit.Image("Ring", dot.transform, Centre, Vector2.Zero, new Vector2(18f, 18f), Ink, Sprite.Circle);
            ring.raycastTarget = false;
            var m = holder.AddComponent<FollowFillAmount>();
            m._bar = fill;
            m._ChildRect = dot.rectTransform;
            m.parentreCt = track.rectTransform;
            m.EdgeMargin = 0f;
            holder.AddComponent<ProgressMarkerLook>();
            holder.SetActive(false);
            markers[i] = m;
        }
        ui.PercentageViewer = markers;
    }

    static void BuildSigns(RaceUI ui, Transform parent)
    {
        var wrong = UiKit.Image("WrongWay", parent, TopCentre, new Vector2(0f, -300f), new Vector2(560f, 110f), Danger with { a = 0.92f }, Sprite.RoundedRect(0.3f));
        // The sign has two switches. Disabling the Image component hides only the plate, not its
        // child text, so the text object is deactivated separately below; showing the sign takes
        // both.
        wrong.enabled = false;
        ui.racingUI.wrongwayImage = wrong;
        var wrongText = UiKit.Label("WrongWayText", wrong.transform, "WRONG WAY", 62, Centre, Vector2.Zero, new Vector2(540f, 100f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
        ui.racingUI.wrongwayText = wrongText;
        wrongText.gameObject.SetActive(false);

        var yards = UiKit.Image("Yards500", parent, new Vector2(1f, 0.5f), new Vector2(-60f, 160f), new Vector2(250f, 140f), Gold, Sprite.RoundedRect(0.2f), pivot: new Vector2(1f, 0.5f));
        UiKit.Label("Yards500Text", yards.transform, "500\nYARDS", 46, Centre, Vector2.Zero, new Vector2(240f, 130f), Ink, TextAnchor.MiddleCenter, bold: true);
        // Here the whole object is switched off, which takes the child label with it. RaceUI
        // therefore keeps the GameObject and not the Image.
        yards.gameObject.SetActive(false);
        ui.yards500image = yards.gameObject;

        ui.racingUI.finishedText = UiKit.Label("FinishedText", parent, "", 120, Centre, new Vector2(0f, 120f), new Vector2(1400f, 160f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true);
    }

    static void BuildControls(RaceUI ui, Transform parent)
    {
        // The left-hand controls sit in a row from the bottom-left corner: brake x 60 to 290, left
        // 320 to 490, right 510 to 680. Changing one size or offset means checking its neighbours.
        ui.brakeButton = Pedal("Btn_Brake", parent, BottomLeft, new Vector2(60f, 60f), new Vector2(230f, 230f), Danger, SpriteIcon.ArrowDown, "BRAKE", ControlButtonKind.Brake, pivot: BottomLeft);
        ui.leftButton = Pedal("Btn_Left", parent, BottomLeft, new Vector2(320f, 60f), new Vector2(170f, 170f), Deep, SpriteIcon.ArrowLeft, "", ControlButtonKind.Left, pivot: BottomLeft);
        ui.rightButton = Pedal("Btn_Right", parent, BottomLeft, new Vector2(510f, 60f), new Vector2(170f, 170f), Deep, SpriteIcon.ArrowRight, "", ControlButtonKind.Right, pivot: BottomLeft);
        ui.gasButton = Pedal("Btn_Gas", parent, BottomRight, new Vector2(-60f, 60f), new Vector2(230f, 290f), Go, SpriteIcon.ArrowUp, "GAS", ControlButtonKind.Gas, pivot: BottomRight);

        // Nitro: a round button left of the gas inside a ring that shows the reserve, and the main bar above both.
        var ringBack = UiKit.Image("NitroRingBack", parent, BottomRight, new Vector2(-306f, 56f), new Vector2(198f, 198f), new Color(0f, 0f, 0f, 0.45f), Sprite.Circle, pivot: BottomRight);
        ringBack.raycastTarget = false;
        // Registering the backing is enough to cover the ring as well, since the ring is its
        // child. The nitro button is a separate object and is not in this list.
        ui.touchOnlyGauges.Add(ringBack.gameObject);
        var ring = UiKit.Image("NitroRing", ringBack.transform, Centre, Vector2.Zero, new Vector2(198f, 198f), NitroFrom, Sprite.Circle);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // fillOrigin is a plain integer whose meaning depends on the fill method, hence the cast
        // from the radial enum here and the bare 0 on the horizontal bars.
        ring.fillOrigin = (int)Origin360.Top;
        ring.fillAmount = 1f;
        ring.raycastTarget = false;
        // Created after the ring so that it draws on top. The ring is 198 wide and the button 170,
        // and their offsets (-306, 56 and -320, 70) differ by 14, so an even 14-unit rim of
        // reserve shows all round.
        var nitroBtn = Pedal("Btn_Nitro", parent, BottomRight, new Vector2(-320f, 70f), new Vector2(170f, 170f), Deep, SpriteIcon.Nitro, "", ControlButtonKind.Nitro, pivot: BottomRight, sprite: Sprite.Circle);
        // Overrides the 0.8 alpha that Pedal gives its buttons, making this one more solid against
        // the ring behind it. The Image is there because Pedal adds the ControlButton to the
        // image's own object.
        nitroBtn.GetComponent<Image>()!.color = Deep with { a = 0.95f };
        ui.nitroButton = nitroBtn;

        // The gas pedal's top edge is at 60 + 290 = 350, so starting at 380 leaves 30 units
        // between them. The inner bar is 8 smaller in each direction, which leaves a 4-unit
        // border.
        var barBack = UiKit.Image("NitroBarBack", parent, BottomRight, new Vector2(-60f, 380f), new Vector2(430f, 34f), new Color(0f, 0f, 0f, 0.55f), Sprite.RoundedRect(0.5f), pivot: BottomRight);
        var bar = UiKit.Image("NitroBar", barBack.transform, Centre, Vector2.Zero, new Vector2(422f, 26f), Paper, Sprite.RoundedGradient(0.5f, NitroFrom, NitroTo, GradientDirection.Horizontal));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.fillAmount = 1f;
        bar.raycastTarget = false;
        var icon = UiKit.Image("NitroIcon", barBack.transform, new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(48f, 48f), NitroFrom, Sprite.Icon(SpriteIcon.Nitro));
        icon.raycastTarget = false;
        UiKit.Label("NitroCaption", barBack.transform, "NITRO", 26, TopRight, new Vector2(-6f, 4f), new Vector2(200f, 34f), Muted, TextAnchor.LowerRight, bold: true, pivot: BottomRight);
        ui.vehicleUI.nitroBar = bar;

        // The second mirror: a slim strip along the bottom edge, so the reserve reads at a glance.
        var strip = UiKit.Image("NitroStrip", parent, BottomCentre, new Vector2(0f, 10f), new Vector2(600f, 10f), NitroFrom, Sprite.RoundedGradient(0.5f, NitroFrom, NitroTo, GradientDirection.Horizontal), pivot: BottomCentre);
        strip.type = ImageType.Filled;
        strip.fillMethod = FillMethod.Horizontal;
        strip.fillOrigin = 0;
        strip.fillAmount = 1f;
        strip.raycastTarget = false;
        // The main bar is held apart in vehicleUI.nitroBar, while these two are listed as its
        // copies. All three start at a fill of 1, so they agree before the first update.
        ui.nitroBarMirrors = new List<Image> { ring, strip };

        // Has to follow the assignments above, because it takes the finished buttons from ui. The
        // steering buttons are not passed.
        RaceButtonHandlers.Bind(ui.gasButton, ui.brakeButton, ui.nitroButton);
    }

    static void BuildHealthBar(RaceUI ui, Transform parent)
    {
        var back = UiKit.Image("HealthBarBack", parent, TopLeft, new Vector2(40f, -226f), new Vector2(330f, 26f), new Color(0f, 0f, 0f, 0.55f), Sprite.RoundedRect(0.5f), pivot: TopLeft);
        var bar = UiKit.Image("PlayerHealthBar", back.transform, Centre, Vector2.Zero, new Vector2(322f, 18f), Paper, Sprite.RoundedGradient(0.5f, new Color(1f, 0.45f, 0.35f), Danger, GradientDirection.Horizontal));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        bar.raycastTarget = false;
        // The object itself must stay active, because FollowEnabled lives on it and an inactive
        // object gets no LateUpdate. The bar and backdrop are hidden through their enabled flags
        // instead.
        back.gameObject.SetActive(true);
        bar.enabled = false;
        back.enabled = false;
        // The opponents handler switches the bar on for police levels; the backdrop follows it.
        back.gameObject.AddComponent<FollowEnabled>().source = bar;
        ui.playerHealthBar = bar;
    }

    static void BuildMessages(RaceUI ui, Transform parent)
    {
        var back = UiKit.Image("InfoBack", parent, TopCentre, new Vector2(0f, -180f), new Vector2(980f, 84f), PanelFill, Sprite.RoundedRect(0.45f));
        back.gameObject.SetActive(false);
        ui.racingUI.InfoBack = back.gameObject;
        // A sibling of the backdrop and not its child, created later so that it draws in front.
        // Hiding InfoBack does not hide this text, so a message has to be cleared as well as its
        // backdrop.
        ui.racingUI.raceInfo = UiKit.Label("RaceInfo", parent, "", 48, TopCentre, new Vector2(0f, -180f), new Vector2(960f, 80f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
    }

    static void BuildCountdown(RaceUI ui, Transform parent)
    {
        // A holder keeps the text's own local position at the origin, where the countdown puts it back each step.
        var holder = UiKit.Rect("CountdownHolder", parent, Centre, new Vector2(0f, 80f), new Vector2(1200f, 300f));
        var t = UiKit.Label("Countdown", holder.transform, "", 220, Centre, Vector2.Zero, new Vector2(1200f, 300f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true);
        t.outlineDistance = 6f;
        // Starts at zero alpha, so the text stays invisible until something raises it, even if a
        // string is set first.
        t.color = Gold with { a = 0f };
        ui.racingUI.countdown = t;
        ui.countDownAnim = Clips.AddFadeAnimator(t.gameObject, clip: Clips.FadeAndScale(1.6f, 1.8f, 1f));
    }

    static void BuildSounds(RaceUI ui, Transform parent)
    {
        var group = new GameObject("BgSounds", parent);
        ui.BgSound = new GameObject[4];
        for (int i = 0; i < ui.BgSound.Length; i++)
        {
            var s = new GameObject("BgSound" + i, group.transform);
            // Only the first of the four objects starts switched on. They are created bare, with
            // no audio component added at this point.
            s.SetActive(i == 0);
            ui.BgSound[i] = s;
        }
    }

    /// <summary>
    /// Makes one on-screen button: a tinted background image carrying the ControlButton and
    /// PressedLook, with an icon and an optional caption as children. An empty caption creates no
    /// label and leaves the icon centred. The caller stores the result, and without a sprite the
    /// button gets a rounded gradient.
    /// </summary>
    static ControlButton Pedal(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, SpriteIcon icon, string caption,
        ControlButtonKind kind, Vector2? pivot = null, Sprite? sprite = null)
    {
        var img = UiKit.Image(name, parent, anchor, position, size, fill with { a = 0.78f }, sprite ?? Sprite.RoundedGradient(0.26f, Color.White, new Color(0.78f, 0.78f, 0.84f)), pivot);
        img.color = fill with { a = 0.8f };
        var b = img.gameObject.AddComponent<ControlButton>();
        b.kind = kind;
        img.gameObject.AddComponent<PressedLook>();
        // The shorter side sets the icon size so that it stays square on an oblong pedal. Gas is
        // 230 by 290, so s is 230: the icon is 115 across and moves up 23 to make room for the
        // caption. A 170 button without a caption gets an 85 icon at its centre.
        float s = MathF.Min(size.X, size.Y);
        var ic = UiKit.Image(name + "Icon", img.transform, Centre, new Vector2(0f, caption.Length > 0 ? s * 0.1f : 0f), new Vector2(s * 0.5f, s * 0.5f), Paper, Sprite.Icon(icon));
        // The icon must not take the pointer, or a press on the middle of the pedal would hit it
        // and not the button's own image.
        ic.raycastTarget = false;
        if (caption.Length > 0)
            UiKit.Label(name + "Text", img.transform, caption, 36, BottomCentre, new Vector2(0f, 18f), new Vector2(size.X, 46f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: BottomCentre)
                .outlineDistance = 2f;
        return b;
    }
}

/// <summary>Darkens and shrinks an on-screen pedal a little while it is held.</summary>
public class PressedLook : Behaviour
{
    [NotCopied] ControlButton? _button;
    /// <summary>
    /// The state last applied to the scale. It starts false, matching a button at its normal size.
    /// </summary>
    [NotCopied] bool _shown;

    /// <summary>
    /// Only the scale is changed here; the colour is left alone. A missing ControlButton counts as
    /// not held, and the lookup is tried again next frame.
    /// </summary>
    public override void LateUpdate()
    {
        _button ??= GetComponent<ControlButton>();
        bool held = _button != null && _button.pressed;
        // Writes the scale only when the state flips, so a steady hold or release costs nothing
        // more.
        if (held == _shown) return;
        _shown = held;
        // Release sets the scale to exactly one instead of restoring an earlier value, so a button
        // with another resting scale would lose it after its first press.
        transform.localScale = held ? new Vector3(0.93f, 0.93f, 1f) : Vector3.One;
    }
}

/// <summary>Shows a graphic (a backdrop, a caption) exactly while another graphic is enabled.</summary>
public class FollowEnabled : Behaviour
{
    public Graphic? source;
    [NotCopied] Graphic? _self;

    /// <summary>
    /// Polls each frame, so a change to the source shows at the next LateUpdate. Only the enabled
    /// flag is copied, not whether the source's object is active. With no source, the graphic keeps
    /// its current state.
    /// </summary>
    public override void LateUpdate()
    {
        _self ??= GetComponent<Graphic>();
        if (_self != null && source != null) _self.enabled = source.enabled;
    }
}

/// <summary>Colours a progress marker: the player's green and in front, opponents' white.</summary>
public class ProgressMarkerLook : Behaviour
{
    static readonly Color PlayerColor = new(0.22f, 0.78f, 0.38f);
    [NotCopied] FollowFillAmount? _marker;
    /// <summary>
    /// Set once the colour has been applied. A marker given a different owner later keeps its first
    /// look.
    /// </summary>
    [NotCopied] bool _done;

    public override void LateUpdate()
    {
        if (_done) return;
        _marker ??= GetComponent<FollowFillAmount>();
        var owner = _marker?.owner;
        // Leaves without setting _done, so the check repeats each frame until an owner is
        // assigned. A non-null owner also proves _marker is non-null, which is what the ! relies
        // on.
        if (owner == null || _marker!._ChildRect == null) return;
        var dot = _marker._ChildRect.GetComponent<Image>();
        if (dot != null) dot.color = owner.CompareTag("Player") ? PlayerColor : UiKit.Paper;
        // Moves the whole holder to the end of the track's children, so the player's dot draws
        // over opponents level with it.
        if (owner.CompareTag("Player")) transform.SetAsLastSibling();
        _done = true;
    }
}
