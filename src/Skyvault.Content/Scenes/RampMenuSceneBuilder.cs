/*
 * Assembles the ramp menu scene: an object with GameDataHandler and its companion components, then
 * one canvas that carries the menu's pages. A method per page creates its root, wires its buttons
 * and texts, and returns it for Build to store on the handler, so pages can be switched from
 * there. The main page is left on and the others are returned switched off. The level page makes
 * its cards from LevelCatalog, one list per mode, on a strip that slides behind a clipping window.
 * The handler must exist before the pages that wire to it, and later canvas children draw over
 * earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>
/// "Menu_skyvault", the ramp menu every race returns to: the main page, the mode page, the level page
/// (one button per level of the level catalogue), the settings and the quit question, plus the garage
/// and store pages that their own builder fills. Pages are switched on and off by the page components.
/// </summary>
public static class RampMenuSceneBuilder
{
    /// <summary>
    /// These two colours paint both the canvas background and the mode page's cover, so the cover
    /// looks like an empty menu; change them here and the two stay alike.
    /// </summary>
    static readonly Color TopBackground = new(0.12f, 0.22f, 0.52f), BottomBackground = new(0.03f, 0.04f, 0.12f);
    static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.78f), SideFill = new(0.20f, 0.30f, 0.62f);

    /// <summary>The modes of the mode page: stored value, heading, line, colour.</summary>
    static readonly (string Mode, string Title, string Line, Color Color, SpriteIcon Icon)[] Modes =
    {
        ("Zephyrun", "ZEPHYRUN RACE", "Beat the field to the line", new Color(0.95f, 0.45f, 0.12f), SpriteIcon.Car),
        ("SpeedTrap", "SPEED TRAP", "Hit the traps flat out", new Color(0.22f, 0.52f, 0.92f), SpriteIcon.Nitro),
        ("Checkpoint", "CHECKPOINT", "Every gate before the clock", new Color(0.22f, 0.72f, 0.38f), SpriteIcon.Star),
    };

    /// <summary>Level button pitch on the strip, and how many fit the strip's window.</summary>
    const float CardWidth = 300f, CardPitch = 340f, StripWindow = 1700f;

    public static void Build(Scene scene)
    {
        var data = new GameObject("GameDataHandler");
        var handler = data.AddComponent<GameDataHandler>();
        data.AddComponent<BackFun>();
        AdsContent.AddTo(null);
        new GameObject("SoundManager").AddComponent<SoundManager>();
        data.AddComponent<BGMusic>().clip = ClipSynth.Get("MenuMusic");
        // The order counts: index 0 is the picture for sound on, index 1 the one for sound off.
        handler._SoundSpr = new Sprite?[] { Sprite.Icon(SpriteIcon.SoundOn), Sprite.Icon(SpriteIcon.SoundOff) };

        var canvas = UiKit.Canvas("MenuCanvas");
        var root = canvas.transform;
        // RampGarageBuilder finds this image and the glow below by the names "Background" and
        // "Glow" to hide them while the garage is open. Renaming either here needs the same change
        // there, as a failed lookup passes unnoticed.
        UiKit.FullImage("Background", root, Color.White, Sprite.Gradient(TopBackground, BottomBackground));
        UiKit.Deco("Glow", root, UiKit.Centre, new Vector2(0f, 160f), new Vector2(1100f, 1100f), new Color(0.3f, 0.55f, 1f, 0.12f), Sprite.Circle);

        handler.MenuPage = MainPage(root, handler);
        handler.ModePage = ModePage(root);
        handler.LSPage = LevelPage(root);

        // Settings and the quit question follow the three pages so that their dimmed panels draw
        // over whichever page is showing.
        handler.SettingPage = SettingsPage(root, handler);
        handler.Exitpage = QuitQuestion(root, handler);
        // The garage and the store; built last, they draw over the other pages.
        RampGarageBuilder.Build(handler, root);
        // Works only after the garage builder has run, because that call sets UpgradePage and
        // StorePage; before it both are null and adding the component would throw.
        Title(handler.UpgradePage!, "Garage");
        Title(handler.StorePage!, "Store");
    }

    static void Title(GameObject page, string title) => page.AddComponent<PageTitle>().title = title;

    /// <summary>The coin balance in the top right corner, as every page shows it.</summary>
    static (GameObject badge, Text text) CoinBadge(Transform page)
    {
        // The number is read from Prefs once, here, and is 0 when nothing is stored. The text is
        // returned so that the page's component can keep it current, and the badge so that it can
        // be listed with the page's other moving objects.
        var badge = UiKit.Image("CoinBadge", page, UiKit.TopRight, new Vector2(-200f, -70f), new Vector2(330f, 84f), UiKit.PanelFill, Sprite.RoundedRect(0.5f));
        badge.raycastTarget = false;
        UiKit.Deco("CoinIcon", badge.transform, UiKit.MiddleLeft, new Vector2(44f, 0f), new Vector2(60f, 60f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        var text = UiKit.Label("CoinsTxt", badge.transform, Prefs.GetInt("GameCoins", 0).ToString(CultureInfo.InvariantCulture), 44,
            UiKit.MiddleRight, new Vector2(-30f, 0f), new Vector2(230f, 70f), UiKit.Gold, TextAnchor.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
        return (badge.gameObject, text);
    }

    /// <summary>
    /// The action is passed in because each page has its own way back; only the look and the place
    /// are shared.
    /// </summary>
    static Button BackButton(Transform page, Action back) =>
        UiKit.Button("Btn_Back", page, "BACK", UiKit.TopLeft, new Vector2(150f, -70f), new Vector2(230f, 84f), back, UiKit.Deep, SpriteIcon.ArrowLeft, 36);

    // ------------------------------------------------------------------ main page

    static GameObject MainPage(Transform root, GameDataHandler handler)
    {
        var page = UiKit.Group("MenuPage", root);
        var menu = page.AddComponent<Menu_skyvault>();
        Title(page, "Main menu");
        var t = page.transform;

        var title = UiKit.Group("TitleBlock", t);
        UiKit.Label("Title", title.transform, "SKYVAULT RACING", 124, UiKit.TopCentre, new Vector2(0f, -200f), new Vector2(1700f, 160f), UiKit.Paper, bold: true, outline: true);
        UiKit.Label("Tagline", title.transform, "Stunt ramps. Big air. No brakes.", 46, UiKit.TopCentre, new Vector2(0f, -305f), new Vector2(1400f, 64f), UiKit.Gold);

        var play = UiKit.Button("Btn_Play", t, "PLAY", UiKit.Centre, new Vector2(0f, -20f), new Vector2(520f, 150f), menu.OpenNextPage, UiKit.Accent, SpriteIcon.Play, 64).MarkDefault();
        var store = UiKit.Button("Btn_Store", t, "STORE", UiKit.Centre, new Vector2(-190f, -190f), new Vector2(340f, 100f), handler.OpenStore, UiKit.Go, SpriteIcon.Coin, 40);
        var settings = UiKit.Button("Btn_Settings", t, "SETTINGS", UiKit.Centre, new Vector2(190f, -190f), new Vector2(340f, 100f), handler.Sett_btn, UiKit.Sky, SpriteIcon.Gear, 40);
        var career = UiKit.Button("Btn_CareerMenu", t, "CAREER", UiKit.Centre, new Vector2(-190f, -320f), new Vector2(340f, 90f), HR_MenuHandler.EnterCareer, UiKit.Gold, SpriteIcon.Star, 38);
        // Only opens the question; the game is left from that card's YES button.
        var quit = UiKit.Button("Btn_Quit", t, "QUIT", UiKit.Centre, new Vector2(190f, -320f), new Vector2(340f, 90f), () => { MenuSounds.Play(0); handler.ShowExit(true); }, UiKit.Danger, SpriteIcon.Cross, 38);
        var (coins, coinsTxt) = CoinBadge(t);
        menu.CoinsTxt = coinsTxt;

        // The round buttons down the sides.
        var ach = UiKit.Button("achBtn", t, "", UiKit.MiddleLeft, new Vector2(110f, 110f), new Vector2(120f, 120f), menu.achBtn, SideFill, SpriteIcon.Star);
        var leader = UiKit.Button("LeaderBtn", t, "", UiKit.MiddleLeft, new Vector2(110f, -110f), new Vector2(120f, 120f), menu.LeaderBtn, SideFill, SpriteIcon.Menu);
        var audio = UiKit.Button("AudiBtn", t, "", UiKit.MiddleRight, new Vector2(-110f, 110f), new Vector2(120f, 120f), menu.AudiBtn, SideFill, SpriteIcon.SoundOn);
        var more = UiKit.Button("moreBtn", t, "", UiKit.MiddleRight, new Vector2(-110f, -110f), new Vector2(120f, 120f), menu.moreBtn, SideFill, SpriteIcon.Home);
        // The icon is found by the button's name plus "Icon", so renaming the button breaks the
        // lookup. The null checks then leave SoundBtnImage empty where the settings page's similar
        // lookups would throw.
        menu.SoundBtnImage = audio.transform.Find("AudiBtnIcon")?.GetComponent<Image>();
        // The captions are children of their buttons and hang just below them, so they follow the
        // buttons and need no place in the lists further down.
        UiKit.Label("achLabel", ach.transform, "Awards", 24, UiKit.BottomCentre, new Vector2(0f, -22f), new Vector2(200f, 34f), UiKit.Muted);
        UiKit.Label("LeaderLabel", leader.transform, "Ranks", 24, UiKit.BottomCentre, new Vector2(0f, -22f), new Vector2(200f, 34f), UiKit.Muted);
        UiKit.Label("AudiLabel", audio.transform, "Sound", 24, UiKit.BottomCentre, new Vector2(0f, -22f), new Vector2(200f, 34f), UiKit.Muted);
        UiKit.Label("moreLabel", more.transform, "More games", 24, UiKit.BottomCentre, new Vector2(0f, -22f), new Vector2(200f, 34f), UiKit.Muted);

        var footer = UiKit.Label("Hint", t, "Arrows move  ·  Enter presses  ·  Esc goes back", 30, UiKit.BottomCentre, new Vector2(0f, 60f), new Vector2(1600f, 50f), UiKit.Muted);
        var version = UiKit.Label("Version", t, "v" + Application.version, 26, UiKit.BottomRight, new Vector2(-110f, 40f), new Vector2(200f, 40f), UiKit.Muted);

        // The four lists split the page by area: the middle block with the balance, the right
        // side, the left side and the bottom line. The title and tagline go in as one group, so
        // they stay together. A new button has to be added to the list of its area to be treated
        // like its neighbours.
        menu.objectsType0 = new[] { play.gameObject, store.gameObject, settings.gameObject, quit.gameObject, title, coins, career.gameObject };
        menu.objectsType1 = new[] { audio.gameObject, more.gameObject };
        menu.objectsType2 = new[] { ach.gameObject, leader.gameObject };
        menu.objectsType3 = new[] { footer.gameObject, version.gameObject };
        return page;
    }

    // ------------------------------------------------------------------ mode page

    static GameObject ModePage(Transform root)
    {
        var page = UiKit.Group("ModePage", root);
        var modes = page.AddComponent<modeSelection>();
        Title(page, "Choose a mode");
        var t = page.transform;
        UiKit.Label("Heading", t, "CHOOSE A MODE", 96, UiKit.TopCentre, new Vector2(0f, -170f), new Vector2(1500f, 130f), UiKit.Paper, bold: true, outline: true);
        modes.CoinsTxt = CoinBadge(t).text;
        BackButton(t, modes.Back);

        for (int i = 0; i < Modes.Length; i++)
        {
            // Taking the row apart inside the loop gives each pass its own mode variable, and the
            // click handler below captures that one. If it captured i instead, each card would see
            // 3 after the loop, which is past the end of Modes.
            var (mode, title, line, color, icon) = Modes[i];
            // The x positions come out as −500, 0 and 500; with cards 440 wide that leaves 60
            // units between them. The (i − 1) centres exactly three modes, so a fourth needs a new
            // formula.
            var card = UiKit.Button("Btn_" + mode, t, "", UiKit.Centre, new Vector2((i - 1) * 500f, -40f), new Vector2(440f, 520f), () => modes.ModeSelection(mode), color);
            if (i == 0) card.MarkDefault();
            var ct = card.transform;
            UiKit.Deco("Badge", ct, UiKit.TopCentre, new Vector2(0f, -150f), new Vector2(200f, 200f), new Color(1f, 1f, 1f, 0.22f), Sprite.Circle);
            UiKit.Deco("Icon", ct, UiKit.TopCentre, new Vector2(0f, -150f), new Vector2(130f, 130f), UiKit.Paper, Sprite.Icon(icon));
            UiKit.Label("Name", ct, title, 50, UiKit.Centre, new Vector2(0f, -40f), new Vector2(420f, 70f), UiKit.Paper, bold: true, outline: true);
            UiKit.Label("Line", ct, line, 30, UiKit.Centre, new Vector2(0f, -110f), new Vector2(400f, 90f), UiKit.Paper, wrap: true);
            UiKit.Label("Go", ct, "SELECT", 34, UiKit.BottomCentre, new Vector2(0f, 50f), new Vector2(300f, 50f), UiKit.Gold, bold: true);
        }

        // The cover the page comes up under; it goes 0.6 s after the page first starts.
        var cover = UiKit.FullImage("Loadingpage", t, Color.White, Sprite.Gradient(TopBackground, BottomBackground));
        UiKit.Label("LoadingTxt", cover.transform, "Loading...", 60, UiKit.Centre, Vector2.Zero, new Vector2(800f, 100f), UiKit.Gold, bold: true);
        // The cover was added after the cards and so draws over them; the component needs this
        // reference to take it away.
        modes.Loadingpage = cover.gameObject;

        page.SetActive(false);
        return page;
    }

    // ------------------------------------------------------------------ level page

    static GameObject LevelPage(Transform root)
    {
        var page = UiKit.Group("LSPage", root);
        var levels = page.AddComponent<LevelSelection_Ramp>();
        Title(page, "Levels");
        var t = page.transform;
        var heading = UiKit.Label("Heading", t, "CHOOSE A LEVEL", 90, UiKit.TopCentre, new Vector2(0f, -170f), new Vector2(1500f, 120f), UiKit.Paper, bold: true, outline: true);
        levels.ModeTxt = UiKit.Label("ModeTxt", t, "", 44, UiKit.TopCentre, new Vector2(0f, -265f), new Vector2(1200f, 60f), UiKit.Gold, bold: true);
        var (coins, coinsTxt) = CoinBadge(t);
        levels.CoinsTxt = coinsTxt;
        var back = BackButton(t, levels.Back);

        // The strip's window: buttons outside it are clipped (and out of the keys' reach).
        var window = UiKit.Rect("LevelWindow", t, UiKit.Centre, new Vector2(0f, -60f), new Vector2(StripWindow, 520f));
        window.gameObject.AddComponent<RectMask2D>();
        // The strip hangs by its left edge, so its x alone decides which buttons are in view. It
        // is only as wide as the window, but longer rows may stick out of it because the clipping
        // is done by the window. Five buttons fit at a time: 1700 / 340.
        var strip = UiKit.Rect("MovObj", window, UiKit.MiddleLeft, Vector2.Zero, new Vector2(StripWindow, 520f), new Vector2(0f, 0.5f));
        levels.MovObj = strip;

        var catalogue = Levels.LevelCatalog.Levels;
        int count = catalogue.Count;
        // The three lists hold the same levels and differ only in name and colour. The colours are
        // taken by index, so reordering Modes would give the lists the wrong ones.
        levels.ZephyrunPage = LevelList("ZephyrunPage", strip, catalogue, Modes[0].Color);
        levels.speedTrapPage = LevelList("speedTrapPage", strip, catalogue, Modes[1].Color);
        levels.checkPointPage = LevelList("checkPointPage", strip, catalogue, Modes[2].Color);
        levels.LvlPos = StripPositions(count);

        var hint = UiKit.Label("Hint", t, "Win a level to open the next one", 32, UiKit.BottomCentre, new Vector2(0f, 70f), new Vector2(1400f, 50f), UiKit.Muted);
        levels.scaleXX = new[] { heading.gameObject };
        levels.Move_LX = new[] { back.gameObject };
        levels.Move_RX = new[] { coins };
        levels.Move_DY = new[] { hint.gameObject };

        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// The strip positions: each step shows three levels further on (the strip never scrolls past its last
    /// button). Index 6 is the start.
    /// </summary>
    static int[] StripPositions(int levelCount)
    {
        // Each button takes one pitch, margins included: the first starts 20 units in and the last
        // ends 20 before this width. With five levels or fewer the row fits the window, furthest
        // becomes 0 and all seven positions are the same.
        float width = levelCount * CardPitch;
        float furthest = MathF.Max(0f, width - StripWindow);
        // Local positions are the strip's pivot (its left edge) against the window's centre.
        int start = -(int)(StripWindow * 0.5f);
        var pos = new int[7];
        // Moving the strip left shows later buttons, hence the subtraction. With ten levels the
        // row is 3400 wide and furthest is 1700: step 0 moves 1020 and gives −1870, step 1 would
        // move 2040 but is held at 1700 and gives −2550, as do the rest. The sixth step moves 18
        // buttons at most, which with five in view covers 23 levels.
        for (int k = 0; k < 6; k++) pos[k] = start - (int)MathF.Min(furthest, (3 + 3 * k) * CardPitch);
        pos[6] = start;
        return pos;
    }

    /// <summary>
    /// Cards are placed by their turn in the catalogue, not by their number, so a gap in the
    /// numbering leaves no hole in the row, and the catalogue's own order is the order on screen.
    /// An empty catalogue gives an empty list with no default button.
    /// </summary>
    static GameObject LevelList(string name, Transform strip, IReadOnlyDictionary<int, Levels.LevelData> catalogue, Color color)
    {
        var list = UiKit.Group(name, strip);
        int i = 0;
        foreach (var (number, level) in catalogue)
        {
            var b = LevelCard(list.transform, number, level.name, level.race.bonusCoins, new Vector2(20f + CardWidth * 0.5f + i * CardPitch, 0f), color);
            if (i == 0) b.MarkDefault();
            i++;
        }
        // The three lists lie on the same spot of the strip, so they start switched off and only
        // the chosen mode's list should be on.
        list.SetActive(false);
        return list;
    }

    /// <summary>
    /// One level button, named by its number. Children in order: the number, the name, the lock (index 2,
    /// which the level button looks for), the bonus coins and the keyboard focus glow.
    /// </summary>
    public static Button LevelCard(Transform parent, int number, string levelName, int bonusCoins, Vector2 position, Color color)
    {
        // The size is shared with the lock cover and the focus glow, which therefore cover the
        // card exactly. Width comes from CardWidth, which LevelList also uses to place the card's
        // centre, so both change together.
        var size = new Vector2(CardWidth, 440f);
        var img = UiKit.Image(number.ToString(CultureInfo.InvariantCulture), parent, UiKit.MiddleLeft, position, size, UiKit.PanelFill, Sprite.RoundedRect(0.1f));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var ct = img.transform;
        var band = UiKit.Deco("Band", ct, UiKit.TopCentre, new Vector2(0f, -100f), new Vector2(260f, 170f), color, Sprite.RoundedGradient(0.15f, Color.White, new Color(0.75f, 0.75f, 0.8f)));
        UiKit.Label("Number", band.transform, number.ToString(CultureInfo.InvariantCulture), 110, UiKit.Centre, Vector2.Zero, new Vector2(260f, 170f), UiKit.Paper, bold: true, outline: true);
        // Child 0 is the band with the number; the name, the lock and the coins follow.
        UiKit.Label("Name", ct, levelName, 32, UiKit.Centre, new Vector2(0f, -40f), new Vector2(280f, 90f), UiKit.Paper, bold: true, wrap: true);
        // Must remain the third direct child, after the band and the name: a new child placed
        // before it would shift the index that the level button relies on. Its icon and text are
        // nested inside, so hiding this one object removes the whole lock. The coins come later
        // and so draw over the shade, which keeps the bonus readable on a locked level.
        var lockCover = UiKit.Deco("Lock", ct, UiKit.Centre, Vector2.Zero, size, new Color(0.02f, 0.03f, 0.08f, 0.72f), Sprite.RoundedRect(0.1f));
        UiKit.Deco("LockIcon", lockCover.transform, UiKit.TopRight, new Vector2(-48f, -48f), new Vector2(64f, 64f), UiKit.Paper, Sprite.Icon(SpriteIcon.Lock));
        UiKit.Label("LockTxt", lockCover.transform, "LOCKED", 30, UiKit.Centre, new Vector2(0f, -100f), new Vector2(260f, 44f), UiKit.Muted, bold: true);
        var coins = UiKit.Rect("Coins", ct, UiKit.BottomCentre, new Vector2(0f, 55f), new Vector2(260f, 60f));
        UiKit.Deco("CoinIcon", coins, UiKit.MiddleLeft, new Vector2(40f, 0f), new Vector2(44f, 44f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        UiKit.Label("BonusTxt", coins, "+" + bonusCoins.ToString(CultureInfo.InvariantCulture), 36, UiKit.MiddleLeft, new Vector2(78f, 0f), new Vector2(180f, 50f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        // The with expression changes a copy of the gold, so the shared colour keeps its own
        // alpha. The glow starts disabled and is handed to FocusLook to switch.
        var focus = UiKit.Deco("Focus", ct, UiKit.Centre, Vector2.Zero, size, UiKit.Gold with { a = 0.3f }, Sprite.RoundedRect(0.1f));
        focus.enabled = false;
        img.gameObject.AddComponent<FocusLook>().glow = focus;
        // Added last, when the lock is already in place to be found. No click action is given to
        // the button here; the level it stands for can be read from the object's name.
        img.gameObject.AddComponent<LevelButton>();
        return b;
    }

    // ------------------------------------------------------------------ settings and quit

    static GameObject SettingsPage(Transform root, GameDataHandler handler)
    {
        var (panel, card) = UiKit.Modal("SettingPage", root, new Vector2(900f, 700f), Dim, UiKit.Sky);
        Solid(card);
        var settings = panel.AddComponent<settingRamp>();
        Title(panel, "Settings");
        UiKit.Label("Heading", card, "SETTINGS", 72, UiKit.TopCentre, new Vector2(0f, -80f), new Vector2(800f, 100f), UiKit.Paper, bold: true, outline: true);

        var sound = UiKit.Button("Btn_Sound", card, "Sound: On", UiKit.Centre, new Vector2(-190f, 120f), new Vector2(340f, 100f), settings.SoundSwitch, UiKit.Go, SpriteIcon.SoundOn, 36).MarkDefault();
        // The label is found by the button's name plus "Text". The two strings must match: after a
        // rename of the button Find returns null and the build of the menu stops with an exception
        // here.
        settings.SoundTxt = sound.transform.Find("Btn_SoundText")!.GetComponent<Text>();
        settings.SoundImg = sound.GetComponent<Image>();
        var music = UiKit.Button("Btn_Music", card, "Music: On", UiKit.Centre, new Vector2(190f, 120f), new Vector2(340f, 100f), settings.MusicSwitch, UiKit.Go, SpriteIcon.Play, 36);
        settings.MusicTxt = music.transform.Find("Btn_MusicText")!.GetComponent<Text>();
        settings.MusicImg = music.GetComponent<Image>();

        UiKit.Label("VolumeLabel", card, "Master volume", 36, UiKit.Centre, new Vector2(-230f, -20f), new Vector2(360f, 60f), UiKit.Muted, TextAnchor.MiddleLeft);
        settings.VolumeTxt = UiKit.Label("VolumeTxt", card, "100 %", 36, UiKit.Centre, new Vector2(300f, -20f), new Vector2(200f, 60f), UiKit.Gold, TextAnchor.MiddleRight, bold: true);
        var slider = UiKit.Slider("Sld_MasterVolume", card, UiKit.Centre, new Vector2(0f, -90f), new Vector2(500f, 60f), UiKit.Accent);
        // Set before the slider is handed to the settings component, so the page starts from the
        // stored volume.
        slider.value = Menu_skyvault.StoredVolume;
        settings.MasterVolume = slider;
        // Steps of a tenth for the keys (the slider itself takes the mouse).
        UiKit.Button("Btn_VolumeDown", card, "", UiKit.Centre, new Vector2(-340f, -90f), new Vector2(84f, 84f), () => settings.StepVolume(-0.1f), UiKit.Deep, SpriteIcon.ArrowLeft);
        UiKit.Button("Btn_VolumeUp", card, "", UiKit.Centre, new Vector2(340f, -90f), new Vector2(84f, 84f), () => settings.StepVolume(0.1f), UiKit.Deep, SpriteIcon.ArrowRight);

        UiKit.Button("Btn_Back", card, "CLOSE", UiKit.BottomCentre, new Vector2(0f, 90f), new Vector2(300f, 96f), settings.closeArj, UiKit.Accent, SpriteIcon.Check, 40);
        // Goes to the handler and not to the settings component, unlike the other texts on this
        // card.
        handler.VersionTxt = UiKit.Label("VersionTxt", card, "v" + Application.version, 26, UiKit.BottomRight, new Vector2(-80f, 30f), new Vector2(200f, 40f), UiKit.Muted);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A question card over a page must not let the page's big title show through.</summary>
    static void Solid(Transform card) => card.GetComponent<Image>()!.color = UiKit.PanelFill with { a = 0.98f };

    static GameObject QuitQuestion(Transform root, GameDataHandler handler)
    {
        var (panel, card) = UiKit.Modal("Exitpage", root, new Vector2(820f, 440f), Dim, UiKit.Danger);
        Solid(card);
        Title(panel, "Quit?");
        UiKit.Label("Question", card, "Quit the game?", 68, UiKit.Centre, new Vector2(0f, 80f), new Vector2(760f, 100f), UiKit.Paper, bold: true, outline: true);
        UiKit.Button("Btn_QuitYes", card, "YES", UiKit.Centre, new Vector2(-170f, -90f), new Vector2(280f, 100f), handler.Quit, UiKit.Danger, SpriteIcon.Check, 42);
        // NO is the default button, so pressing Enter without choosing keeps the player in the
        // game.
        UiKit.Button("Btn_QuitNo", card, "NO", UiKit.Centre, new Vector2(170f, -90f), new Vector2(280f, 100f), () => { MenuSounds.Play(0); handler.ShowExit(false); }, UiKit.Go, SpriteIcon.Cross, 42).MarkDefault();
        panel.SetActive(false);
        return panel;
    }
}
