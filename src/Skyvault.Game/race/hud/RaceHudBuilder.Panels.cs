/*
 * Builds the race screen's widgets in code and hands them to the objects that drive them: most
 * references go into fields of RaceUI, the rest into page components added to the panels. Buttons
 * are bound by method name to RaceUI or to the panel's own component, so that component has to
 * exist before its buttons are made. Panels are built active and switched off at the end, and
 * other code shows them. ResultsTable supplies the rows for the starting grid, the lost race and
 * the won race. At run time FinishSequence steps through the won-race panel once it is enabled,
 * and PrefixText decorates a label there.
 */
using System.Numerics;
using Skyvault.Engine;
using static Skyvault.Game.UiKit;

namespace Skyvault.Game;

// The rest of the race screen: standings, banners, speedometer and drift read-outs on the race
// panel, and the panels that open around the race (pause, settings, offers, result pages).
public static partial class RaceHudBuilder
{
    /// <summary>Rows of the standings and results tables: more than any grid holds.</summary>
    public const int TableRows = 8;

    /// <summary>
    /// The dim colour shared by the starting grid, help, pause and settings panels; the two kinds
    /// of offer and the fail page pass their own colours, so a change here does not reach them.
    /// </summary>
    static readonly Color Dim = new(0f, 0.01f, 0.05f, 0.66f);
    /// <summary>Result pages sit right of centre: the medium ad banner takes the top-left corner while they show.</summary>
    static readonly Vector2 BesideTheBanner = new(240f, 0f);

    // ------------------------------------------------------------------ on the race panel

    static void BuildStandings(RaceUI ui, Transform parent)
    {
        // Rows are 40 high on a pitch of 44, which leaves a gap of 4. The holder is 8 × 44 = 352
        // high, so a new pitch has to be changed both here and in the row offset below.
        var list = UiKit.Rect("Standings", parent, TopRight, new Vector2(-40f, -320f), new Vector2(400f, TableRows * 44f), TopRight);
        for (int i = 0; i < TableRows; i++)
        {
            var row = UiKit.Image("StandingRow" + (i + 1), list, TopRight, new Vector2(0f, -i * 44f), new Vector2(400f, 40f), PanelFill, Sprite.RoundedRect(0.4f), TopRight);
            row.raycastTarget = false;
            var pos = UiKit.Label("Position", row.transform, (i + 1).ToString(), 28, MiddleLeft, new Vector2(14f, 0f), new Vector2(44f, 38f), Paper, TextAnchor.MiddleCenter, bold: true, pivot: MiddleLeft);
            var name = UiKit.Label("Name", row.transform, "", 26, MiddleLeft, new Vector2(66f, 0f), new Vector2(320f, 38f), Paper, TextAnchor.MiddleLeft, pivot: MiddleLeft);
            // Rows are added from the top down, so list index i is place i + 1. The place number
            // is written once, when the label is made, and the name is left for the filling code.
            // Reordering the list would therefore put names beside the wrong numbers.
            ui.racingUI.inRaceStandings.Add(new RaceUI.RacerInfoUI { position = pos, name = name });
            // Starts hidden, so a race with fewer than eight racers shows no empty rows unless the
            // filling code switches them on.
            row.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The four banners share one position and size, so two enabled together would lie on top of
    /// each other. Code that shows one has to see that the others are off.
    /// </summary>
    static void BuildBanners(RaceUI ui, Transform parent)
    {
        Image Banner(string name, string text, Color color)
        {
            var img = UiKit.Image(name, parent, TopCentre, new Vector2(0f, -300f), new Vector2(900f, 120f), color with { a = 0.9f }, Sprite.RoundedRect(0.3f));
            img.raycastTarget = false;
            // A banner is hidden by disabling its image while its object stays active, so it is
            // shown through image.enabled and not through SetActive.
            img.enabled = false;
            var t = UiKit.Label(name + "Text", img.transform, text, 64, Centre, Vector2.Zero, new Vector2(880f, 110f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
            t.enabled = false;
            // RaceUI receives the image alone and has no field for the text. The text is tied to
            // the image through this component's source, so callers need to switch just one thing.
            t.gameObject.AddComponent<FollowEnabled>().source = img;
            return img;
        }
        ui.racingUI.circutimage = Banner("CircuitBanner", "CIRCUIT RACE", Deep);
        ui.racingUI.cprace = Banner("CheckpointBanner", "CHECKPOINT RACE", Sky);
        ui.racingUI.knockoutrace = Banner("KnockoutBanner", "ELIMINATION", Danger);
        ui.racingUI.finish1stimage = Banner("FinishFirstBanner", "FINISH IN THE TOP 3!", AccentDark);
    }

    static void BuildSpeedometer(RaceUI ui, Transform parent)
    {
        // The three discs are stacked from large to small, each made after the one it lies on. Of
        // the ring, (270 - 248) / 2 = 11 units stay visible around the face; making the face first
        // would let the ring cover it.
        var dial = UiKit.Deco("Speedometer", parent, BottomCentre, new Vector2(0f, 34f), new Vector2(300f, 300f), new Color(0f, 0f, 0f, 0.5f), Sprite.Circle, BottomCentre);
        UiKit.Deco("DialRing", dial.transform, Centre, Vector2.Zero, new Vector2(270f, 270f), Sky with { a = 0.35f }, Sprite.Circle);
        UiKit.Deco("DialFace", dial.transform, Centre, Vector2.Zero, new Vector2(248f, 248f), Ink with { a = 0.9f }, Sprite.Circle);
        // The needle pivots at the dial's centre; at rest it points down-left.
        var needle = UiKit.Deco("Needle", dial.transform, Centre, Vector2.Zero, new Vector2(110f, 8f), Accent, Sprite.RoundedRect(0.5f), new Vector2(1f, 0.5f));
        // The pivot (1, 0.5) is the bar's right end and sits on the dial's centre, so without
        // rotation the needle reaches 110 units to the left, inside the face's radius of 124.
        // Turning this rectangle sweeps it around the centre; a different pivot would make it
        // swing off the hub.
        ui.vehicleUI.needle = needle.rectTransform;
        // Made after the needle so that it covers the needle's pivot end.
        UiKit.Deco("Hub", dial.transform, Centre, Vector2.Zero, new Vector2(30f, 30f), Paper, Sprite.Circle);
        ui.vehicleUI.currentSpeed = UiKit.Label("Speed", dial.transform, "0", 66, Centre, new Vector2(0f, -52f), new Vector2(240f, 72f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
        ui.vehicleUnitText = UiKit.Label("SpeedUnit", dial.transform, "KM/H", 24, Centre, new Vector2(0f, -96f), new Vector2(200f, 30f), Muted, TextAnchor.MiddleCenter, bold: true);
        var gear = UiKit.Deco("GearBadge", dial.transform, Centre, new Vector2(0f, 62f), new Vector2(64f, 52f), Deep, Sprite.RoundedRect(0.3f));
        ui.vehicleUI.currentGear = UiKit.Label("Gear", gear.transform, "1", 40, Centre, Vector2.Zero, new Vector2(64f, 52f), Gold, TextAnchor.MiddleCenter, bold: true);
    }

    static void BuildDriftPanel(RaceUI ui, Transform parent)
    {
        // In a drift race the points take the position card's corner.
        var panel = UiKit.Image("DriftPanel", parent, TopLeft, new Vector2(40f, -40f), new Vector2(400f, 330f), PanelFill, Sprite.RoundedRect(0.12f), TopLeft);
        // The panel is only a backdrop, so it is kept from catching clicks and touches meant for
        // what lies beneath it.
        panel.raycastTarget = false;
        var t = panel.transform;
        UiKit.Label("DriftCaption", t, "DRIFT", 28, TopLeft, new Vector2(24f, -14f), new Vector2(200f, 36f), Muted, TextAnchor.MiddleLeft, bold: true, pivot: TopLeft);
        ui.driftUI.totalDriftPoints = UiKit.Label("TotalDriftPoints", t, "0 Pts", 56, TopLeft, new Vector2(24f, -50f), new Vector2(360f, 64f), Paper, TextAnchor.MiddleLeft, bold: true, outline: true, pivot: TopLeft);
        ui.driftUI.currentDriftPoints = UiKit.Label("CurrentDriftPoints", t, "", 38, TopLeft, new Vector2(24f, -116f), new Vector2(260f, 46f), Gold, TextAnchor.MiddleLeft, bold: true, pivot: TopLeft);
        ui.driftUI.driftMultiplier = UiKit.Label("DriftMultiplier", t, "", 38, TopRight, new Vector2(-24f, -116f), new Vector2(110f, 46f), Accent, TextAnchor.MiddleRight, bold: true, pivot: TopRight);
        ui.driftUI.driftStatus = UiKit.Label("DriftStatus", t, "", 30, TopLeft, new Vector2(24f, -166f), new Vector2(360f, 40f), Go, TextAnchor.MiddleLeft, bold: true, pivot: TopLeft);
        // The order matters: targets[0], [1] and [2] are handed to the gold, silver and bronze
        // fields below by index, so swapping entries here would put the points under the wrong
        // medal colour.
        var medals = new[] { ("Gold", Gold), ("Silver", new Color(0.8f, 0.84f, 0.9f)), ("Bronze", new Color(0.85f, 0.55f, 0.3f)) };
        Text?[] targets = new Text?[3];
        for (int i = 0; i < 3; i++)
        {
            var (name, color) = medals[i];
            // Columns start at x = 24, 146 and 268. The last label is 118 wide and ends at 386,
            // inside the panel's 400; a fourth medal would need a narrower pitch.
            float x = 24f + i * 122f;
            UiKit.Deco(name + "Medal", t, BottomLeft, new Vector2(x, 70f), new Vector2(34f, 34f), color, Sprite.Circle, BottomLeft);
            targets[i] = UiKit.Label(name + "Points", t, "", 26, BottomLeft, new Vector2(x, 24f), new Vector2(118f, 36f), color, TextAnchor.MiddleLeft, bold: true, pivot: BottomLeft);
        }
        ui.driftUI.goldPoints = targets[0];
        ui.driftUI.silverPoints = targets[1];
        ui.driftUI.bronzePoints = targets[2];
        ui.driftUI.driftPanel = panel.gameObject;
        // Off by default, as it shares the top-left corner with the position card. The reference
        // stored just above is what lets other code switch it on.
        panel.gameObject.SetActive(false);
    }

    static void BuildPauseButton(RaceUI ui, Transform parent)
    {
        // No pivot is passed here, so the next statement sets it to the same corner as the anchor.
        // The offset (-40, -40) then runs from the screen's corner to the button's own top-right
        // corner, leaving a margin of 40 on both sides.
        var b = UiKit.ActionButton("Btn_Pause", parent, "", new Vector2(-40f, -40f), new Vector2(100f, 100f), Deep, SpriteIcon.Pause, ui, nameof(RaceUI.PauseResume), anchor: TopRight);
        ((RectTransform)b.transform).pivot = TopRight;
        // Space is the handbrake while racing: the pause button keeps out of keyboard navigation.
        b.KeepOutOfNavigation();
    }

    // ------------------------------------------------------------------ panels

    static void BuildStartingGrid(RaceUI ui, Transform parent)
    {
        var (panel, card) = UiKit.Modal("StartingGridPanel", parent, new Vector2(900f, 560f), Dim);
        UiKit.Label("Title", card, "STARTING GRID", 64, TopCentre, new Vector2(0f, -30f), new Vector2(860f, 80f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        // The rows come without times, so bestLapTime and totalTime are not set on them. Code that
        // fills the starting grid must not count on those two labels.
        ui.startingGrid.AddRange(ResultsTable(card, new Vector2(0f, -120f), 800f, withTimes: false));
        ui.startingGridPanel = panel;
        panel.SetActive(false);
    }

    static void BuildHelpPanel(RaceUI ui, Transform parent)
    {
        var (panel, card) = UiKit.Modal("HelpPanel", parent, new Vector2(1000f, 560f), Dim);
        UiKit.Label("Title", card, "HOW TO RACE", 70, TopCentre, new Vector2(0f, -36f), new Vector2(940f, 90f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        // The keys are written out as plain text and are not read from the input code, so a
        // changed key binding has to be changed here by hand, and in the pause panel's hint as
        // well.
        UiKit.Label("Text", card, "W / Up: gas    S / Down: brake    A D / arrows: steer\nShift: nitro    Space: handbrake    C: camera    Esc: pause",
            34, Centre, new Vector2(0f, 20f), new Vector2(920f, 160f), Paper, TextAnchor.MiddleCenter, wrap: true);
        UiKit.ActionButton("Btn_HelpContinue", card, "GOT IT", new Vector2(0f, 50f), new Vector2(400f, 110f), Go, SpriteIcon.Check, ui, nameof(RaceUI.HelpContinueClick));
        ui.HelpPanel = panel;
        panel.SetActive(false);
    }

    static void BuildPausePanel(RaceUI ui, Transform parent)
    {
        var (panel, card) = UiKit.Modal("PausePanel", parent, new Vector2(1000f, 760f), Dim, position: new Vector2(60f, 0f));
        UiKit.Label("Title", card, "PAUSED", 96, TopCentre, new Vector2(0f, -30f), new Vector2(900f, 120f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        // Calls the same method as the pause button on the race panel, so PauseResume itself has
        // to tell pausing from resuming. As the default button it is the one keyboard users land
        // on.
        UiKit.ActionButton("Btn_Resume", card, "RESUME", new Vector2(0f, -220f), new Vector2(520f, 110f), Go, SpriteIcon.Play, ui, nameof(RaceUI.PauseResume), anchor: TopCentre).MarkDefault();
        UiKit.ActionButton("Btn_Restart", card, "RESTART", new Vector2(-200f, -350f), new Vector2(370f, 100f), Accent, SpriteIcon.Restart, ui, nameof(RaceUI.Restart), anchor: TopCentre);
        UiKit.ActionButton("Btn_Settings", card, "SETTINGS", new Vector2(200f, -350f), new Vector2(370f, 100f), Deep, SpriteIcon.Gear, ui, nameof(RaceUI.SettingsClick), anchor: TopCentre);

        UiKit.Label("ControlsCaption", card, "ON-SCREEN CONTROLS", 28, TopCentre, new Vector2(0f, -470f), new Vector2(700f, 36f), Muted, TextAnchor.MiddleCenter, bold: true, pivot: TopCentre);
        // Added before the control buttons because their listeners take this component as their
        // target.
        var page = panel.AddComponent<PausePage>();
        // The position in this array is the number handed to ChangeControls and also the index in
        // ControlButtons: 0 arrows, 1 touch, 2 tilt. Reordering the entries changes what each
        // button selects, not just where it stands.
        var names = new[] { ("Btn_ControlArrows", "ARROWS"), ("Btn_ControlTouch", "TOUCH"), ("Btn_ControlTilt", "TILT") };
        page.ControlButtons = new Image?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiKit.Button(names[i].Item1, card, names[i].Item2, TopCentre, new Vector2(-250f + i * 250f, -540f), new Vector2(220f, 80f), null, Deep, fontSize: 32, pivot: TopCentre);
            // The index is passed as a value when the listener is added, so each button keeps its
            // own number. A lambda reading i would share the loop's one variable and see 3 for all
            // three buttons.
            b.onClick.AddPersistentListener(page, nameof(PausePage.ChangeControls), i);
            page.ControlButtons[i] = b.GetComponent<Image>();
        }
        UiKit.ActionButton("Btn_Exit", card, "QUIT TO MENU", new Vector2(0f, 40f), new Vector2(520f, 96f), Danger, SpriteIcon.Home, ui, nameof(RaceUI.Exit));
        // Parented to the panel and not to the card, so its offset of 60 is measured from the
        // panel's bottom edge and the hint stays outside the card.
        UiKit.Label("Keys", panel.transform, "Esc / P  resume      R  restart", 30, BottomCentre, new Vector2(0f, 60f), new Vector2(900f, 40f), Muted, TextAnchor.MiddleCenter);
        ui.pausePanel = panel;
        panel.SetActive(false);
    }

    static void BuildSettingsPanel(RaceUI ui, Transform parent)
    {
        var (panel, card) = UiKit.Modal("SettingsPanel", parent, new Vector2(900f, 500f), Dim);
        UiKit.Label("Title", card, "SETTINGS", 80, TopCentre, new Vector2(0f, -30f), new Vector2(860f, 100f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        UiKit.Label("VolumeCaption", card, "MASTER VOLUME", 32, Centre, new Vector2(0f, 70f), new Vector2(700f, 40f), Muted, TextAnchor.MiddleCenter, bold: true);
        ui.masterVolume = UiKit.Slider("MasterVolume", card, Centre, new Vector2(-40f, 10f), new Vector2(560f, 44f), Accent);
        var pct = UiKit.Label("MasterVolumeValue", card, "", 34, Centre, new Vector2(320f, 10f), new Vector2(120f, 44f), Paper, TextAnchor.MiddleRight, bold: true);
        var slider = ui.masterVolume;
        // This listener writes the percentage and nothing else; it does not store the volume. A
        // value of 0.734 shows as "73 %". The label starts empty and gets its text when the slider
        // reports a change, so the slider's value should be set after this line has run.
        slider.onValueChanged.AddListener(v => pct.text = MathF.Round(v * 100f) + " %");
        UiKit.Label("VolumeKeys", card, "Left / Right change the volume", 24, Centre, new Vector2(0f, -40f), new Vector2(700f, 32f), Muted, TextAnchor.MiddleCenter);
        UiKit.ActionButton("Btn_SettingsClose", card, "BACK", new Vector2(0f, 50f), new Vector2(400f, 110f), Deep, SpriteIcon.ArrowLeft, ui, nameof(RaceUI.SettingsClose)).MarkDefault();
        ui.settingsPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds one offer from the given texts. Unlike the neighbouring builders it does not touch
    /// RaceUI: it returns the hidden panel, and the caller has to keep the reference. That lets the
    /// same layout serve several offers with their own name and wording.
    /// </summary>
    static GameObject BuildContinueOffer(Transform parent, string name, string title, string message, string continueLabel)
    {
        var (panel, card) = UiKit.Modal(name, parent, new Vector2(1000f, 620f), new Color(0f, 0f, 0f, 0.62f), Danger);
        // Lives on the panel itself and is the target of both buttons, so each offer answers for
        // itself. It has to be added before the buttons are made.
        var offer = panel.AddComponent<FailWatchHandler>();
        var titleText = UiKit.Label("Title", card, title, 100, TopCentre, new Vector2(0f, -36f), new Vector2(900f, 120f), Accent, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        var msg = UiKit.Label("Message", card, message, 40, Centre, new Vector2(0f, 70f), new Vector2(820f, 120f), Paper, TextAnchor.MiddleCenter, wrap: true);
        var bar = UiKit.Bar("CountdownBar", card, Centre, new Vector2(0f, -40f), new Vector2(760f, 30f), Gold, Danger, 0.1f);
        offer.FIllImage = bar;
        var go = UiKit.ActionButton("Btn_Continue", card, continueLabel, new Vector2(-210f, 60f), new Vector2(390f, 120f), Go, SpriteIcon.Play, offer, nameof(FailWatchHandler.OnSuccess));
        go.MarkDefault();
        var quit = UiKit.ActionButton("Btn_GiveUp", card, "GIVE UP", new Vector2(210f, 60f), new Vector2(390f, 120f), Deep, SpriteIcon.Cross, offer, nameof(FailWatchHandler.MakeFAil));
        // Lists the offer's visible pieces for the handler. UiKit.Bar returns the fill image, so
        // the bar's parent is listed to take the frame along with the fill; this relies on the
        // fill having a parent. Anything added to the card that should behave like these five has
        // to be added here too.
        offer.objectsType0 = new[] { titleText.gameObject, msg.gameObject, bar.transform.parent!.gameObject, go.gameObject, quit.gameObject };
        panel.SetActive(false);
        return panel;
    }

    static void BuildNitroOffer(RaceUI ui, Transform parent)
    {
        var (panel, card) = UiKit.Modal("NitroPopPanel", parent, new Vector2(960f, 700f), new Color(0f, 0f, 0f, 0.55f), Sky);
        var glow = UiKit.Deco("NitroGlow", card, TopCentre, new Vector2(0f, -40f), new Vector2(190f, 190f), Sky, Sprite.Circle, TopCentre);
        // A child of the glow, so the icon stays centred on the disc wherever the disc is moved.
        UiKit.Deco("NitroIcon", glow.transform, Centre, Vector2.Zero, new Vector2(120f, 120f), Paper, Sprite.Icon(SpriteIcon.Nitro));
        UiKit.Label("Title", card, "NITRO READY", 80, TopCentre, new Vector2(0f, -240f), new Vector2(900f, 100f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        UiKit.Label("Message", card, "Hold Shift (or the nitro button) to boost.\nBlue pickups on the track refill it.", 36, Centre, new Vector2(0f, -60f), new Vector2(860f, 110f), Paper, TextAnchor.MiddleCenter, wrap: true);
        // The default is the button that closes the offer, so a confirming key press goes back to
        // the race and does not start a video.
        UiKit.ActionButton("Btn_NitroOfferClose", card, "LET'S RACE", new Vector2(-220f, 60f), new Vector2(400f, 120f), Accent, SpriteIcon.Play, ui, nameof(RaceUI.CloseNitroPop)).MarkDefault();
        UiKit.ActionButton("Btn_WatchForNitro", card, "FULL TANK", new Vector2(220f, 60f), new Vector2(400f, 120f), Sky, SpriteIcon.Nitro, ui, nameof(RaceUI.WatchForNitroClick));
        UiKit.Label("WatchHint", card, "watch a short video", 26, BottomCentre, new Vector2(220f, 24f), new Vector2(400f, 32f), Muted, TextAnchor.MiddleCenter);
        ui.NitroPopPanel = panel;
        panel.SetActive(false);
    }

    // ------------------------------------------------------------------ the lost race

    static void BuildFailPage(RaceUI ui, Transform parent)
    {
        var (panel, card) = UiKit.Modal("FailRacePanel", parent, new Vector2(1400f, 960f), new Color(0.10f, 0.0f, 0.02f, 0.7f), Danger, BesideTheBanner);
        // Two objects drive this page: RaceUI holds the titles, the reason and the position block,
        // while this component holds the message, time, results and buttons. Some widgets are
        // given to both, so a change made through one is visible through the other.
        var page = panel.AddComponent<LevelFailPageHandler>();
        ui.failTitle = UiKit.Label("FailTitle", card, "RACE LOST", 88, TopCentre, new Vector2(0f, -30f), new Vector2(1300f, 110f), Danger, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        // Takes exactly the place of FailTitle and starts hidden. Code that shows one title has to
        // hide the other, or the two texts are drawn over each other.
        ui.eliminatedtitle = UiKit.Label("EliminatedTitle", card, "ELIMINATED", 88, TopCentre, new Vector2(0f, -30f), new Vector2(1300f, 110f), Danger, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre).gameObject;
        ui.eliminatedtitle.SetActive(false);
        // The same object as failTitle, and page.Title below is the same one again; switching off
        // any of the three hides the title for all.
        ui.lftitle = ui.failTitle.gameObject;
        page.Mssg = UiKit.Label("Mssg", card, "Better luck next time!", 40, TopCentre, new Vector2(0f, -140f), new Vector2(1300f, 100f), Gold, TextAnchor.MiddleCenter, bold: true, pivot: TopCentre, wrap: true);
        ui.failReason = UiKit.Label("FailReason", card, "", 34, TopCentre, new Vector2(0f, -236f), new Vector2(1300f, 50f), Paper, TextAnchor.MiddleCenter, pivot: TopCentre, wrap: true);

        // Where the player finished, and the time, on the left; the standings on the right.
        var pos = UiKit.Rect("LFPosObj", card, TopLeft, new Vector2(60f, -310f), new Vector2(360f, 300f), TopLeft);
        ui.lfposstitle = UiKit.Label("LFPosTitle", pos, "YOU FINISHED", 32, TopCentre, Vector2.Zero, new Vector2(360f, 40f), Muted, TextAnchor.MiddleCenter, bold: true, pivot: TopCentre).gameObject;
        ui.LFPosTxt = UiKit.Label("LFPosTxt", pos, "", 150, TopCentre, new Vector2(-40f, -40f), new Vector2(220f, 170f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopCentre);
        ui.LFPosTypeTxt = UiKit.Label("LFPosTypeTxt", pos, "TH", 56, TopCentre, new Vector2(110f, -60f), new Vector2(120f, 80f), Gold, TextAnchor.MiddleLeft, bold: true, outline: true, pivot: TopCentre);
        page.TimeTxt = UiKit.Label("LFTimeTxt", pos, "", 44, TopCentre, new Vector2(0f, -220f), new Vector2(360f, 56f), Paper, TextAnchor.MiddleCenter, bold: true, pivot: TopCentre);
        // The rank labels are shared and not copied: RaceUI and the page write to the same two
        // texts, and the last writer wins.
        page.RankTxt = ui.LFPosTxt;
        page.RankExtTxt = ui.LFPosTypeTxt;
        ui.LFPosObj = pos.gameObject;
        // The block starts hidden and takes its children with it. The time label is one of them,
        // so setting TimeTxt shows nothing until LFPosObj is switched on.
        pos.gameObject.SetActive(false);
        // Measured from the card's centre the table spans -230 to 630. The position block on the
        // left runs from -640 to -280, which leaves 50 between them; a wider table has to move
        // right or it will cover the rank.
        page.results = ResultsTable(card, new Vector2(200f, -310f), 860f, withTimes: true);

        page.RestartBtn = UiKit.ActionButton("Btn_Restart", card, "RESTART", new Vector2(-420f, 50f), new Vector2(380f, 116f), Accent, SpriteIcon.Restart, ui, nameof(RaceUI.Restart)).gameObject;
        // The page's field holds the object and not the button, so the button is fetched back from
        // it. ActionButton puts the two on the same object, which is what the ! relies on.
        page.RestartBtn.GetComponent<Button>()!.MarkDefault();
        page.HomeBtn = UiKit.ActionButton("Btn_Home", card, "MENU", new Vector2(0f, 50f), new Vector2(380f, 116f), Deep, SpriteIcon.Home, ui, nameof(RaceUI.HomeClick)).gameObject;
        // Goes to the page's own handler, unlike the two buttons before it, which call RaceUI.
        page.WatchVideoBtn = UiKit.ActionButton("Btn_WatchCoins", card, "+1000", new Vector2(420f, 50f), new Vector2(380f, 116f), Sky, SpriteIcon.Coin, page, nameof(LevelFailPageHandler.watchVideoBtnClick)).gameObject;
        page.Title = ui.failTitle.gameObject;
        // Has to come after the three buttons are made, since it copies their current references;
        // earlier it would hold nulls.
        page.Move_DY = new[] { page.RestartBtn, page.HomeBtn, page.WatchVideoBtn };
        // failRacePanel and LvlFailPageRef are two names for this one panel, so activating or
        // hiding it through either has the same effect.
        ui.failRacePanel = panel;
        ui.LvlFailPageRef = panel;
        panel.SetActive(false);
    }

    // ------------------------------------------------------------------ the won race

    static void BuildCompletePage(RaceUI ui, Transform parent)
    {
        // The parts below overlap and are stacked in the order they are made: dark backdrop,
        // finish texts, prize texts, second backdrop, page. The page comes last so that it lies on
        // top; moving a backdrop further down would cover what was made before it.
        var complete = UiKit.Group("RaceCompletePanel", parent);
        ui.raceCompletePanel = complete;
        var t = complete.transform;

        // The finish sequence: rank and time over a dark backdrop, then the prize, then the page.
        ui.blackbgfadeout = UiKit.FullImage("BlackBgFadeOut", t, new Color(0f, 0f, 0.02f, 0.72f)).gameObject;
        var finish = UiKit.Group("FinishTextGroup", t);
        ui.finishtextmeshgroup = finish;
        UiKit.Label("FinishedCaption", finish.transform, "FINISHED", 60, Centre, new Vector2(0f, 220f), new Vector2(1200f, 80f), Muted, TextAnchor.MiddleCenter, bold: true, outline: true);
        ui.playerrank = UiKit.Label("PlayerRank", finish.transform, "", 260, Centre, new Vector2(-70f, 40f), new Vector2(360f, 280f), Gold, TextAnchor.MiddleRight, bold: true, outline: true);
        ui.playerposssmall = UiKit.Label("PlayerPosSmall", finish.transform, "", 100, Centre, new Vector2(180f, 80f), new Vector2(200f, 140f), Gold, TextAnchor.MiddleLeft, bold: true, outline: true);
        ui.playertime = UiKit.Label("PlayerTime", finish.transform, "", 70, Centre, new Vector2(0f, -150f), new Vector2(1000f, 90f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
        var reward = UiKit.Group("RewardTextGroup", t);
        ui.rewardtextmeshgroup = reward;
        UiKit.Label("PrizeCaption", reward.transform, "PRIZE", 60, Centre, new Vector2(0f, 140f), new Vector2(1200f, 80f), Muted, TextAnchor.MiddleCenter, bold: true, outline: true);
        ui.playerreward = UiKit.Label("PlayerReward", reward.transform, "", 200, Centre, new Vector2(0f, -20f), new Vector2(1400f, 230f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true);
        // The prize, the second backdrop and the page start off, while the dark backdrop and the
        // finish texts stay on. Enabling the whole panel therefore shows the first step of the
        // sequence and nothing of the later ones.
        reward.SetActive(false);
        ui.whitebg = UiKit.FullImage("WhiteBg", t, new Color(0.05f, 0.08f, 0.2f, 0.72f)).gameObject;
        ui.whitebg.SetActive(false);

        // Uses PageCard and not Modal because the full-screen backdrops made above already darken
        // the race; the page brings just its card.
        var (pageObj, card) = PageCard("LevelCompletePage", t, new Vector2(1400f, 1000f));
        var page = pageObj.AddComponent<LvlCompletePageHandler>();
        page.Title = UiKit.Label("Title", card, "RACE COMPLETE", 80, TopCentre, new Vector2(0f, -24f), new Vector2(1600f, 100f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre).gameObject;

        var rank = UiKit.Rect("RankDetails", card, TopLeft, new Vector2(50f, -120f), new Vector2(880f, 200f), TopLeft);
        // The number is right-aligned and ends at x = 190, and the suffix is left-aligned from
        // 196, so they stay 6 apart whether the place has one digit or two.
        ui.PosTxt = UiKit.Label("PosTxt", rank, "", 150, TopLeft, new Vector2(0f, 0f), new Vector2(190f, 170f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopLeft);
        ui.PosTypeTxt = UiKit.Label("PosTypeTxt", rank, "", 60, TopLeft, new Vector2(196f, -20f), new Vector2(110f, 80f), Gold, TextAnchor.MiddleLeft, bold: true, outline: true, pivot: TopLeft);
        UiKit.Label("BestLapCaption", rank, "BEST LAP", 28, TopLeft, new Vector2(340f, -50f), new Vector2(200f, 36f), Muted, TextAnchor.MiddleLeft, bold: true, pivot: TopLeft);
        ui.BestLapTxt = UiKit.Label("BestLapTxt", rank, "", 44, TopLeft, new Vector2(340f, -90f), new Vector2(300f, 56f), Paper, TextAnchor.MiddleLeft, bold: true, pivot: TopLeft);
        page.RankDetails = rank.gameObject;

        var results = UiKit.Rect("RaceResultsPanel", card, TopLeft, new Vector2(40f, -330f), new Vector2(880f, 470f), TopLeft);
        // The holder already sits at the right place, so the table starts at its top-left corner.
        // Its 460 units of height fit the holder's 470. AddRange puts the rows into the list
        // RaceUI already has.
        ui.raceResults.AddRange(ResultsTable(results, new Vector2(0f, 0f), 880f, withTimes: true, anchor: TopLeft));
        ui.raceResultsPanel = results.gameObject;
        // Lies on the same rectangle as the race results and comes back hidden, so a drift race
        // has to switch this panel on and the other one off.
        ui.driftResultsPanel = BuildDriftResults(ui, card);

        // The coins of this win, on the right.
        var rewards = UiKit.Image("LevelRewardPopup", card, TopRight, new Vector2(-40f, -130f), new Vector2(390f, 330f), new Color(1f, 1f, 1f, 0.06f), Sprite.RoundedRect(0.1f), TopRight);
        rewards.raycastTarget = false;
        var r = rewards.transform;
        UiKit.Label("RewardsCaption", r, "REWARDS", 28, TopCentre, new Vector2(0f, -12f), new Vector2(340f, 36f), Muted, TextAnchor.MiddleCenter, bold: true, pivot: TopCentre);
        // RewardLine returns the value on the right, so RaceUI fills in amounts and the captions
        // stay fixed. The small detail lines for finish and boosters sit 32 units below their
        // captions; moving a line means moving its detail with it.
        ui.RewardTxt = RewardLine(r, "Level bonus", -60f);
        ui.TimerRewardTxt = RewardLine(r, "Finish", -120f);
        ui.TimerLCTxt = UiKit.Label("TimerLCTxt", r, "", 24, TopLeft, new Vector2(24f, -152f), new Vector2(200f, 30f), Muted, TextAnchor.MiddleLeft, pivot: TopLeft);
        ui.BoosterRewardTxt = RewardLine(r, "Boosters", -196f);
        ui.BoosterCountTxt = UiKit.Label("BoosterCountTxt", r, "", 24, TopLeft, new Vector2(24f, -228f), new Vector2(200f, 30f), Muted, TextAnchor.MiddleLeft, pivot: TopLeft);
        ui.RewardTxt2 = UiKit.Label("RewardTxt2", r, "", 24, TopLeft, new Vector2(24f, -272f), new Vector2(330f, 30f), Muted, TextAnchor.MiddleLeft, pivot: TopLeft);
        // RaceUI can set the bare count: "3" is shown as "collected × 3".
        ui.BoosterCountTxt.gameObject.AddComponent<PrefixText>().prefix = "collected × ";
        page.lvlrewardpopup = rewards.gameObject;

        var total = UiKit.Image("LevelTotalPopup", card, TopRight, new Vector2(-40f, -480f), new Vector2(390f, 250f), Gold with { a = 0.14f }, Sprite.RoundedRect(0.1f), TopRight);
        total.raycastTarget = false;
        UiKit.Label("TotalCaption", total.transform, "TOTAL", 28, TopCentre, new Vector2(0f, -12f), new Vector2(340f, 36f), Gold, TextAnchor.MiddleCenter, bold: true, pivot: TopCentre);
        UiKit.Deco("CoinIcon", total.transform, TopLeft, new Vector2(40f, -70f), new Vector2(70f, 70f), Color.White, Sprite.Icon(SpriteIcon.Coin), TopLeft);
        ui.lvltotalpoints = UiKit.Label("LvlTotalPoints", total.transform, "", 72, TopRight, new Vector2(-30f, -56f), new Vector2(250f, 90f), Gold, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopRight);
        UiKit.Label("BalanceCaption", total.transform, "BALANCE", 24, BottomLeft, new Vector2(30f, 22f), new Vector2(150f, 34f), Muted, TextAnchor.MiddleLeft, bold: true, pivot: BottomLeft);
        ui.LCTotalCoinsTxt = UiKit.Label("LCTotalCoinsTxt", total.transform, "", 34, BottomRight, new Vector2(-30f, 20f), new Vector2(220f, 40f), Paper, TextAnchor.MiddleRight, bold: true, pivot: BottomRight);
        page.lvltotalpopup = total.gameObject;

        // What the racing kit's own position rewards paid.
        ui.rewardTexts.rewardCurrency = UiKit.Label("RewardCurrency", card, "", 26, BottomRight, new Vector2(-60f, 200f), new Vector2(380f, 32f), Muted, TextAnchor.MiddleRight, pivot: BottomRight);
        ui.rewardTexts.rewardVehicle = UiKit.Label("RewardVehicle", card, "", 26, BottomRight, new Vector2(-60f, 170f), new Vector2(380f, 32f), Muted, TextAnchor.MiddleRight, pivot: BottomRight);
        ui.rewardTexts.rewardTrack = UiKit.Label("RewardTrack", card, "", 26, BottomRight, new Vector2(-60f, 140f), new Vector2(380f, 32f), Muted, TextAnchor.MiddleRight, pivot: BottomRight);

        // The five buttons are 250 wide and stand 265 to 275 apart, covering -665 to 655 of a card
        // that reaches 700 to each side. There is no room for a sixth without narrowing them.
        page.NextBtn = UiKit.ActionButton("Btn_Next", card, "NEXT", new Vector2(-540f, 40f), new Vector2(250f, 110f), Go, SpriteIcon.Play, ui, nameof(RaceUI.Next_LC)).gameObject;
        // The default button is what Enter triggers, and the hint "Enter: next" below promises
        // just that. Giving the default to another button means changing the hint too.
        page.NextBtn.GetComponent<Button>()!.MarkDefault();
        page.RestartBtn = UiKit.ActionButton("Btn_Replay", card, "REPLAY", new Vector2(-275f, 40f), new Vector2(250f, 110f), Accent, SpriteIcon.Restart, ui, nameof(RaceUI.RePlay)).gameObject;
        UiKit.ActionButton("Btn_Garage", card, "GARAGE", new Vector2(-10f, 40f), new Vector2(250f, 110f), Deep, SpriteIcon.Car, ui, nameof(RaceUI.Upgrade_LC));
        UiKit.ActionButton("Btn_HomeLC", card, "MENU", new Vector2(255f, 40f), new Vector2(250f, 110f), Deep, SpriteIcon.Home, ui, nameof(RaceUI.HomeClick_LC));
        page.WatchVideoBtn = UiKit.ActionButton("Btn_WatchCoins", card, "+1000", new Vector2(530f, 40f), new Vector2(250f, 110f), Sky, SpriteIcon.Coin, page, nameof(LvlCompletePageHandler.watchVideoBtnClick)).gameObject;
        UiKit.Label("Keys", card, "Enter: next", 24, BottomCentre, new Vector2(0f, 8f), new Vector2(600f, 28f), Muted, TextAnchor.MiddleCenter);

        // The after-race popup stays off: its offers have no page of their own yet.
        var pop = pageObj.AddComponent<LC_Pop>();
        pop.enabled = false;

        ui.LvlComplagePageRef = pageObj;
        pageObj.SetActive(false);
        // The panel is still active here, so the component's OnEnable can run before ui is
        // assigned; it returns early on a null ui for that case.
        complete.AddComponent<FinishSequence>().ui = ui;
        // Switched off last, after ui is set, so that the next activation runs OnEnable again with
        // everything in place and starts the finish sequence.
        complete.SetActive(false);
    }

    static GameObject BuildDriftResults(RaceUI ui, Transform card)
    {
        var panel = UiKit.Rect("DriftResultsPanel", card, TopLeft, new Vector2(40f, -330f), new Vector2(880f, 470f), TopLeft).gameObject;
        var t = panel.transform;
        ui.driftResults.totalPoints = UiKit.Label("TotalPoints", t, "", 60, TopLeft, new Vector2(0f, -20f), new Vector2(860f, 80f), Gold, TextAnchor.MiddleLeft, bold: true, outline: true, pivot: TopLeft);
        ui.driftResults.driftRaceTime = UiKit.Label("DriftRaceTime", t, "", 40, TopLeft, new Vector2(0f, -130f), new Vector2(860f, 56f), Paper, TextAnchor.MiddleLeft, pivot: TopLeft);
        ui.driftResults.bestDrift = UiKit.Label("BestDrift", t, "", 40, TopLeft, new Vector2(0f, -200f), new Vector2(860f, 56f), Paper, TextAnchor.MiddleLeft, pivot: TopLeft);
        ui.driftResults.longestDrift = UiKit.Label("LongestDrift", t, "", 40, TopLeft, new Vector2(0f, -270f), new Vector2(860f, 56f), Paper, TextAnchor.MiddleLeft, pivot: TopLeft);
        // A medal is awarded by enabling its disc image. The star on top takes its state from the
        // disc through FollowEnabled, so callers never need to reach it.
        Image Medal(string name, Color c, float x)
        {
            var img = UiKit.Deco(name, t, TopLeft, new Vector2(x, -380f), new Vector2(150f, 150f), c, Sprite.Circle, TopLeft);
            var star = UiKit.Deco(name + "Star", img.transform, Centre, Vector2.Zero, new Vector2(90f, 90f), Paper, Sprite.Icon(SpriteIcon.Star));
            star.gameObject.AddComponent<FollowEnabled>().source = img;
            img.enabled = false;
            return img;
        }
        ui.driftResults.gold = Medal("GoldMedal", Gold, 0f);
        ui.driftResults.silver = Medal("SilverMedal", new Color(0.8f, 0.84f, 0.9f), 180f);
        ui.driftResults.bronze = Medal("BronzeMedal", new Color(0.85f, 0.55f, 0.3f), 360f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a caption on the left and an empty value on the right at the same height, and returns
    /// the value alone. Object names come from the caption without spaces: "Level bonus" gives
    /// "LevelbonusCaption" and "LevelbonusValue", so rewording a caption also renames its objects.
    /// </summary>
    static Text RewardLine(Transform parent, string caption, float y)
    {
        UiKit.Label(caption.Replace(" ", "") + "Caption", parent, caption, 30, TopLeft, new Vector2(24f, y), new Vector2(220f, 40f), Paper, TextAnchor.MiddleLeft, pivot: TopLeft);
        var t = UiKit.Label(caption.Replace(" ", "") + "Value", parent, "", 36, TopRight, new Vector2(-24f, y), new Vector2(140f, 40f), Gold, TextAnchor.MiddleRight, bold: true, pivot: TopRight);
        return t;
    }

    static (GameObject page, Transform card) PageCard(string name, Transform parent, Vector2 size)
    {
        var page = UiKit.Group(name, parent);
        // With the shift of 240 a card 1400 wide spans 500 to 1900 of the 1920-unit canvas, which
        // keeps the left free for the banner. A card wider than 1440 would run off the right edge.
        var card = UiKit.Card(page.transform, size, Gold, position: BesideTheBanner);
        return (page, card);
    }

    /// <summary>
    /// A table with a header and <see cref="TableRows"/> rows (position, driver, car, best lap, time); rows start
    /// hidden and the filling code shows those in use.
    /// </summary>
    static List<RaceUI.RacerInfoUI> ResultsTable(Transform parent, Vector2 topLeft, float width, bool withTimes, Vector2? anchor = null)
    {
        // The offset means the table's top-left corner only when the anchor is TopLeft. With
        // another anchor the pivot is TopCentre, so the same argument places the middle of the
        // table's top edge.
        var a = anchor ?? TopCentre;
        var table = UiKit.Rect("ResultsTable", parent, a, topLeft, new Vector2(width, 44f + TableRows * 52f), a == TopLeft ? TopLeft : TopCentre);
        // Columns scale with the width. At 860 with times, the car starts at 361, the best lap at
        // 550 and the time ends at 844. Without times the car column moves to 55 % of the width,
        // 440 at 800, giving longer names the space.
        float nameX = 80f, carX = withTimes ? width * 0.42f : width * 0.55f, bestX = width * 0.64f, timeX = width - 16f;
        // For a right-aligned header x is the right edge, since the pivot follows the alignment;
        // for the others it is the left edge.
        void Header(string text, float x, TextAnchor align, float w) =>
            UiKit.Label("Header" + text.Replace(" ", ""), table, text, 24, TopLeft, new Vector2(x, 0f), new Vector2(w, 36f), Muted, align, bold: true, pivot: align == TextAnchor.MiddleRight ? TopRight : TopLeft);
        Header("POS", 10f, TextAnchor.MiddleLeft, 70f);
        Header("DRIVER", nameX, TextAnchor.MiddleLeft, 260f);
        Header("CAR", carX, TextAnchor.MiddleLeft, 200f);
        if (withTimes)
        {
            Header("BEST LAP", bestX, TextAnchor.MiddleLeft, 150f);
            // Ends at width - 16, the same line the time cells reach with their offset of -16 from
            // the row's right edge, so header and times stay flush. Change the two together.
            Header("TIME", timeX, TextAnchor.MiddleRight, 160f);
        }
        var rows = new List<RaceUI.RacerInfoUI>();
        for (int i = 0; i < TableRows; i++)
        {
            // Row i starts 44 + 52 × i below the table's top: 44 for the first, 408 for the
            // eighth, which ends at 454 within the table's 460.
            var row = UiKit.Image("ResultRow" + (i + 1), table, TopLeft, new Vector2(0f, -44f - i * 52f), new Vector2(width, 46f), new Color(1f, 1f, 1f, 0.06f), Sprite.RoundedRect(0.3f), TopLeft);
            row.raycastTarget = false;
            row.gameObject.AddComponent<ResultRowLook>().background = row;
            // Cells start at the header's x and stop 10 units before the next column. At a width
            // of 860 with times the name gets 271 units and the car 179.
            var info = new RaceUI.RacerInfoUI
            {
                position = UiKit.Label("Position", row.transform, "", 30, MiddleLeft, new Vector2(14f, 0f), new Vector2(56f, 44f), Gold, TextAnchor.MiddleLeft, bold: true, pivot: MiddleLeft),
                name = UiKit.Label("Name", row.transform, "", 28, MiddleLeft, new Vector2(nameX, 0f), new Vector2(carX - nameX - 10f, 44f), Paper, TextAnchor.MiddleLeft, bold: true, pivot: MiddleLeft),
                vehicleName = UiKit.Label("Vehicle", row.transform, "", 24, MiddleLeft, new Vector2(carX, 0f), new Vector2(withTimes ? bestX - carX - 10f : 260f, 44f), Muted, TextAnchor.MiddleLeft, pivot: MiddleLeft),
            };
            // Without times these two labels are never made, so code that fills rows from a table
            // built that way has to allow for their absence.
            if (withTimes)
            {
                info.bestLapTime = UiKit.Label("BestLap", row.transform, "", 26, MiddleLeft, new Vector2(bestX, 0f), new Vector2(150f, 44f), Muted, TextAnchor.MiddleLeft, pivot: MiddleLeft);
                info.totalTime = UiKit.Label("Time", row.transform, "", 28, MiddleRight, new Vector2(-16f, 0f), new Vector2(180f, 44f), Paper, TextAnchor.MiddleRight, bold: true, pivot: MiddleRight);
            }
            rows.Add(info);
            row.gameObject.SetActive(false);
        }
        // Rows are returned in drawing order, top row first, so the filling code can use place - 1
        // as the index. At most TableRows entries fit.
        return rows;
    }
}

/// <summary>Keeps a fixed prefix in front of whatever the text is set to.</summary>
public class PrefixText : Behaviour
{
    public string prefix = "";
    [NotCopied] Text? _text;

    /// <summary>
    /// Runs after the frame's Update calls, so a text set during Update gets its prefix in the same
    /// frame and is not seen without it.
    /// </summary>
    public override void LateUpdate()
    {
        _text ??= GetComponent<Text>();
        // An empty text stays empty, so an unfilled label shows no lone prefix. A text that
        // already begins with the prefix is left alone, which keeps it from being added again each
        // frame: "3" becomes "collected × 3" once and then stays until a new value is set.
        if (_text != null && _text.text.Length > 0 && !_text.text.StartsWith(prefix, StringComparison.Ordinal)) _text.text = prefix + _text.text;
    }
}

/// <summary>
/// The finish animation of a won race: the rank and time, then the prize, then the level-complete
/// page. It runs on real time; Enter, Space or a click jumps to the page.
/// </summary>
public class FinishSequence : Behaviour
{
    public RaceUI? ui;
    /// <summary>
    /// Real seconds since the panel was enabled. It keeps running from one step to the next and is
    /// reset in OnEnable.
    /// </summary>
    [NotCopied] float _t;
    /// <summary>
    /// 0 shows rank and time, 1 shows the prize, 2 means the page is up and Update has nothing more
    /// to do. It moves forward only, until OnEnable resets it.
    /// </summary>
    [NotCopied] int _step;

    /// <summary>
    /// Restarts the sequence each time the panel is switched on. The counters are reset before the
    /// null test, so they are in order even when ui arrives later.
    /// </summary>
    public override void OnEnable()
    {
        _t = 0f;
        _step = 0;
        if (ui == null) return;
        if (ui.blackbgfadeout) ui.blackbgfadeout!.SetActive(true);
        if (ui.finishtextmeshgroup) ui.finishtextmeshgroup!.SetActive(true);
        // Called after the finish texts' group is switched on, so the rank and time are filled in
        // on active objects.
        ui.displayrankandtime();
    }

    public override void Update()
    {
        if (ui == null || _step >= 2) return;
        // Unscaled time, so the sequence also runs while Time.timeScale is 0.
        _t += Time.unscaledDeltaTime;
        // Presses in the first 0.3 s do not count, and they are not remembered either: the Down
        // tests are true just for the frame of the press, so the player has to press again.
        bool skip = _t > 0.3f && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetMouseButtonDown(0));
        // With finishTextSeconds at 3, the prize comes after 3 s, or on the first accepted press
        // before that.
        if (_step == 0 && (_t >= ui.finishTextSeconds || skip))
        {
            _step = 1;
            ui.closefinishmesh();
            // Without a press the step ends here for this frame. With one, control falls through
            // to the next test, so a single press passes both steps in one Update and lands on the
            // page.
            if (!skip) return;
        }
        if (_step == 1 && skip)
        {
            _step = 2;
            // closefinishmesh has run by now, either just above or in an earlier frame; keep that
            // order, as the finish texts are closed before the page is asked for.
            ui.closeposspanel();
        }
        // Covers the page being opened without a press. Once it is active the sequence is over, so
        // a later Enter or click on the page's buttons does not call closeposspanel again.
        if (_step == 1 && ui.LvlComplagePageRef && ui.LvlComplagePageRef!.activeSelf) _step = 2;
    }
}
