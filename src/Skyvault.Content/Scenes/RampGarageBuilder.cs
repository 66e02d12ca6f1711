/*
 * Builds the garage and store pages on the menu's canvas, plus a separate 3D stage with the
 * showroom cars, the room, its lights and an orbiting camera. Build makes the garage page first
 * because its upgrade_skyvault component is the hub: BuildStage then sets the cars, the
 * surroundings and the camera pivot on it. Page roots and stage roots are switched off once
 * complete, so they stay out of sight until something opens them. GarageDevOpen, added to the
 * canvas, can do that shortly after the start, driven by an environment variable.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>
/// The ramp menu's garage and store pages and the garage stage:
/// <code>
/// UpgradePage (upgrade_skyvault)   back, title, balance + store button, car card with figure bars,
///                                  browse arrows, lock + price, BUY / DRIVE
/// StorePage (store_ramp)           balance, daily gift, rewarded video, close
/// CarsHolder                       Car1..Car15 showroom models, 20 units apart (only the one on show active)
/// CarsEnvi                         floor, lit turntable, lights, the stage camera (upgradeCameraRotate)
/// </code>
/// Both stage objects stay off until the garage opens.
/// </summary>
public static class RampGarageBuilder
{
    /// <summary>Price of car n at index n − 2; docs/ECONOMY.md has the reasoning.</summary>
    public static readonly int[] Prices = { 1500, 2500, 3500, 4500, 5500, 6500, 7500, 8500, 10000, 11500, 13000, 15000, 17000, 20000 };

    /// <summary>
    /// Fifteen names stand against fourteen prices, because car 1 has a name but no price. Car 3 is
    /// therefore Names[2], "Tidewater", but Prices[1], 2500. A new car needs an entry in both, and
    /// upgrade_skyvault.CarCount must agree, since it sets the number of figures and stage models.
    /// </summary>
    public static readonly string[] Names =
    {
        "Lime Hopper", "Ember GT", "Tidewater", "Red Mule", "Sunhopper", "Violet Brute", "Snow Rally", "Rose Roadster",
        "Teal Ranger", "Sky Hauler", "Jade Arrow", "Gold Thunder", "Magenta Dart", "Crimson Blade", "Night Vault",
    };

    /// <summary>Where the car on show stands and what the camera looks at.</summary>
    static readonly Vector3 StageCentre = new(0f, 0.15f, 0f);

    /// <summary>
    /// Call this once the canvas has its "Background" and "Glow" children. They are looked up by
    /// name for HideWhileOpen, and a name that isn't found is dropped from the list without an
    /// error, which would leave that object showing over the stage.
    /// </summary>
    public static void Build(GameDataHandler handler, Transform canvasRoot)
    {
        var garage = BuildGaragePage(handler, canvasRoot);
        handler.UpgradePage = garage.gameObject;
        var store = BuildStorePage(canvasRoot);
        handler.StorePage = store.gameObject;
        if (!handler.MyCanvas) handler.MyCanvas = canvasRoot.gameObject;
        // The menu's full-screen backdrop and its glow would cover the stage.
        garage.HideWhileOpen = new[] { "Background", "Glow" }.Select(n => canvasRoot.Find(n)).Where(t => t != null).Select(t => t!.gameObject).ToArray();
        BuildStage(garage);
        // Goes on the canvas and not on a page: the pages are switched off here, and Start does
        // not run on an inactive object.
        canvasRoot.gameObject.AddComponent<GarageDevOpen>();
    }

    // ---------- the garage page ----------

    static upgrade_skyvault BuildGaragePage(GameDataHandler handler, Transform root)
    {
        var page = UiKit.Group("UpgradePage", root);
        var g = page.AddComponent<upgrade_skyvault>();
        var t = page.transform;
        var ink = new Color(0.05f, 0.07f, 0.12f, 0.72f);

        // A soft shade at the top and bottom keeps the texts readable over the lit stage.
        UiKit.Deco("TopShade", t, UiKit.TopCentre, Vector2.Zero, new Vector2(1920f, 200f), Color.White,
            Sprite.Gradient(new Color(0f, 0f, 0f, 0.55f), new Color(0f, 0f, 0f, 0f)), UiKit.TopCentre);
        UiKit.Deco("BottomShade", t, UiKit.BottomCentre, Vector2.Zero, new Vector2(1920f, 260f), Color.White,
            Sprite.Gradient(new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 0.6f)), UiKit.BottomCentre);

        var back = UiKit.Button("Btn_Back", t, "", UiKit.TopLeft, new Vector2(90f, -80f), new Vector2(110f, 96f), null, UiKit.PanelFill, SpriteIcon.ArrowLeft);
        // The listener is given as a target and a method name. Using nameof has the compiler check
        // the name, so a renamed method cannot leave an outdated string behind.
        back.onClick.AddPersistentListener(g, nameof(upgrade_skyvault.back));
        UiKit.Label("Title", t, "GARAGE", 64, UiKit.TopLeft, new Vector2(330f, -80f), new Vector2(360f, 90f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true, outline: true);

        // Balance, top right, with the way to the store.
        var wallet = UiKit.Image("Wallet", t, UiKit.TopRight, new Vector2(-250f, -80f), new Vector2(380f, 90f), ink, Sprite.RoundedRect(0.45f));
        wallet.raycastTarget = false;
        UiKit.Deco("CoinIcon", wallet.transform, UiKit.MiddleLeft, new Vector2(50f, 0f), new Vector2(58f, 58f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        // The pivot on the left edge pins the first digit beside the coin, so a longer balance
        // grows to the right.
        g.CoinsTxt = UiKit.Label("CoinsTxt", wallet.transform, "0", 46, UiKit.MiddleLeft, new Vector2(100f, 0f), new Vector2(220f, 70f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        var storeBtn = UiKit.Button("Btn_Store", wallet.transform, "+", UiKit.MiddleRight, new Vector2(-45f, 0f), new Vector2(70f, 70f), null, UiKit.Go, fontSize: 52);
        storeBtn.onClick.AddPersistentListener(handler, nameof(GameDataHandler.OpenStore));

        // The car card: name and the two figures with bars.
        var card = UiKit.Image("CarCard", t, UiKit.BottomLeft, new Vector2(60f, 60f), new Vector2(560f, 280f), ink, Sprite.RoundedRect(0.12f), UiKit.BottomLeft);
        card.raycastTarget = false;
        var c = card.transform;
        g.CarNameTxt = UiKit.Label("CarNameTxt", c, "", 50, UiKit.TopLeft, new Vector2(36f, -54f), new Vector2(500f, 70f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        g.CarSpeedTxt = UiKit.Label("CarSpeedTxt", c, "", 30, UiKit.TopLeft, new Vector2(36f, -118f), new Vector2(480f, 40f), UiKit.Muted, TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        g.SpeedBar = UiKit.Bar("SpeedBar", c, UiKit.TopLeft, new Vector2(36f, -155f), new Vector2(488f, 22f), UiKit.NitroFrom, UiKit.NitroTo, 0.5f, new Vector2(0f, 0.5f));
        g.CarHandlingxt = UiKit.Label("CarHandlingxt", c, "", 30, UiKit.TopLeft, new Vector2(36f, -198f), new Vector2(480f, 40f), UiKit.Muted, TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        g.HandlingBar = UiKit.Bar("HandlingBar", c, UiKit.TopLeft, new Vector2(36f, -235f), new Vector2(488f, 22f), UiKit.Go, UiKit.Sky, 0.5f, new Vector2(0f, 0.5f));

        // Browse arrows on both sides of the car; the arrow keys do the same.
        var prev = UiKit.Button("PrevBtn", t, "", UiKit.MiddleLeft, new Vector2(110f, 40f), new Vector2(120f, 150f), null, UiKit.PanelFill, SpriteIcon.ArrowLeft);
        prev.onClick.AddPersistentListener(g, nameof(upgrade_skyvault.PrevClick));
        var next = UiKit.Button("NextBtn", t, "", UiKit.MiddleRight, new Vector2(-110f, 40f), new Vector2(120f, 150f), null, UiKit.PanelFill, SpriteIcon.ArrowRight);
        next.onClick.AddPersistentListener(g, nameof(upgrade_skyvault.NextClick));
        // The arrow keys already browse the cars, so both arrows are taken out of keyboard
        // navigation; otherwise the same key press could also move the focus onto them.
        g.PrevBtn = prev.KeepOutOfNavigation();
        g.NextBtn = next.KeepOutOfNavigation();

        // Lock and price above the buy button, which takes the drive button's place on a locked car. One group
        // comes in, so the button hidden at the start is in place when it shows.
        var actions = UiKit.Group("Actions", t);
        var a = actions.transform;
        var lockGo = UiKit.Image("LockImage", a, UiKit.BottomCentre, new Vector2(0f, 250f), new Vector2(330f, 76f), ink, Sprite.RoundedRect(0.45f));
        lockGo.raycastTarget = false;
        UiKit.Deco("LockIcon", lockGo.transform, UiKit.MiddleLeft, new Vector2(42f, 0f), new Vector2(44f, 44f), UiKit.Paper, Sprite.Icon(SpriteIcon.Lock));
        UiKit.Deco("PriceCoin", lockGo.transform, UiKit.MiddleLeft, new Vector2(100f, 0f), new Vector2(44f, 44f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        g.PriceTxt = UiKit.Label("PriceTxt", lockGo.transform, "", 42, UiKit.MiddleLeft, new Vector2(136f, 0f), new Vector2(180f, 60f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        g.LockImage = lockGo.gameObject;

        var buy = UiKit.Button("BuyBtn", a, "BUY", UiKit.BottomCentre, new Vector2(0f, 120f), new Vector2(400f, 120f), null, UiKit.Gold, SpriteIcon.Coin, fontSize: 52);
        buy.onClick.AddPersistentListener(g, nameof(upgrade_skyvault.BuyCar));
        var play = UiKit.Button("PlayBtn", a, "DRIVE", UiKit.BottomCentre, new Vector2(0f, 120f), new Vector2(400f, 120f), null, UiKit.Go, SpriteIcon.Play, fontSize: 52);
        play.onClick.AddPersistentListener(g, nameof(upgrade_skyvault.StartGame));
        // BUY and DRIVE have the same position and size, so only one of them may be shown at a
        // time. Both are marked as default, so Enter has a target whichever one is showing, as the
        // hint text promises.
        g.BuyBtn = buy.MarkDefault().gameObject;
        g.PlayBtn = play.MarkDefault().gameObject;
        UiKit.Label("Hint", t, "Drag to look around  ·  ← → browse  ·  Enter drive or buy", 26, UiKit.BottomRight, new Vector2(-40f, 36f), new Vector2(900f, 40f), UiKit.Muted, TextAnchor.MiddleRight, pivot: new Vector2(1f, 0.5f));

        // The page gets copies: readonly protects only the reference to a static array, so a write
        // to the page's own array would otherwise change Prices or Names for all readers.
        g.Car_price = (int[])Prices.Clone();
        g.Car_Names = (string[])Names.Clone();
        // Range starts at 1 because ShowroomCar counts cars from 1, so the figure for car n lands
        // at index n − 1, in step with Names and one off from Prices.
        g.Car_Speed = Enumerable.Range(1, upgrade_skyvault.CarCount).Select(ShowroomCar.SpeedPercent).ToArray();
        g.Car_Handling = Enumerable.Range(1, upgrade_skyvault.CarCount).Select(ShowroomCar.HandlingPercent).ToArray();

        // Objects are grouped by where they sit: the wallet on its own, the card and left arrow on
        // the left, the right arrow on the right, the buy and drive group at the bottom. None is
        // in two lists, which keeps one object from being moved by two of them. The title, back
        // button and hint are in none.
        g.scaleXX = new[] { wallet.gameObject };
        g.Move_LX = new[] { card.gameObject, prev.gameObject };
        g.Move_RX = new[] { next.gameObject };
        g.Move_DY = new[] { actions };
        g.moveValue = 400f;
        page.SetActive(false);
        return g;
    }

    // ---------- the store page ----------

    static store_ramp BuildStorePage(Transform root)
    {
        var (panel, card) = UiKit.Modal("StorePage", root, new Vector2(1100f, 620f), new Color(0f, 0f, 0f, 0.7f), UiKit.Gold);
        var s = panel.AddComponent<store_ramp>();
        UiKit.Label("Title", card, "STORE", 64, UiKit.TopCentre, new Vector2(0f, -70f), new Vector2(600f, 90f), UiKit.Paper, bold: true, outline: true);
        var close = UiKit.Button("Btn_Close", card, "", UiKit.TopRight, new Vector2(-60f, -60f), new Vector2(84f, 84f), null, UiKit.Danger, SpriteIcon.Cross);
        close.onClick.AddPersistentListener(s, nameof(store_ramp.closeArj));

        var wallet = UiKit.Image("Wallet", card, UiKit.TopCentre, new Vector2(0f, -170f), new Vector2(380f, 84f), new Color(0f, 0f, 0f, 0.35f), Sprite.RoundedRect(0.45f));
        wallet.raycastTarget = false;
        UiKit.Deco("CoinIcon", wallet.transform, UiKit.MiddleLeft, new Vector2(50f, 0f), new Vector2(54f, 54f), UiKit.Gold, Sprite.Icon(SpriteIcon.Coin));
        s.CoinsTxt = UiKit.Label("CoinsTxt", wallet.transform, "0", 46, UiKit.MiddleLeft, new Vector2(100f, 0f), new Vector2(260f, 70f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));

        // Offer names each button plain "Button", so both are renamed after the call to tell them
        // apart. The captions come back empty: the video's is written once below, while the daily
        // one is left to store_ramp.
        Offer(card, "DailyOffer", new Vector2(-250f, -95f), SpriteIcon.Star, "DAILY GIFT", out var dailyTxt, out var dailyBtn, "TAKE", UiKit.Go);
        dailyBtn.name = "Btn_DailyCoins";
        dailyBtn.onClick.AddPersistentListener(s, nameof(store_ramp.ClaimDaily));
        dailyBtn.MarkDefault();
        s.DailyBtn = dailyBtn;
        s.DailyTxt = dailyTxt;

        Offer(card, "AdOffer", new Vector2(250f, -95f), SpriteIcon.Play, "WATCH A VIDEO", out var adTxt, out var adBtn, "WATCH", UiKit.Accent);
        adBtn.name = "Btn_WatchAdCoins";
        adBtn.onClick.AddPersistentListener(s, nameof(store_ramp.WatchAdForCoins));
        // The invariant culture fixes the thousands separator on each machine: a reward of 1500
        // would read "1,500 coins per video".
        adTxt.text = AdManager.CoinReward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " coins per video";
        s.AdTxt = adTxt;
        panel.SetActive(false);
        return s;
    }

    /// <summary>
    /// Makes one offer box and gives its caption and button back through out parameters, leaving
    /// the click to the caller. The boxes are 440 wide and placed at x −250 and 250, so 60 units
    /// remain between them. At y −95 and 330 high their top is at 70, just under the wallet, whose
    /// lower edge is at 98 on the 620 high card.
    /// </summary>
    static void Offer(Transform card, string name, Vector2 at, SpriteIcon icon, string title, out Text caption, out Button button, string action, Color fill)
    {
        var box = UiKit.Image(name, card, UiKit.Centre, at, new Vector2(440f, 330f), new Color(1f, 1f, 1f, 0.06f), Sprite.RoundedRect(0.1f));
        box.raycastTarget = false;
        var b = box.transform;
        UiKit.Deco("Icon", b, UiKit.TopCentre, new Vector2(0f, -70f), new Vector2(80f, 80f), UiKit.Gold, Sprite.Icon(icon));
        UiKit.Label("Title", b, title, 38, UiKit.TopCentre, new Vector2(0f, -145f), new Vector2(420f, 50f), UiKit.Paper, bold: true);
        caption = UiKit.Label("Caption", b, "", 28, UiKit.TopCentre, new Vector2(0f, -195f), new Vector2(420f, 40f), UiKit.Muted);
        button = UiKit.Button("Button", b, action, UiKit.BottomCentre, new Vector2(0f, 60f), new Vector2(260f, 84f), null, fill, fontSize: 40);
    }

    // ---------- the stage ----------

    static void BuildStage(upgrade_skyvault g)
    {
        var holder = new GameObject("CarsHolder");
        for (int n = 1; n <= upgrade_skyvault.CarCount; n++)
        {
            var car = ShowroomCar.Build(n, holder.transform);
            // Car 1 stands on the turntable and car n lies (n − 1) spacings along x; at 20 units
            // apart, car 3 is at 40. The offset is local to the holder, so shifting the holder by
            // −40 would bring car 3 to the centre.
            car.transform.localPosition = new Vector3((n - 1) * upgrade_skyvault.CarSpacing, 0f, 0f);
            car.transform.localRotation = Quat.Euler(0f, 150f, 0f);
            car.SetActive(n == 1);
        }
        holder.SetActive(false);
        g.CarsHolder = holder;

        var envi = new GameObject("CarsEnvi");
        var e = envi.transform;
        var floor = new Material("Garage Floor", new Color(0.09f, 0.1f, 0.13f)) { specularColor = new Color(0.25f, 0.25f, 0.3f), shininess = 0.7f, reflectColor = new Color(0.06f, 0.07f, 0.09f) };
        Prop("Floor", e, MeshBuilder.Cylinder(60f, 0.1f, 48), floor, new Vector3(0f, -0.1f, 0f));
        var deck = new Material("Turntable", new Color(0.2f, 0.22f, 0.27f)) { specularColor = new Color(0.6f, 0.6f, 0.65f), shininess = 0.85f };
        Prop("Turntable", e, MeshBuilder.Cylinder(3.6f, 0.12f, 48), deck, new Vector3(0f, 0f, 0f));
        var glow = new Material("Turntable Ring", new Color(0.1f, 0.75f, 1f)) { emissionColor = new Color(0.1f, 0.7f, 1f) };
        // A little wider than the turntable (3.8 against 3.6), thinner and set lower, so its top
        // stays beneath the deck and only a narrow glowing rim shows around it.
        Prop("TurntableRing", e, MeshBuilder.Cylinder(3.8f, 0.1f, 48), glow, new Vector3(0f, -0.02f, 0f));
        // A ring of wall panels with a light strip: boxes, so they show from inside; one mesh each.
        var panels = new List<CombineInstance>();
        var strips = new List<CombineInstance>();
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps of 18 degrees close the circle. At a distance of 26 a side must be at
            // least 2 · 26 · tan 9°, about 8.24, to meet its neighbours; the panels are 8.6 wide,
            // so they overlap slightly and leave no gap. Changing the count or the distance means
            // working out the width again.
            var at = Matrix4x4.CreateRotationY(i * MathF.Tau / 20f);
            panels.Add(new CombineInstance(MeshBuilder.Box(new Vector3(8.6f, 12f, 0.5f), new Vector3(0f, 5.9f, 26f)), at));
            // The strip reaches out to 25.7 while the panel's inner face is at 25.75, so it hangs
            // just in front of the wall and is not hidden inside it. At 7.6 wide it leaves a short
            // dark break at each corner.
            strips.Add(new CombineInstance(MeshBuilder.Box(new Vector3(7.6f, 0.12f, 0.2f), new Vector3(0f, 6.5f, 25.6f)), at));
        }
        var wall = new Material("Garage Wall", new Color(0.13f, 0.16f, 0.25f));
        Prop("Walls", e, MeshBuilder.Combine(panels), wall, Vector3.Zero);
        var strip = new Material("Light Strip", new Color(0.6f, 0.5f, 0.35f)) { emissionColor = new Color(0.55f, 0.45f, 0.3f) };
        Prop("LightStrip", e, MeshBuilder.Combine(strips), strip, Vector3.Zero);

        var key = new GameObject("KeyLight", e);
        key.transform.rotation = Quat.Euler(50f, 35f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.color = new Color(1f, 0.96f, 0.9f);
        keyLight.intensity = 1.15f;
        var fill = new GameObject("FillLight", e);
        // Yaw −140 against the key light's 35 is 175 degrees apart, so this weaker, bluish light
        // reaches the side the key light leaves dark.
        fill.transform.rotation = Quat.Euler(25f, -140f, 0f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.color = new Color(0.55f, 0.7f, 1f);
        fillLight.intensity = 0.45f;

        var pivot = new GameObject("PivotCam", e);
        pivot.transform.position = StageCentre;
        // As a child of the pivot, the point the camera orbits follows when the pivot is moved.
        var target = new GameObject("Cam Target", pivot.transform);
        target.transform.position = StageCentre;
        g.PivotCam = pivot;

        var camGo = new GameObject("StageCamera", e);
        // The start pose is about 8.8 units from the centre, inside the 5 to 14 range given to the
        // orbit below. Pitched down 13 degrees from 2.2 up and 8.5 back, the view meets the middle
        // of the stage about 0.24 above StageCentre.
        camGo.transform.position = StageCentre + new Vector3(0f, 2.2f, -8.5f);
        camGo.transform.rotation = Quat.Euler(13f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 38f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.05f, 0.06f, 0.1f);
        var orbit = camGo.AddComponent<upgradeCameraRotate>();
        orbit.targetObject = target.transform;
        orbit.averageDistance = 9.5f;
        orbit.minDistance = 5f;
        // Stays well inside the wall ring at 26; a limit beyond that would allow the camera to end
        // up behind the panels.
        orbit.maxDistance = 14f;
        orbit.yMinLimit = 2;
        orbit.yMaxLimit = 40;
        orbit.targetOffset = new Vector3(0f, -0.6f, 0f);
        // The lights and the camera are children of this object, so this one switch also keeps
        // them from affecting the menu while the garage is closed.
        envi.SetActive(false);
        g.CarsEnvi = envi;
    }

    static void Prop(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}

/// <summary>
/// Developer aid for screenshots and checks: with SKYVAULT_OPEN_PAGE set to "garage" or "store" the menu
/// opens on that page a moment after it starts. Players never set it.
/// </summary>
public sealed class GarageDevOpen : Behaviour
{
    /// <summary>
    /// The match is exact and case-sensitive; an unset variable gives null, which fits neither
    /// word, and nothing happens. Invoke waits 0.2 seconds so that the menu's own start-up comes
    /// first and the pages are then changed on top of it.
    /// </summary>
    public override void Start()
    {
        var page = System.Environment.GetEnvironmentVariable("SKYVAULT_OPEN_PAGE");
        if (page is "garage" or "store") Invoke(nameof(OpenPage), 0.2f);
    }

    public void OpenPage()
    {
        // Read again because Invoke calls the method without arguments and the first reading was
        // not kept.
        var page = System.Environment.GetEnvironmentVariable("SKYVAULT_OPEN_PAGE");
        var h = GameDataHandler.mee;
        // With no handler the entries are null, and the test skips those as well as pages that
        // were not set.
        foreach (var p in new[] { h?.MenuPage, h?.LSPage, h?.ModePage }) if (p) p!.SetActive(false);
        // The garage opens for both words; for "store" the store page then comes up over it, which
        // works visually because it was built later on the canvas.
        upgrade_skyvault.mee?.Open();
        if (page == "store") GameDataHandler.mee?.OpenStore();
    }
}
