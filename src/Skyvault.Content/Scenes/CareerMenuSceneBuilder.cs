/*
 * Builds the career menu scene in code and hands its parts to one HR_MenuHandler. Build makes the
 * pages owned here, then runs the PageBuilders registered for other ids, and gives each slot left
 * empty an inactive placeholder, so that an index in the handler's list is the page id. While the
 * pages are made, MenuButton notes which page a button leads to; afterwards Build hides the
 * buttons whose slot stayed empty and centres what is left of the main row. The static lists hold
 * state for one build, and PageBuilders has to be filled before Build runs.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>
/// "HR_Menu", the career menu: the main page with the profile card, settings, packs, profile, the
/// first-start name entry and the not-enough-coins popup. The page list has a slot for every page id;
/// the garage, mode, career-level, challenge and tournament pages fill theirs (<see cref="PageBuilders"/>),
/// and until a slot is filled the buttons that lead to it stay hidden.
/// </summary>
public static class CareerMenuSceneBuilder
{
    public const string SceneName = HR_MenuHandler.SceneName;
    /// <summary>
    /// Page ids run from 0 to 19. A PageBuilders entry outside that range makes Build fail with an
    /// index error.
    /// </summary>
    public const int PageCount = 20;

    static readonly Color TopBackground = new(0.30f, 0.10f, 0.36f), BottomBackground = new(0.04f, 0.03f, 0.10f);
    static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.8f), Violet = new(0.56f, 0.32f, 0.92f);

    /// <summary>Builders of the pages other screens own, by page id: each returns its page, built under the root.</summary>
    public static readonly Dictionary<int, Func<HR_MenuHandler, Transform, GameObject>> PageBuilders = new();

    /// <summary>The buttons of this scene that lead to a page, with its id (hidden while that page is a stand-in).</summary>
    static readonly List<(GameObject Button, int Page)> PageButtons = new();
    /// <summary>The main page's start button and its row of page buttons, laid out again once hidden ones are known.</summary>
    static GameObject? _start;
    /// <summary>
    /// Filled by MainPage from left to right; CentreMainRow keeps this order on the screen.
    /// </summary>
    static readonly List<GameObject> MainRow = new();

    /// <summary>
    /// The row's buttons are 300 wide, so a pitch of 330 leaves gaps of 30.
    /// </summary>
    const float RowPitch = 330f, RowY = -170f;

    /// <summary>Centres the row's shown buttons; without a start button the row moves up into its place.</summary>
    static void CentreMainRow()
    {
        // Tests the button's own switch, because the main page is still inactive when this runs
        // and none of its buttons would count as active in the hierarchy.
        var shown = MainRow.Where(b => b.activeSelf).ToList();
        // The height 20 is the start button's own, so the row takes over its place when it is
        // missing or hidden.
        float y = _start is { } s && s.activeSelf ? RowY : 20f;
        // Offsets are measured from the middle of the row: three buttons land at -330, 0 and 330,
        // four at -495, -165, 165 and 495. With none shown the loop does nothing.
        for (int i = 0; i < shown.Count; i++)
            ((RectTransform)shown[i].transform).anchoredPosition = new Vector2((i - (shown.Count - 1) * 0.5f) * RowPitch, y);
    }

    public static void Build(Scene scene)
    {
        // The lists are static and outlive the scene. Without clearing them, a second build would
        // also hide and lay out the buttons of the previous one.
        PageButtons.Clear();
        MainRow.Clear();
        new GameObject("SoundManager").AddComponent<SoundManager>();
        new GameObject("AudioController").AddComponent<AudioController>();
        new GameObject("LeaderBoardHandler").AddComponent<LeaderBoardHandler>();
        var menuObj = new GameObject("HR_MenuHandler");
        // The handler's fields and page list are filled in after this call, so code that runs
        // while it is being added cannot count on them.
        var menu = menuObj.AddComponent<HR_MenuHandler>();

        var canvas = UiKit.Canvas("CareerCanvas");
        var root = canvas.transform;
        UiKit.FullImage("Background", root, Color.White, Sprite.Gradient(TopBackground, BottomBackground));
        menu._gMenuEnvi = MenuBackdrop(root);
        // The showroom is the garage's; an empty stand-in until it is built.
        menu._gUpgradeEnvi = new GameObject("UpgradeEnvi");
        menu._gUpgradeEnvi.SetActive(false);

        // A null slot means that no builder supplied the page; both loops below rely on that.
        var pages = new GameObject?[PageCount];
        pages[0] = MainPage(root, menu);
        pages[2] = SettingsPage(root, menu);
        pages[3] = PacksPage(root, menu);
        pages[4] = ProfilePage(root, menu);
        // Runs after the pages above, so an entry for id 0, 2, 3 or 4 takes that slot in the list,
        // while the page built here stays in the scene.
        foreach (var (id, build) in PageBuilders) pages[id] = build(menu, root);
        for (int id = 0; id < PageCount; id++)
        {
            var page = pages[id];
            if (page is null)
            {
                // The placeholder goes into the local variable only. The slot in pages stays null,
                // so the next loop can still tell that the page is missing.
                page = UiKit.Group("Page_" + id, root);
                page.SetActive(false);
            }
            // Exactly one entry is added per id, in order, so list index and page id stay equal. A
            // page that brings its own PageAnimHandler keeps it instead of getting a second one.
            menu.mlist_UIObjs.Add(page.GetComponent<PageAnimHandler>() ?? page.AddComponent<PageAnimHandler>());
        }
        // Has to wait until the builders have run. If page 1 is missing, for example, both START
        // and CARS go, and the row then moves up.
        foreach (var (button, id) in PageButtons)
            if (pages[id] is null) button.SetActive(false);
        // Comes after the hiding, since it lays out only the buttons still switched on.
        CentreMainRow();

        // The popup and the name entry hang under the root and are not in the page list, so they
        // can be shown over whichever page is open.
        menu._gNoCoinsPopup = NoCoinsPopup(root, menu);
        menu._gUserNameObj = NameEntry(root, menu);
    }

    // ------------------------------------------------------------------ pieces

    static Button MenuButton(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        HR_MenuHandler menu, Color fill, SpriteIcon? icon = null, int fontSize = 40, int page = -1)
    {
        // A click sends the button's own name to the handler, so the name is the command. The page
        // id does not steer the click; it only lets Build hide the button when that page is
        // missing, and -1 leaves the button out of that check.
        var b = UiKit.Button(name, parent, label, anchor, position, size, () => menu.OnBtnClick(name), fill, icon, fontSize);
        if (page >= 0) PageButtons.Add((b.gameObject, page));
        return b;
    }

    /// <summary>
    /// Each page that calls this gets its own badge, and the label joins the handler's
    /// Text_TotalCoins list, so all the badges can be updated together.
    /// </summary>
    static Text CoinBadge(Transform page, HR_MenuHandler menu)
    {
        var badge = UiKit.Image("CoinBadge", page, UiKit.TopRight, new Vector2(-220f, -70f), new Vector2(380f, 84f), UiKit.PanelFill, Sprite.RoundedRect(0.5f));
        // A decoration should not catch clicks meant for something behind it.
        badge.raycastTarget = false;
        UiKit.Deco("CoinIcon", badge.transform, UiKit.MiddleLeft, new Vector2(44f, 0f), new Vector2(60f, 60f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        var text = UiKit.Label("TotalCoinsTxt", badge.transform, "", 44, UiKit.MiddleRight, new Vector2(-30f, 0f), new Vector2(280f, 70f),
            UiKit.Gold, TextAnchor.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
        menu.Text_TotalCoins.Add(text);
        Slide(badge.gameObject, TweenHandler.e_SlideFrom.Right, 0.1f);
        return text;
    }

    static Text Heading(Transform page, string text)
    {
        var h = UiKit.Label("Heading", page, text, 96, UiKit.TopCentre, new Vector2(0f, -170f), new Vector2(1500f, 130f), UiKit.Paper, bold: true, outline: true);
        Slide(h.gameObject, TweenHandler.e_SlideFrom.Up, 0f);
        return h;
    }

    /// <summary>
    /// No page id is passed, because the main page is built here and this button need not be
    /// hidden. The settings and profile pages share the command "Btn_Menu".
    /// </summary>
    static void BackToMain(Transform page, HR_MenuHandler menu) =>
        MenuButton("Btn_Menu", page, "BACK", UiKit.TopLeft, new Vector2(150f, -70f), new Vector2(230f, 84f), menu, UiKit.Deep, SpriteIcon.ArrowLeft, 36);

    /// <summary>The page's elements come in when the page opens.</summary>
    static void Slide(GameObject go, TweenHandler.e_SlideFrom from, float delay)
    {
        var t = go.AddComponent<TweenHandler>();
        t.m_EffectType = TweenHandler.e_EffectType.Slide;
        t.m_SlideFrom = from;
        // The duration is fixed and callers stagger the delays: the main page's last slides wait
        // 0.3 and so end at 0.65.
        t.mf_Time = 0.35f;
        t.mf_Delay = delay;
        t.effectType = Ease.OutExpo;
    }

    /// <summary>
    /// The counterpart of Slide for cards and buttons. It animates the scale and not the position,
    /// so CentreMainRow can move the row's buttons freely. OutBack goes a little past full size
    /// before it settles.
    /// </summary>
    static void Grow(GameObject go, float delay)
    {
        var t = go.AddComponent<TweenHandler>();
        t.m_EffectType = TweenHandler.e_EffectType.Scale;
        t.mf_Time = 0.3f;
        t.mf_Delay = delay;
        t.effectType = Ease.OutBack;
    }

    /// <summary>
    /// The page is switched off before anything is put on it, so its entry animations do not start
    /// during the build. The main page starts hidden too, and opening it is left to the handler.
    /// </summary>
    static GameObject Page(string name, Transform root)
    {
        var page = UiKit.Group(name, root);
        page.SetActive(false);
        return page;
    }

    static GameObject MenuBackdrop(Transform root)
    {
        var envi = UiKit.Group("MenuEnvi", root);
        UiKit.Deco("GlowLeft", envi.transform, UiKit.MiddleLeft, new Vector2(260f, 120f), new Vector2(900f, 900f), new Color(0.7f, 0.35f, 1f, 0.14f), Sprite.Circle);
        UiKit.Deco("GlowRight", envi.transform, UiKit.MiddleRight, new Vector2(-240f, -200f), new Vector2(800f, 800f), new Color(1f, 0.5f, 0.2f, 0.10f), Sprite.Circle);
        // Five thin lines, each 26 higher and a little stronger than the one below: the first at
        // 40 with alpha 0.04, the last at 144 with 0.12.
        for (int i = 0; i < 5; i++)
            UiKit.Deco("Stripe" + i, envi.transform, UiKit.BottomCentre, new Vector2(0f, 40f + 26f * i), new Vector2(1920f, 6f), new Color(1f, 1f, 1f, 0.04f + 0.02f * i));
        // Hidden like the pages; the handler gets the reference through _gMenuEnvi.
        envi.SetActive(false);
        return envi.gameObject;
    }

    // ------------------------------------------------------------------ main page (0)

    static GameObject MainPage(Transform root, HR_MenuHandler menu)
    {
        var page = Page("Page_Main", root);
        var t = page.transform;
        var title = UiKit.Label("Title", t, "CAREER", 130, UiKit.TopCentre, new Vector2(0f, -190f), new Vector2(1500f, 160f), UiKit.Paper, bold: true, outline: true);
        Slide(title.gameObject, TweenHandler.e_SlideFrom.Up, 0f);
        var tag = UiKit.Label("Tagline", t, "Build your name, one race at a time", 44, UiKit.TopCentre, new Vector2(0f, -290f), new Vector2(1400f, 60f), UiKit.Gold);
        Slide(tag.gameObject, TweenHandler.e_SlideFrom.Up, 0.05f);
        CoinBadge(t, menu);

        // The profile card, top left.
        var card = UiKit.Image("ProfileCard", t, UiKit.TopLeft, new Vector2(300f, -110f), new Vector2(520f, 170f), UiKit.PanelFill, Sprite.RoundedRect(0.2f));
        card.raycastTarget = false;
        var ct = card.transform;
        UiKit.Deco("Avatar", ct, UiKit.MiddleLeft, new Vector2(85f, 0f), new Vector2(130f, 130f), Violet, Sprite.Circle);
        UiKit.Deco("AvatarIcon", ct, UiKit.MiddleLeft, new Vector2(85f, 0f), new Vector2(80f, 80f), UiKit.Paper, Sprite.Icon(SpriteIcon.Car));
        // The name, title and level texts start empty, and the handler holds the references to
        // fill them.
        menu.Text_UserName = UiKit.Label("Text_UserName", ct, "", 44, UiKit.TopLeft, new Vector2(170f, -45f), new Vector2(340f, 56f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        menu.Text_UserTitle = UiKit.Label("Text_UserTitle", ct, "", 32, UiKit.MiddleLeft, new Vector2(170f, -5f), new Vector2(340f, 44f), UiKit.Gold, TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        UiKit.Label("LevelLabel", ct, "Level", 30, UiKit.BottomLeft, new Vector2(170f, 38f), new Vector2(100f, 40f), UiKit.Muted, TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        menu.Text_UserStatus = UiKit.Label("Text_UserStatus", ct, "", 30, UiKit.BottomLeft, new Vector2(250f, 38f), new Vector2(200f, 40f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        Slide(card.gameObject, TweenHandler.e_SlideFrom.Left, 0.1f);

        // Leads to page 1, the same as CARS below, so the two are hidden together. Its position is
        // the one CentreMainRow falls back to for the row.
        var start = MenuButton("Btn_Start", t, "START", UiKit.Centre, new Vector2(0f, 20f), new Vector2(520f, 150f), menu, UiKit.Accent, SpriteIcon.Play, 64, page: 1).MarkDefault();
        Grow(start.gameObject, 0.15f);
        _start = start.gameObject;
        // Listed from left to right; the last value is the id of the page the button leads to.
        // Pages 1 and 6 come from PageBuilders, so those buttons are the ones that may be hidden.
        var row = new (string Name, string Label, SpriteIcon Icon, Color Fill, int Page)[]
        {
            ("Btn_Cars", "CARS", SpriteIcon.Car, UiKit.Go, 1),
            ("Btn_ModeSel", "MODES", SpriteIcon.Star, Violet, 6),
            ("Btn_Profile", "PROFILE", SpriteIcon.Menu, UiKit.Sky, 4),
            ("Btn_Settings", "SETTINGS", SpriteIcon.Gear, UiKit.Sky, 2),
            ("Btn_Packs", "PACKS", SpriteIcon.Coin, UiKit.Gold, 3),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var (name, label, icon, fill, target) = row[i];
            // For five buttons this gives -660 to 660, the same places CentreMainRow works out
            // when all of them are shown.
            var b = MenuButton(name, t, label, UiKit.Centre, new Vector2((i - 2) * RowPitch, RowY), new Vector2(300f, 100f), menu, fill, icon, 36, page: target);
            MainRow.Add(b.gameObject);
            Grow(b.gameObject, 0.25f + 0.05f * i);
        }
        // Calls the handler's method directly and not through OnBtnClick, and has no page id, so
        // this way out stays whichever pages are missing.
        var back = UiKit.Button("Btn_RampMenu", t, "RAMP MENU", UiKit.BottomLeft, new Vector2(200f, 80f), new Vector2(320f, 90f), HR_MenuHandler.BackToRampMenu, UiKit.Deep, SpriteIcon.Home, 34);
        Slide(back.gameObject, TweenHandler.e_SlideFrom.Left, 0.3f);

        // A small music chooser beside the back button.
        var music = UiKit.Image("MusicChooser", t, UiKit.BottomRight, new Vector2(-280f, 80f), new Vector2(440f, 90f), UiKit.PanelFill, Sprite.RoundedRect(0.5f));
        music.raycastTarget = false;
        // The bar has its own AudioSelManager, apart from the menu music row on the settings page,
        // which goes to the menu handler.
        var chooser = music.gameObject.AddComponent<AudioSelManager>();
        UiKit.Deco("MusicIcon", music.transform, UiKit.MiddleLeft, new Vector2(50f, 0f), new Vector2(50f, 50f), UiKit.Paper, Sprite.Icon(SpriteIcon.SoundOn));
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes, and the click reads it later.
            // Without this copy every button would call SetAudio(3), the value at the end of the
            // loop.
            int track = i;
            var b = UiKit.Button("Btn_Track_" + i, music.transform, (i + 1).ToString(), UiKit.MiddleLeft, new Vector2(150f + 110f * i, 0f), new Vector2(90f, 66f), () => chooser.SetAudio(track), UiKit.Deep, null, 32);
            chooser.mlist_AudioBtns.Add(b.gameObject);
        }
        // Needs the buttons, as it starts out as a child of the first one. Half the button's
        // height is 33, so an offset of -42 puts the mark's centre 9 below its edge.
        chooser._gTickMark = Tick("TrackTick", chooser.mlist_AudioBtns[0]!.transform, new Vector2(36f, 36f), new Vector2(0f, -42f));
        Slide(music.gameObject, TweenHandler.e_SlideFrom.Right, 0.3f);
        return page;
    }

    /// <summary>A tick mark shown under the chosen button (offset kept in a child so "local position zero" centres it).</summary>
    static GameObject Tick(string name, Transform parent, Vector2 size, Vector2 offset)
    {
        // Callers get the holder and not the mark, so moving it to another button and zeroing its
        // position keeps the offset.
        var holder = UiKit.Rect(name, parent, UiKit.Centre, Vector2.Zero, size);
        UiKit.Deco("Mark", holder, UiKit.Centre, offset, size, UiKit.Gold, Sprite.Icon(SpriteIcon.Check));
        return holder.gameObject;
    }

    // ------------------------------------------------------------------ settings (2)

    static GameObject SettingsPage(Transform root, HR_MenuHandler menu)
    {
        // The card holds four rows, 140 apart from y 250 down to -170, each with its caption on
        // the left and its buttons to the right. The handler gets references to the buttons and
        // ticks and shows the stored choice with them.
        var page = Page("Page_Settings", root);
        var t = page.transform;
        Heading(t, "SETTINGS");
        BackToMain(t, menu);
        CoinBadge(t, menu);

        var card = UiKit.Card(t, new Vector2(1500f, 720f), Violet, "SettingsCard", new Vector2(0f, -90f));
        Grow(card.gameObject, 0.05f);

        // Row 1: graphics quality.
        Row(card, "QualityLabel", "Graphics", 250f);
        // The index in GraphicsQuality.Names is the level passed to SetQuality, so the order of
        // the names matters. The x positions are -180, 70, 320 and 570; a fifth would be centred
        // at 820, beyond the card's half width of 750.
        for (int i = 0; i < GraphicsQuality.Names.Length; i++)
        {
            int level = i;
            var b = UiKit.Button("Btn_Quality_" + i, card, GraphicsQuality.Names[i].ToUpperInvariant(), UiKit.Centre, new Vector2(-180f + 250f * i, 250f), new Vector2(220f, 90f), () => menu.SetQuality(level), UiKit.Deep, null, 32);
            if (i == 0) b.MarkDefault();
            menu.mlist_QualityBtns.Add(b.gameObject);
        }
        // Starts on the first button, so the list of quality names must not be empty.
        menu._gQualityTick = Tick("QualityTick", menu.mlist_QualityBtns[0]!.transform, new Vector2(40f, 40f), new Vector2(85f, 25f));

        // Row 2: steering.
        Row(card, "ControlsLabel", "Steering", 110f);
        // SetControlls takes true for the arrows and false for tilt.
        menu._gBtnArrows = Choice("Btn_Arrows", card, "ARROWS", new Vector2(-140f, 110f), () => menu.SetControlls(true));
        menu._gBtnTilt = Choice("Btn_Tilt", card, "TILT", new Vector2(180f, 110f), () => menu.SetControlls(false));

        // Row 3: notifications.
        Row(card, "NotifiLabel", "Notifications", -30f);
        // One button with both captions in the same place, so exactly one of them should be
        // visible at a time. It starts as OFF, and the handler swaps them.
        var notifi = UiKit.Button("Btn_Notifications", card, "", UiKit.Centre, new Vector2(-140f, -30f), new Vector2(300f, 90f), menu.SetPushNotifications, UiKit.Deep);
        menu._gNotifiOn = UiKit.Label("NotifiOn", notifi.transform, "ON", 36, UiKit.Centre, Vector2.Zero, new Vector2(280f, 80f), UiKit.Go, bold: true).gameObject;
        menu._gNotifiOff = UiKit.Label("NotifiOff", notifi.transform, "OFF", 36, UiKit.Centre, Vector2.Zero, new Vector2(280f, 80f), UiKit.Muted, bold: true).gameObject;
        menu._gNotifiOn.SetActive(false);

        // Row 4: menu music, a track or none.
        Row(card, "MusicLabel", "Menu music", -170f);
        // Same spacing as the quality row: the tracks stand at -180, 70 and 320, and the OFF
        // button takes the fourth place at 570.
        for (int i = 0; i < 3; i++)
        {
            int track = i;
            var b = UiKit.Button("Btn_Audio_" + i, card, "TRACK " + (i + 1), UiKit.Centre, new Vector2(-180f + 250f * i, -170f), new Vector2(220f, 90f), () => menu.SetAudio(track), UiKit.Deep, null, 30);
            menu.mlist_AudioBtns.Add(b.gameObject);
        }
        menu._gNoAudio = UiKit.Button("Btn_NoAudio", card, "OFF", UiKit.Centre, new Vector2(570f, -170f), new Vector2(220f, 90f), menu.RemoveAudio, UiKit.Danger, SpriteIcon.SoundOff, 30).gameObject;
        menu._gAudioTick = Tick("AudioTick", menu.mlist_AudioBtns[0]!.transform, new Vector2(40f, 40f), new Vector2(85f, 25f));

        UiKit.Label("QualityNote", card, "Auto lowers the detail while the frame rate drops", 28, UiKit.BottomCentre, new Vector2(0f, 50f), new Vector2(1300f, 40f), UiKit.Muted);
        return page;
    }

    static void Row(Transform card, string name, string text, float y) =>
        UiKit.Label(name, card, text, 40, UiKit.Centre, new Vector2(-480f, y), new Vector2(380f, 60f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true);

    /// <summary>A control-scheme button; its first child is its tick.</summary>
    static GameObject Choice(string name, Transform card, string label, Vector2 position, Action click)
    {
        var b = UiKit.Button(name, card, "", UiKit.Centre, position, new Vector2(300f, 90f), click, UiKit.Deep);
        var tick = UiKit.Deco("Tick", b.transform, UiKit.MiddleRight, new Vector2(-40f, 0f), new Vector2(44f, 44f), UiKit.Gold, Sprite.Icon(SpriteIcon.Check));
        // The tick is made after whatever UiKit.Button put into the button, so it has to be moved
        // to the front. Code that takes the first child as the tick would otherwise switch
        // something else.
        tick.transform.SetSiblingIndex(0);
        tick.gameObject.SetActive(false);
        UiKit.Label("Label", b.transform, label, 34, UiKit.Centre, new Vector2(-20f, 0f), new Vector2(220f, 80f), UiKit.Paper, bold: true);
        return b.gameObject;
    }

    // ------------------------------------------------------------------ packs (3)

    static GameObject PacksPage(Transform root, HR_MenuHandler menu)
    {
        // The cards on this page are for reading only: they have no click handler, and the close
        // button is the one control.
        var page = Page("Page_Packs", root);
        var t = page.transform;
        Heading(t, "PACKS");
        CoinBadge(t, menu);
        // Sends its own command instead of using BackToMain, so the handler can tell closing the
        // packs from the plain way back.
        UiKit.Button("Btn_PacksClose", t, "CLOSE", UiKit.TopLeft, new Vector2(150f, -70f), new Vector2(230f, 84f), () => menu.OnBtnClick("Btn_PacksClose"), UiKit.Deep, SpriteIcon.Cross, 36).MarkDefault();
        var packs = new (string Name, string Line, SpriteIcon Icon, Color Color)[]
        {
            ("RACE PAYS", "Every career race pays coins by your place", SpriteIcon.Coin, UiKit.Gold),
            ("LEVEL UP", "Experience opens faster cars and harder fields", SpriteIcon.Star, Violet),
            ("NITRO", "Upgrades and nitro effects in the garage", SpriteIcon.Nitro, UiKit.Accent),
        };
        for (int i = 0; i < packs.Length; i++)
        {
            var (name, line, icon, color) = packs[i];
            // Three cards at -500, 0 and 500, each 440 wide, leave gaps of 60. The (i - 1) centres
            // exactly three, so a fourth pack needs a new formula.
            var card = UiKit.Image("Pack_" + i, t, UiKit.Centre, new Vector2((i - 1) * 500f, -60f), new Vector2(440f, 480f), color, Sprite.RoundedGradient(0.12f, Color.White, new Color(0.7f, 0.7f, 0.75f)));
            card.raycastTarget = false;
            var ct = card.transform;
            UiKit.Deco("Badge", ct, UiKit.TopCentre, new Vector2(0f, -140f), new Vector2(190f, 190f), new Color(1f, 1f, 1f, 0.22f), Sprite.Circle);
            UiKit.Deco("Icon", ct, UiKit.TopCentre, new Vector2(0f, -140f), new Vector2(120f, 120f), UiKit.Paper, Sprite.Icon(icon));
            UiKit.Label("Name", ct, name, 50, UiKit.Centre, new Vector2(0f, -40f), new Vector2(420f, 70f), UiKit.Paper, bold: true, outline: true);
            UiKit.Label("Line", ct, line, 30, UiKit.Centre, new Vector2(0f, -130f), new Vector2(380f, 110f), UiKit.Paper, wrap: true);
            Grow(card.gameObject, 0.1f + 0.08f * i);
        }
        return page;
    }

    // ------------------------------------------------------------------ profile (4)

    static GameObject ProfilePage(Transform root, HR_MenuHandler menu)
    {
        var page = Page("Page_Profile", root);
        var t = page.transform;
        Heading(t, "PROFILE");
        BackToMain(t, menu);
        CoinBadge(t, menu);
        var card = UiKit.Card(t, new Vector2(1100f, 560f), Violet, "ProfileCard", new Vector2(0f, -80f));
        Grow(card.gameObject, 0.05f);
        // The handler sits on the card and has its own name and status labels, separate from those
        // of the main page's profile card. It has to exist before the AWARDS button, which calls
        // its Check_Ach directly.
        var ach = card.gameObject.AddComponent<AchievementHandler>();
        UiKit.Deco("Avatar", card, UiKit.MiddleLeft, new Vector2(230f, 40f), new Vector2(280f, 280f), Violet, Sprite.Circle);
        UiKit.Deco("AvatarIcon", card, UiKit.MiddleLeft, new Vector2(230f, 40f), new Vector2(170f, 170f), UiKit.Paper, Sprite.Icon(SpriteIcon.Car));
        UiKit.Label("NameLabel", card, "Driver", 32, UiKit.Centre, new Vector2(180f, 150f), new Vector2(560f, 44f), UiKit.Muted, TextAnchor.MiddleLeft);
        ach.Text_UserName = UiKit.Label("Text_UserName", card, "", 64, UiKit.Centre, new Vector2(180f, 90f), new Vector2(560f, 80f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label("StatusLabel", card, "Status", 32, UiKit.Centre, new Vector2(180f, 10f), new Vector2(560f, 44f), UiKit.Muted, TextAnchor.MiddleLeft);
        ach.Text_UserStatus = UiKit.Label("Text_UserStatus", card, "", 48, UiKit.Centre, new Vector2(180f, -45f), new Vector2(560f, 64f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true);
        var awards = UiKit.Button("Btn_Achievements", card, "AWARDS", UiKit.BottomCentre, new Vector2(0f, 80f), new Vector2(320f, 90f), ach.Check_Ach, UiKit.Sky, SpriteIcon.Star, 34);
        awards.MarkDefault();
        return page;
    }

    // ------------------------------------------------------------------ popup and name entry

    static GameObject NoCoinsPopup(Transform root, HR_MenuHandler menu)
    {
        var (panel, card) = UiKit.Modal("NoCoinsPopup", root, new Vector2(820f, 440f), Dim, UiKit.Gold);
        // The with expression copies the colour and changes only its alpha, so the shared
        // PanelFill stays as it is while this card is nearly opaque.
        card.GetComponent<Image>()!.color = UiKit.PanelFill with { a = 0.98f };
        UiKit.Deco("CoinIcon", card, UiKit.TopCentre, new Vector2(0f, -90f), new Vector2(100f, 100f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        UiKit.Label("Message", card, "Not enough coins", 64, UiKit.Centre, new Vector2(0f, 20f), new Vector2(760f, 90f), UiKit.Paper, bold: true, outline: true);
        UiKit.Label("Line", card, "Race in the career to earn more", 34, UiKit.Centre, new Vector2(0f, -50f), new Vector2(760f, 50f), UiKit.Muted);
        // Goes straight to Call_NoCoins(false), the handler's own switch for this popup, and not
        // through a named command.
        UiKit.Button("Btn_NoCoinsClose", card, "OK", UiKit.BottomCentre, new Vector2(0f, 80f), new Vector2(260f, 90f), () => menu.Call_NoCoins(false), UiKit.Go, SpriteIcon.Check, 40).MarkDefault();
        panel.SetActive(false);
        return panel;
    }

    static GameObject NameEntry(Transform root, HR_MenuHandler menu)
    {
        var (panel, card) = UiKit.Modal("UserNamePanel", root, new Vector2(960f, 560f), Dim, Violet);
        card.GetComponent<Image>()!.color = UiKit.PanelFill with { a = 0.98f };
        UiKit.Label("Heading", card, "WHAT'S YOUR NAME?", 64, UiKit.TopCentre, new Vector2(0f, -90f), new Vector2(900f, 90f), UiKit.Paper, bold: true, outline: true);
        // The text is made from the handler's constants, so the hint follows when the limits
        // change.
        UiKit.Label("Hint", card, $"{HR_MenuHandler.NameMin} to {HR_MenuHandler.NameLimit} characters", 32, UiKit.TopCentre, new Vector2(0f, -160f), new Vector2(900f, 44f), UiKit.Muted);

        var field = UiKit.Image("NameInput", card, UiKit.Centre, new Vector2(0f, 10f), new Vector2(700f, 100f), new Color(0.02f, 0.03f, 0.08f, 0.9f), Sprite.RoundedRect(0.3f));
        var text = UiKit.Label("Text", field.transform, "", 48, UiKit.Centre, Vector2.Zero, new Vector2(640f, 90f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true);
        // Has the same place and size as the typed text, so the prompt stands where the name will
        // appear.
        var placeholder = UiKit.Label("Placeholder", field.transform, "Type your name...", 44, UiKit.Centre, Vector2.Zero, new Vector2(640f, 90f), UiKit.Muted, TextAnchor.MiddleLeft);
        placeholder.fontStyle = FontStyle.Italic;
        // The input needs all three parts: the box as its click target, the label it writes into
        // and the prompt for when it is empty.
        var input = field.gameObject.AddComponent<InputField>();
        input.targetGraphic = field;
        input.textComponent = text;
        input.placeholder = placeholder;
        // The field itself holds typing to the upper limit. The lower one can be judged only when
        // the player is done, which is when "Btn_Enter" goes to the handler.
        input.characterLimit = HR_MenuHandler.NameLimit;
        menu._inputfield = input;

        UiKit.Button("Btn_Enter", card, "ENTER", UiKit.BottomCentre, new Vector2(150f, 90f), new Vector2(260f, 96f), () => menu.OnBtnClick("Btn_Enter"), UiKit.Go, SpriteIcon.Check, 40).MarkDefault();
        // Same name and target as the button on the main page, so a player can leave for the ramp
        // menu without entering a name.
        UiKit.Button("Btn_RampMenu", card, "BACK", UiKit.BottomCentre, new Vector2(-150f, 90f), new Vector2(260f, 96f), HR_MenuHandler.BackToRampMenu, UiKit.Deep, SpriteIcon.ArrowLeft, 36);
        // Starts hidden; the handler gets the panel as _gUserNameObj and the input as _inputfield.
        panel.SetActive(false);
        return panel;
    }
}
