using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Lays out the race screen in code and wires it into a <see cref="RaceUI"/>: read-outs round the
/// edges (position top-left, lap and times top-right, progress and messages top-centre, countdown in
/// the middle), pedals in the bottom corners with the nitro button and bars over the gas, and the
/// panels (continue offers, nitro offer, fail and complete pages) hidden until the race needs them.
/// Sizes are in the canvas's 1920×1080 reference space; y grows up.
/// </summary>
public static class RaceHudBuilder
{
    // The game's palette.
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Night = Palette.Night;
    public static readonly Color Deep = Palette.Deep;
    public static readonly Color Sky = Palette.Sky;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color AccentDark = Palette.AccentDark;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Paper = Palette.Paper;
    public static readonly Color Muted = Palette.Muted;
    public static readonly Color PanelFill = Palette.PanelFill;
    public static readonly Color Go = Palette.Go;
    public static readonly Color Danger = Palette.Danger;
    public static readonly Color NitroFrom = Palette.NitroFrom;
    public static readonly Color NitroTo = Palette.NitroTo;

    /// <summary>Progress markers made: one per racer, more than any grid holds.</summary>
    public const int MarkerCount = 12;

    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);

    /// <summary>Builds the race screen under <paramref name="canvasParent"/> (or at the scene root) and returns its wired <see cref="RaceUI"/>.</summary>
    public static RaceUI Build(Transform? canvasParent)
    {
        var root = new GameObject("RaceHUD", canvasParent, typeof(RectTransform));
        Stretch((RectTransform)root.transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        root.AddComponent<GraphicRaycaster>();

        // The component wakes as soon as it is added: build the layout inactive, wire it, then wake it.
        root.SetActive(false);
        var ui = root.AddComponent<RaceUI>();

        var hud = Group("HUDCanvas", root.transform);
        ui.canvasObj = hud;
        var race = Group("RacePanel", hud.transform);
        ui.racePanel = race;

        BuildPosition(ui, race.transform);
        BuildLapAndTimes(ui, race.transform);
        BuildProgress(ui, race.transform);
        BuildSigns(ui, race.transform);
        BuildControls(ui, race.transform);
        BuildHealthBar(ui, race.transform);
        BuildMessages(ui, root.transform);
        BuildCountdown(ui, root.transform);
        BuildSounds(ui, root.transform);

        ui.FailWatch = new GameObject?[4];
        ui.FailWatch[RaceUI.TimeOutOfferIndex] = BuildContinueOffer(root.transform, "TimeOutOffer", "TIME OUT!", "Continue with 40 seconds more on the clock?");
        ui.FailWatch[RaceUI.CrashOfferIndex] = BuildContinueOffer(root.transform, "CrashOffer", "WRECKED!", "30 seconds were added to your time. Back on the track?");
        ui.NitroPopPanel = BuildNitroOffer(ui, root.transform);
        ui.failRacePanel = BuildFailPage(ui, root.transform);
        ui.raceCompletePanel = BuildCompletePage(ui, root.transform);

        var fade = FullImage("ScreenFade", root.transform, Ink with { a = 0f }, blocksClicks: false);
        ui.screenFade = fade;

        root.SetActive(true);
        return ui;
    }

    // ------------------------------------------------------------------ read-outs

    static void BuildPosition(RaceUI ui, Transform parent)
    {
        var card = Img("PositionCard", parent, TopLeft, new Vector2(40f, -40f), new Vector2(330f, 170f), PanelFill, Sprite.RoundedRect(0.22f), pivot: TopLeft);
        var stripe = Img("Stripe", card.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(12f, 130f), Accent, Sprite.RoundedRect(0.5f), pivot: new Vector2(0f, 0.5f));
        stripe.rectTransform!.anchoredPosition = new Vector2(18f, 0f);
        Label("PosCaption", card.transform, "POSITION", 26, TopLeft, new Vector2(48f, -14f), new Vector2(260f, 34f), Muted, TextAnchor.UpperLeft, bold: true, pivot: TopLeft);
        ui.racingUI.rank = Label("Rank", card.transform, "1", 104, TopLeft, new Vector2(44f, -42f), new Vector2(130f, 118f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopLeft);
        ui.racingUI.totalplayers = Label("TotalPlayers", card.transform, "/1", 56, TopLeft, new Vector2(178f, -66f), new Vector2(140f, 80f), Muted, TextAnchor.MiddleLeft, bold: true, outline: true, pivot: TopLeft);
    }

    static void BuildLapAndTimes(RaceUI ui, Transform parent)
    {
        var card = Img("LapCard", parent, TopRight, new Vector2(-40f, -40f), new Vector2(440f, 200f), PanelFill, Sprite.RoundedRect(0.22f), pivot: TopRight);
        var stripe = Img("Stripe", card.transform, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(12f, 160f), Gold, Sprite.RoundedRect(0.5f), pivot: new Vector2(1f, 0.5f));
        stripe.raycastTarget = false;
        ui.racingUI.lap = Label("Lap", card.transform, "Lap 1/1", 58, TopRight, new Vector2(-48f, -14f), new Vector2(370f, 66f), Gold, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopRight);
        ui.racingUI.currentLapTime = Label("CurrentLapTime", card.transform, "", 50, TopRight, new Vector2(-48f, -78f), new Vector2(370f, 60f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: TopRight);
        ui.racingUI.totalTime = Label("TotalTime", card.transform, "Total 00:00:00", 36, BottomRight, new Vector2(-48f, 16f), new Vector2(370f, 46f), Muted, TextAnchor.MiddleRight, bold: true, pivot: BottomRight);
    }


    static void BuildProgress(RaceUI ui, Transform parent)
    {
        var track = Img("ProgressBar", parent, TopCentre, new Vector2(0f, -58f), new Vector2(720f, 20f), new Color(1f, 1f, 1f, 0.18f), Sprite.RoundedRect(0.5f));
        var fill = Img("ProgressFill", track.transform, Centre, Vector2.Zero, new Vector2(720f, 20f), Accent, Sprite.RoundedGradient(0.5f, Gold, Accent, GradientDirection.Horizontal));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var flag = Img("FinishFlag", track.transform, new Vector2(1f, 0.5f), new Vector2(26f, 0f), new Vector2(34f, 34f), Paper, Sprite.Icon(SpriteIcon.Star));
        flag.raycastTarget = false;
        ui.racingUI.percentage = Label("Percentage", parent, "", 30, TopCentre, new Vector2(-392f, -58f), new Vector2(100f, 40f), Paper, TextAnchor.MiddleRight, bold: true, outline: true, pivot: new Vector2(1f, 0.5f));

        var markers = new FollowFillAmount[MarkerCount];
        for (int i = 0; i < MarkerCount; i++)
        {
            var holder = new GameObject("ProgressMarker" + i, track.transform, typeof(RectTransform));
            Stretch((RectTransform)holder.transform);
            var dot = Img("Dot", holder.transform, Centre, Vector2.Zero, new Vector2(30f, 30f), i == 0 ? Go : Paper, Sprite.Circle);
            dot.raycastTarget = false;
            var ring = Img("Ring", dot.transform, Centre, Vector2.Zero, new Vector2(18f, 18f), Ink, Sprite.Circle);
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
        var wrong = Img("WrongWay", parent, TopCentre, new Vector2(0f, -250f), new Vector2(560f, 110f), Danger with { a = 0.92f }, Sprite.RoundedRect(0.3f));
        wrong.enabled = false;
        ui.racingUI.wrongwayImage = wrong;
        var wrongText = Label("WrongWayText", wrong.transform, "WRONG WAY", 62, Centre, Vector2.Zero, new Vector2(540f, 100f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
        ui.racingUI.wrongwayText = wrongText;
        wrongText.gameObject.SetActive(false);

        var yards = Img("Yards500", parent, new Vector2(1f, 0.5f), new Vector2(-60f, 160f), new Vector2(250f, 140f), Gold, Sprite.RoundedRect(0.2f), pivot: new Vector2(1f, 0.5f));
        Label("Yards500Text", yards.transform, "500\nYARDS", 46, Centre, Vector2.Zero, new Vector2(240f, 130f), Ink, TextAnchor.MiddleCenter, bold: true);
        yards.gameObject.SetActive(false);
        ui.yards500image = yards.gameObject;

        ui.racingUI.finishedText = Label("FinishedText", parent, "", 120, Centre, new Vector2(0f, 120f), new Vector2(1400f, 160f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true);
    }

    static void BuildControls(RaceUI ui, Transform parent)
    {
        ui.brakeButton = Pedal("Btn_Brake", parent, BottomLeft, new Vector2(60f, 60f), new Vector2(230f, 230f), Danger, SpriteIcon.ArrowDown, "BRAKE", ControlButtonKind.Brake, pivot: BottomLeft);
        ui.leftButton = Pedal("Btn_Left", parent, BottomLeft, new Vector2(320f, 60f), new Vector2(170f, 170f), Deep, SpriteIcon.ArrowLeft, "", ControlButtonKind.Left, pivot: BottomLeft);
        ui.rightButton = Pedal("Btn_Right", parent, BottomLeft, new Vector2(510f, 60f), new Vector2(170f, 170f), Deep, SpriteIcon.ArrowRight, "", ControlButtonKind.Right, pivot: BottomLeft);
        ui.gasButton = Pedal("Btn_Gas", parent, BottomRight, new Vector2(-60f, 60f), new Vector2(230f, 290f), Go, SpriteIcon.ArrowUp, "GAS", ControlButtonKind.Gas, pivot: BottomRight);

        // Nitro: a round button left of the gas inside a ring that shows the reserve, and the main bar above both.
        var ringBack = Img("NitroRingBack", parent, BottomRight, new Vector2(-306f, 56f), new Vector2(198f, 198f), new Color(0f, 0f, 0f, 0.45f), Sprite.Circle, pivot: BottomRight);
        ringBack.raycastTarget = false;
        var ring = Img("NitroRing", ringBack.transform, Centre, Vector2.Zero, new Vector2(198f, 198f), NitroFrom, Sprite.Circle);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = (int)Origin360.Top;
        ring.fillAmount = 1f;
        ring.raycastTarget = false;
        var nitroBtn = Pedal("Btn_Nitro", parent, BottomRight, new Vector2(-320f, 70f), new Vector2(170f, 170f), Deep, SpriteIcon.Nitro, "", ControlButtonKind.Nitro, pivot: BottomRight, sprite: Sprite.Circle);
        nitroBtn.GetComponent<Image>()!.color = Deep with { a = 0.95f };
        ui.nitroButton = nitroBtn;

        var barBack = Img("NitroBarBack", parent, BottomRight, new Vector2(-60f, 380f), new Vector2(430f, 34f), new Color(0f, 0f, 0f, 0.55f), Sprite.RoundedRect(0.5f), pivot: BottomRight);
        var bar = Img("NitroBar", barBack.transform, Centre, Vector2.Zero, new Vector2(422f, 26f), Paper, Sprite.RoundedGradient(0.5f, NitroFrom, NitroTo, GradientDirection.Horizontal));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.fillAmount = 1f;
        bar.raycastTarget = false;
        var icon = Img("NitroIcon", barBack.transform, new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(48f, 48f), NitroFrom, Sprite.Icon(SpriteIcon.Nitro));
        icon.raycastTarget = false;
        Label("NitroCaption", barBack.transform, "NITRO", 26, TopRight, new Vector2(-6f, 4f), new Vector2(200f, 34f), Muted, TextAnchor.LowerRight, bold: true, pivot: BottomRight);
        ui.vehicleUI.nitroBar = bar;

        // The second mirror: a slim strip along the bottom edge, so the reserve reads at a glance.
        var strip = Img("NitroStrip", parent, BottomCentre, new Vector2(0f, 10f), new Vector2(600f, 10f), NitroFrom, Sprite.RoundedGradient(0.5f, NitroFrom, NitroTo, GradientDirection.Horizontal), pivot: BottomCentre);
        strip.type = ImageType.Filled;
        strip.fillMethod = FillMethod.Horizontal;
        strip.fillOrigin = 0;
        strip.fillAmount = 1f;
        strip.raycastTarget = false;
        ui.nitroBarMirrors = new List<Image> { ring, strip };

        RaceButtonHandlers.Bind(ui.gasButton, ui.brakeButton, ui.nitroButton);
    }

    static void BuildHealthBar(RaceUI ui, Transform parent)
    {
        var back = Img("HealthBarBack", parent, TopLeft, new Vector2(40f, -226f), new Vector2(330f, 26f), new Color(0f, 0f, 0f, 0.55f), Sprite.RoundedRect(0.5f), pivot: TopLeft);
        var bar = Img("PlayerHealthBar", back.transform, Centre, Vector2.Zero, new Vector2(322f, 18f), Paper, Sprite.RoundedGradient(0.5f, new Color(1f, 0.45f, 0.35f), Danger, GradientDirection.Horizontal));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        bar.raycastTarget = false;
        back.gameObject.SetActive(true);
        bar.enabled = false;
        back.enabled = false;
        // The opponents handler switches the bar on for police levels; the backdrop follows it.
        back.gameObject.AddComponent<FollowEnabled>().source = bar;
        ui.playerHealthBar = bar;
    }

    static void BuildMessages(RaceUI ui, Transform parent)
    {
        var back = Img("InfoBack", parent, TopCentre, new Vector2(0f, -110f), new Vector2(980f, 84f), PanelFill, Sprite.RoundedRect(0.45f));
        back.gameObject.SetActive(false);
        ui.racingUI.InfoBack = back.gameObject;
        ui.racingUI.raceInfo = Label("RaceInfo", parent, "", 48, TopCentre, new Vector2(0f, -110f), new Vector2(960f, 80f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
    }

    static void BuildCountdown(RaceUI ui, Transform parent)
    {
        // A holder keeps the text's own local position at the origin, where the countdown puts it back each step.
        var holder = Rect("CountdownHolder", parent, Centre, new Vector2(0f, 80f), new Vector2(1200f, 300f));
        var t = Label("Countdown", holder.transform, "", 220, Centre, Vector2.Zero, new Vector2(1200f, 300f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true);
        t.outlineDistance = 6f;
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
            s.SetActive(i == 0);
            ui.BgSound[i] = s;
        }
    }

    // ------------------------------------------------------------------ panels

    static GameObject BuildContinueOffer(Transform parent, string name, string title, string message)
    {
        var panel = FullImage(name, parent, new Color(0f, 0f, 0f, 0.6f)).gameObject;
        var card = Card(panel.transform, new Vector2(980f, 560f));
        Label("Title", card, title, 96, TopCentre, new Vector2(0f, -40f), new Vector2(900f, 120f), Accent, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        Label("Message", card, message, 40, Centre, new Vector2(0f, 20f), new Vector2(800f, 140f), Paper, TextAnchor.MiddleCenter).horizontalOverflow = HorizontalWrapMode.Wrap;
        var offer = panel.AddComponent<ContinueOfferPanel>();
        ActionButton("Btn_Continue", card, "CONTINUE", new Vector2(-210f, 70f), new Vector2(380f, 120f), Go, SpriteIcon.Play, offer, nameof(ContinueOfferPanel.OnSuccess));
        ActionButton("Btn_Restart", card, "RESTART", new Vector2(210f, 70f), new Vector2(380f, 120f), Deep, SpriteIcon.Restart, offer, nameof(ContinueOfferPanel.OnRestart));
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildNitroOffer(RaceUI ui, Transform parent)
    {
        var panel = FullImage("NitroPopPanel", parent, new Color(0f, 0f, 0f, 0.55f)).gameObject;
        var card = Card(panel.transform, new Vector2(900f, 660f));
        var glow = Img("NitroGlow", card, TopCentre, new Vector2(0f, -40f), new Vector2(190f, 190f), Sky, Sprite.Circle, pivot: TopCentre);
        glow.raycastTarget = false;
        var icon = Img("NitroIcon", glow.transform, Centre, Vector2.Zero, new Vector2(120f, 120f), Paper, Sprite.Icon(SpriteIcon.Nitro));
        icon.raycastTarget = false;
        Label("Title", card, "NITRO READY", 80, TopCentre, new Vector2(0f, -240f), new Vector2(840f, 100f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        Label("Message", card, "Hold the nitro button (or Space) to boost.\nBlue pickups on the track refill it.", 36, Centre, new Vector2(0f, -70f), new Vector2(820f, 110f), Paper, TextAnchor.MiddleCenter);
        ActionButton("Btn_NitroOfferClose", card, "LET'S RACE", new Vector2(0f, 60f), new Vector2(420f, 120f), Accent, SpriteIcon.Play, ui, nameof(RaceUI.CloseNitroPop));
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildFailPage(RaceUI ui, Transform parent)
    {
        var panel = FullImage("FailRacePanel", parent, new Color(0.10f, 0.0f, 0.0f, 0.62f)).gameObject;
        var card = Card(panel.transform, new Vector2(1000f, 640f));
        ui.failTitle = Label("FailTitle", card, "RACE LOST", 92, TopCentre, new Vector2(0f, -36f), new Vector2(940f, 120f), Danger, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        ui.eliminatedtitle = Label("EliminatedTitle", card, "ELIMINATED", 92, TopCentre, new Vector2(0f, -36f), new Vector2(940f, 120f), Danger, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre).gameObject;
        ui.eliminatedtitle.SetActive(false);
        ui.failReason = Label("FailReason", card, "", 40, Centre, new Vector2(0f, 90f), new Vector2(900f, 100f), Paper, TextAnchor.MiddleCenter);

        var pos = Rect("LFPosObj", card, Centre, new Vector2(0f, -40f), new Vector2(600f, 150f));
        ui.lfposstitle = Label("LFPosTitle", pos, "FINISHED", 34, TopCentre, Vector2.Zero, new Vector2(600f, 40f), Muted, TextAnchor.MiddleCenter, bold: true, pivot: TopCentre).gameObject;
        ui.LFPosTxt = Label("LFPosTxt", pos, "", 96, Centre, new Vector2(-30f, -20f), new Vector2(200f, 110f), Paper, TextAnchor.MiddleRight, bold: true, outline: true);
        ui.LFPosTypeTxt = Label("LFPosTypeTxt", pos, "TH", 48, Centre, new Vector2(110f, -6f), new Vector2(120f, 80f), Gold, TextAnchor.MiddleLeft, bold: true, outline: true);
        ui.LFPosObj = pos.gameObject;
        pos.gameObject.SetActive(false);

        ActionButton("Btn_Restart", card, "RESTART", new Vector2(-210f, 70f), new Vector2(380f, 120f), Accent, SpriteIcon.Restart, ui, nameof(RaceUI.Restart));
        ActionButton("Btn_Home", card, "MENU", new Vector2(210f, 70f), new Vector2(380f, 120f), Deep, SpriteIcon.Home, ui, nameof(RaceUI.HomeClick));
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildCompletePage(RaceUI ui, Transform parent)
    {
        var panel = FullImage("RaceCompletePanel", parent, new Color(0f, 0.02f, 0.08f, 0.6f)).gameObject;
        var card = Card(panel.transform, new Vector2(1000f, 680f));
        Label("Title", card, "RACE COMPLETE", 84, TopCentre, new Vector2(0f, -36f), new Vector2(940f, 110f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: TopCentre);
        ui.PosTxt = Label("PosTxt", card, "", 150, Centre, new Vector2(-40f, 90f), new Vector2(260f, 170f), Paper, TextAnchor.MiddleRight, bold: true, outline: true);
        ui.PosTypeTxt = Label("PosTypeTxt", card, "", 64, Centre, new Vector2(140f, 110f), new Vector2(160f, 100f), Gold, TextAnchor.MiddleLeft, bold: true, outline: true);
        ui.BestLapTxt = Label("BestLapTxt", card, "", 40, Centre, new Vector2(0f, -20f), new Vector2(800f, 56f), Muted, TextAnchor.MiddleCenter);
        ui.rewardTexts.rewardCurrency = Label("RewardCurrency", card, "", 40, Centre, new Vector2(0f, -80f), new Vector2(860f, 52f), Gold, TextAnchor.MiddleCenter, bold: true);
        ui.rewardTexts.rewardVehicle = Label("RewardVehicle", card, "", 32, Centre, new Vector2(0f, -126f), new Vector2(860f, 44f), Paper, TextAnchor.MiddleCenter);
        ui.rewardTexts.rewardTrack = Label("RewardTrack", card, "", 32, Centre, new Vector2(0f, -166f), new Vector2(860f, 44f), Paper, TextAnchor.MiddleCenter);
        ActionButton("Btn_Next", card, "CONTINUE", new Vector2(-210f, 70f), new Vector2(380f, 120f), Go, SpriteIcon.Play, ui, nameof(RaceUI.Next_LC));
        ActionButton("Btn_Replay", card, "REPLAY", new Vector2(210f, 70f), new Vector2(380f, 120f), Deep, SpriteIcon.Restart, ui, nameof(RaceUI.RePlay));
        panel.SetActive(false);
        return panel;
    }

    // ------------------------------------------------------------------ building blocks

    static GameObject Group(string name, Transform parent)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        Stretch((RectTransform)go.transform);
        return go;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    static Image Img(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, Vector2? pivot = null)
    {
        var img = Rect(name, parent, anchor, position, size, pivot).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite ?? Sprite.Solid;
        return img;
    }

    static Image FullImage(string name, Transform parent, Color color, bool blocksClicks = true)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        Stretch((RectTransform)go.transform);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = Sprite.Solid;
        img.raycastTarget = blocksClicks;
        return img;
    }

    static Text Label(string name, Transform parent, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        TextAnchor alignment, bool bold = false, bool outline = false, Vector2? pivot = null)
    {
        var t = Rect(name, parent, anchor, position, size, pivot).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        if (outline) { t.outline = true; t.outlineColor = new Color(0f, 0f, 0f, 0.7f); t.outlineDistance = 3f; }
        return t;
    }

    /// <summary>A centred rounded card with an accent line on top; returns its transform for the content.</summary>
    static Transform Card(Transform parent, Vector2 size)
    {
        var card = Img("Card", parent, Centre, Vector2.Zero, size, PanelFill, Sprite.RoundedRect(0.08f));
        var edge = Img("Edge", card.transform, TopCentre, new Vector2(0f, -6f), new Vector2(size.X - 80f, 8f), Accent, Sprite.RoundedRect(0.5f), pivot: TopCentre);
        edge.raycastTarget = false;
        return card.transform;
    }

    static Button ActionButton(string name, Transform card, string label, Vector2 position, Vector2 size, Color fill, SpriteIcon icon, EngineObject target, string method)
    {
        var img = Img(name, card, BottomCentre, position, size, fill, Sprite.RoundedGradient(0.3f, Color.White, new Color(0.8f, 0.8f, 0.86f)), pivot: BottomCentre);
        img.color = fill;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.colors = new ColorBlock
        {
            normalColor = Color.White,
            highlightedColor = new Color(1.08f, 1.08f, 1.08f),
            pressedColor = new Color(0.75f, 0.75f, 0.78f),
            selectedColor = Color.White,
            disabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f),
            colorMultiplier = 1f,
        };
        b.onClick.AddPersistentListener(target, method);
        var ic = Img(name + "Icon", img.transform, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f, 0f), new Vector2(size.Y * 0.46f, size.Y * 0.46f), Paper, Sprite.Icon(icon));
        ic.raycastTarget = false;
        Label(name + "Text", img.transform, label, 44, Centre, new Vector2(size.Y * 0.22f, 0f), new Vector2(size.X - size.Y * 0.5f, size.Y), Paper, TextAnchor.MiddleCenter, bold: true, outline: true)
            .outlineDistance = 2f;
        return b;
    }

    static ControlButton Pedal(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, SpriteIcon icon, string caption,
        ControlButtonKind kind, Vector2? pivot = null, Sprite? sprite = null)
    {
        var img = Img(name, parent, anchor, position, size, fill with { a = 0.78f }, sprite ?? Sprite.RoundedGradient(0.26f, Color.White, new Color(0.78f, 0.78f, 0.84f)), pivot);
        img.color = fill with { a = 0.8f };
        var b = img.gameObject.AddComponent<ControlButton>();
        b.kind = kind;
        img.gameObject.AddComponent<PressedLook>();
        float s = MathF.Min(size.X, size.Y);
        var ic = Img(name + "Icon", img.transform, Centre, new Vector2(0f, caption.Length > 0 ? s * 0.1f : 0f), new Vector2(s * 0.5f, s * 0.5f), Paper, Sprite.Icon(icon));
        ic.raycastTarget = false;
        if (caption.Length > 0)
            Label(name + "Text", img.transform, caption, 36, BottomCentre, new Vector2(0f, 18f), new Vector2(size.X, 46f), Paper, TextAnchor.MiddleCenter, bold: true, outline: true, pivot: BottomCentre)
                .outlineDistance = 2f;
        return b;
    }
}

/// <summary>Darkens and shrinks an on-screen pedal a little while it is held.</summary>
public class PressedLook : Behaviour
{
    [NotCopied] ControlButton? _button;
    [NotCopied] bool _shown;

    public override void LateUpdate()
    {
        _button ??= GetComponent<ControlButton>();
        bool held = _button != null && _button.pressed;
        if (held == _shown) return;
        _shown = held;
        transform.localScale = held ? new Vector3(0.93f, 0.93f, 1f) : Vector3.One;
    }
}

/// <summary>Shows a backdrop image exactly while another graphic is enabled.</summary>
public class FollowEnabled : Behaviour
{
    public Graphic? source;
    [NotCopied] Image? _self;

    public override void LateUpdate()
    {
        _self ??= GetComponent<Image>();
        if (_self != null && source != null) _self.enabled = source.enabled;
    }
}

/// <summary>Colours a progress marker: the player's green and in front, opponents' white.</summary>
public class ProgressMarkerLook : Behaviour
{
    static readonly Color PlayerColor = new(0.22f, 0.78f, 0.38f);
    [NotCopied] FollowFillAmount? _marker;
    [NotCopied] bool _done;

    public override void LateUpdate()
    {
        if (_done) return;
        _marker ??= GetComponent<FollowFillAmount>();
        var owner = _marker?.owner;
        if (owner == null || _marker!._ChildRect == null) return;
        var dot = _marker._ChildRect.GetComponent<Image>();
        if (dot != null) dot.color = owner.CompareTag("Player") ? PlayerColor : RaceHudBuilder.Paper;
        if (owner.CompareTag("Player")) transform.SetAsLastSibling();
        _done = true;
    }
}
