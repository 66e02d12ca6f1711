/*
 * Builds the career garage in code: a 3D stage with lights, a turntable and a camera, and the page
 * of buttons, labels and sliders that an UpgradeManager drives. Build gives BuildGarage a fresh
 * canvas, and a menu can call BuildGarage with its own root. BuildGarage makes the stage first,
 * adds the manager to an inactive page, lets the helpers fill the manager's fields and lists, and
 * switches the page on last. Buttons report to the manager by object name, and its lists are
 * matched by index, so names and list order are the contract to keep.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>
/// "CareerGarageTest": the career garage's components on a plain stage and page, for checking the
/// garage's rules and looks outside the career menu (not in the build order). Every button calls
/// <see cref="UpgradeManager.OnBtnClick"/> with its own name:
/// <code>
/// GarageCanvas
///   Coins, Tabs (Btn_Tab_0..4), CarName, CarCost, Btn_BuyCar, Btn_PlayCar, Cars strip (Btn_Car_0..20)
///   Upgrades: Engine/Nitrous/GearBox/Handling rows (level, 5 bars, price, Btn_EngUpgrade ...), BHP and MPH sliders
///   Tab panels: Paint (Btn_PaintEffect_0..4), Wheels (Btn_Wheel_0..5, Btn_BuyWheels),
///               Stickers (Btn_Sticker_0..15, Btn_BuyStickers), Nitro (Btn_NitroFX_0..9, Btn_BuyNitros)
///   CarUnlockPopup (Btn_CloseUnlockPopup), Fade (FadeInOut, for the full view)
/// Stage: Carscontainer, floor, turntable, lights, camera with its car and wheel poses
/// </code>
/// </summary>
public static class CareerGarageTestSceneBuilder
{
    public const string SceneName = "CareerGarageTest";

    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    /// <summary>
    /// The index is the tab's number and ties three manager lists together: the normal buttons, the
    /// selected looks and the panels listed at the end of BuildPanels. A name added or moved here
    /// needs the same change there, or a tab would open another tab's panel.
    /// </summary>
    static readonly string[] TabNames = { "PAINT", "CARS", "WHEELS", "STICKERS", "NITRO" };

    public static void Build(Scene scene) => BuildGarage(UiKit.Canvas("GarageCanvas").transform);

    /// <summary>
    /// The garage page under <paramref name="root"/> (a canvas) and its stage; the page is active when this
    /// returns. A menu puts it behind its page 1 and sets <see cref="UpgradeManager.PlayPressed"/>,
    /// <see cref="UpgradeManager.pageAnim"/> and a listener of <see cref="UpgradeManager.CoinsChanged"/>.
    /// </summary>
    public static UpgradeManager BuildGarage(Transform root)
    {
        // Built first because the manager needs its camera and poses. What comes back is the
        // "Carscontainer" object that cars hang under, not the "Stage" object above it.
        var stage = BuildStage(out var camera, out var carPose, out var wheelPose);
        var managerGo = UiKit.Group("UpgradePage", root);
        // The page is inactive while it is put together, so the manager does not go live with half
        // its fields empty.
        managerGo.SetActive(false);
        var um = managerGo.AddComponent<UpgradeManager>();
        um.Carscontainer = stage;
        um._gCamera = camera;
        um.mt_CarCamPos = carPose;
        um.mt_WheelCamPos = wheelPose;
        // Names and prices come from the same roster in the same order, so index i means one car
        // in both lists and on the button "Btn_Car_i". The roster therefore has to cover all
        // UpgradeManager.CarCount buttons.
        um.str_CarNames = CareerCarRoster.Cars.Select(c => c.DisplayName).ToList();
        um.mlist_CarCost = CareerCarRoster.Cars.Select(c => c.Price).ToList();
        var t = managerGo.transform;
        var ink = new Color(0.05f, 0.07f, 0.12f, 0.78f);

        UiKit.Deco("TopShade", t, UiKit.TopCentre, Vector2.Zero, new Vector2(1920f, 220f), Color.White,
            Sprite.Gradient(new Color(0f, 0f, 0f, 0.6f), new Color(0f, 0f, 0f, 0f)), UiKit.TopCentre);
        UiKit.Deco("BottomShade", t, UiKit.BottomCentre, Vector2.Zero, new Vector2(1920f, 300f), Color.White,
            Sprite.Gradient(new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 0.7f)), UiKit.BottomCentre);
        UiKit.Label("Title", t, "CAREER GARAGE", 54, UiKit.TopLeft, new Vector2(60f, -60f), new Vector2(700f, 70f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true, pivot: UiKit.TopLeft);
        var coinCard = UiKit.Image("CoinCard", t, UiKit.TopRight, new Vector2(-50f, -50f), new Vector2(340f, 76f), ink, Sprite.RoundedRect(0.4f), UiKit.TopRight);
        UiKit.Deco("CoinIcon", coinCard.transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(48f, 48f), UiKit.Gold, Sprite.Circle);
        um.Text_Coins = UiKit.Label("Coins", coinCard.transform, "0", 38, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(240f, 60f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true);

        // Tabs: the normal button and its selected look, one pair per tab.
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A 230 step with 215 wide tabs leaves a gap of 15: tab 0 starts at x 60, tab 4 at 980
            // and ends at 1195.
            var pos = new Vector2(60f + i * 230f, -150f);
            var b = UiKit.Button("Btn_Tab_" + i, t, TabNames[i], UiKit.TopLeft, pos, new Vector2(215f, 64f), fill: new Color(0.2f, 0.26f, 0.4f), fontSize: 30, pivot: UiKit.TopLeft);
            Bind(b, um);
            um.mlist_UpgradeBtns.Add(b.gameObject);
            // The selected look has the position and size of its button, so it covers it exactly
            // when shown. It has no click of its own, and both go into their lists in the same
            // pass, which keeps the indices equal.
            var sel = UiKit.Image("Tab_" + i + "_Selected", t, UiKit.TopLeft, pos, new Vector2(215f, 64f), UiKit.Accent, Sprite.RoundedRect(0.3f), UiKit.TopLeft);
            UiKit.Label("Label", sel.transform, TabNames[i], 30, UiKit.Centre, Vector2.Zero, new Vector2(215f, 64f), UiKit.Paper, bold: true);
            // No tab looks selected when the build ends; the choice is left to the manager.
            sel.gameObject.SetActive(false);
            um.mlist_SelectedUpgradeBtns.Add(sel.gameObject);
        }

        um.Text_CarName = UiKit.Label("CarName", t, "", 60, UiKit.BottomCentre, new Vector2(0f, 300f), new Vector2(900f, 80f), UiKit.Paper, bold: true, outline: true);
        um.Text_CarCost = UiKit.Label("CarCost", t, "", 40, UiKit.BottomCentre, new Vector2(-205f, 220f), new Vector2(300f, 60f), UiKit.Gold, TextAnchor.MiddleRight, bold: true);
        var buy = UiKit.Button("Btn_BuyCar", t, "BUY", UiKit.BottomCentre, new Vector2(90f, 220f), new Vector2(260f, 80f), fill: UiKit.Gold, fontSize: 40);
        Bind(buy, um);
        um._gBtnBuyCar = buy.gameObject;
        // PLAY spans x -130 to 130 and so overlaps both BUY (-40 to 220) and the price beside it.
        // They are alternatives: code that shows one has to hide the other.
        var play = UiKit.Button("Btn_PlayCar", t, "PLAY", UiKit.BottomCentre, new Vector2(0f, 220f), new Vector2(260f, 80f), fill: UiKit.Go, fontSize: 40);
        Bind(play, um);
        um._gBtnPlay = play.gameObject;

        BuildUpgrades(um, t, ink);
        BuildPanels(um, t, ink);
        // The popup and the fade below hang under the root, not under the page, so hiding the page
        // does not hide them.
        BuildPopup(um, root);

        // Starts fully transparent and lets clicks through, so it can lie over the whole canvas
        // without getting in the way.
        var fade = UiKit.FullImage("Fade", root, new Color(0f, 0f, 0f, 0f), blocksClicks: false);
        um._fadeObj = fade.gameObject.AddComponent<FadeInOut>();
        um._fadeObj.FadeImage = fade;

        var tick = UiKit.Deco("TickMark", t, UiKit.Centre, Vector2.Zero, new Vector2(30f, 30f), UiKit.Go, Sprite.Circle);
        tick.gameObject.SetActive(false);
        um._gTickMark = tick.gameObject;
        // Anything the manager reads when it becomes active has to be set above this line.
        managerGo.SetActive(true);
        return um;
    }

    /// <summary>
    /// The button's object name is passed as the argument of OnBtnClick, so the name is the
    /// command: renaming a button changes what the manager receives. The name is read here, at
    /// binding, so a button must have its final name by now.
    /// </summary>
    static void Bind(Button b, UpgradeManager um) => b.onClick.AddPersistentListener(um, nameof(UpgradeManager.OnBtnClick), b.gameObject.name, true);

    /// <summary>
    /// Builds the performance card: four upgrade rows in a loop, then the power and speed gauges
    /// below them.
    /// </summary>
    static void BuildUpgrades(UpgradeManager um, Transform t, Color ink)
    {
        var card = UiKit.Image("EngineUpgradePanel", t, UiKit.TopRight, new Vector2(-50f, -150f), new Vector2(560f, 560f), ink, Sprite.RoundedRect(0.08f), UiKit.TopRight);
        um._gEngineUpgradeObj = card.gameObject;
        var c = card.transform;
        UiKit.Label("Heading", c, "PERFORMANCE", 34, UiKit.TopCentre, new Vector2(0f, -40f), new Vector2(500f, 50f), UiKit.Paper, bold: true);
        // The order matters, since the switch at the end of the loop picks the manager's fields by
        // row number. The first string only names the row's objects; the second is the command the
        // button sends.
        var rows = new (string name, string button)[] { ("Engine", "Btn_EngUpgrade"), ("Nitrous", "Btn_NitrousUpgrade"), ("GearBox", "Btn_GearBoxUpgrade"), ("Handling", "Btn_HandlingUpgrade") };
        for (int r = 0; r < rows.Length; r++)
        {
            // Rows go down in steps of 92: row 0 is at -110 and row 3 at -386. A fifth would start
            // at -478, on top of the gauges that begin at -450.
            float y = -110f - r * 92f;
            var level = UiKit.Label(rows[r].name + "Level", c, "", 30, UiKit.TopLeft, new Vector2(30f, y), new Vector2(150f, 50f), UiKit.Paper, TextAnchor.MiddleLeft, bold: true, pivot: UiKit.TopLeft);
            // The bars run from x 150 in steps of 44, so the last starts at 326 and ends at 362,
            // exactly where the price label begins.
            var bars = new Image?[5];
            for (int i = 0; i < 5; i++)
                bars[i] = UiKit.Image(rows[r].name + "Bar" + i, c, UiKit.TopLeft, new Vector2(150f + i * 44f, y - 12f), new Vector2(36f, 26f), Color.White, Sprite.RoundedRect(0.3f), UiKit.TopLeft);
            var cost = UiKit.Label(rows[r].name + "Cost", c, "", 28, UiKit.TopLeft, new Vector2(362f, y), new Vector2(100f, 50f), UiKit.Gold, TextAnchor.MiddleRight, bold: true, pivot: UiKit.TopLeft);
            var b = UiKit.Button(rows[r].button, c, "+", UiKit.TopRight, new Vector2(-20f, y + 2f), new Vector2(54f, 54f), fill: UiKit.Go, fontSize: 36, pivot: UiKit.TopRight);
            Bind(b, um);
            // Hands the row's widgets to the fields of its upgrade. The field names do not all
            // follow the row names: row 3, "Handling", keeps its bars in im_ChasisStatus.
            switch (r)
            {
                case 0: um.Text_EngineUpgrade = level; um.Text_EngineUpgradeCost = cost; um.im_EngineStaus = bars; break;
                case 1: um.Text_NitrousUpgrade = level; um.Text_NitrousUpgradeCost = cost; um.im_NitrousStaus = bars; break;
                case 2: um.Text_GBoxUpgrade = level; um.Text_GBUpgradeCost = cost; um.im_GBStatus = bars; break;
                default: um.Text_HandlingUpgrade = level; um.Text_HandlingUpgradeCost = cost; um.im_ChasisStatus = bars; break;
            }
        }
        UiKit.Label("BHPLabel", c, "POWER", 24, UiKit.TopLeft, new Vector2(30f, -450f), new Vector2(130f, 40f), UiKit.Muted, TextAnchor.MiddleLeft, pivot: UiKit.TopLeft);
        // The slider is placed by its centre and its label by the top left corner: the label's top
        // at -450 less half its height of 40 gives -470, so the two line up.
        um.slider_BHP = UiKit.Slider("slider_BHP", c, UiKit.TopLeft, new Vector2(350f, -470f), new Vector2(360f, 30f), UiKit.Accent);
        UiKit.Label("MPHLabel", c, "SPEED", 24, UiKit.TopLeft, new Vector2(30f, -500f), new Vector2(130f, 40f), UiKit.Muted, TextAnchor.MiddleLeft, pivot: UiKit.TopLeft);
        um.slider_MPH = UiKit.Slider("slider_MPH", c, UiKit.TopLeft, new Vector2(350f, -520f), new Vector2(360f, 30f), UiKit.Gold);
        // They are gauges, so the player must not be able to drag them.
        foreach (var s in new[] { um.slider_BHP, um.slider_MPH }) s.interactable = false;
    }

    static void BuildPanels(UpgradeManager um, Transform t, Color ink)
    {
        // Tab 0: paint finishes.
        var paint = Panel("PaintPanel", t, ink);
        um.mlist_PaintEffectBtns = Items(paint, "Btn_PaintEffect_", new[] { "GLOSS", "METAL", "MATTE", "PATTERN", "CHROME" }, um, 150f);
        // Tab 1: the cars strip.
        var cars = UiKit.Image("CarsPanel", t, UiKit.BottomCentre, new Vector2(0f, 40f), new Vector2(1820f, 130f), ink, Sprite.RoundedRect(0.2f), UiKit.BottomCentre).gameObject;
        for (int i = 0; i < UpgradeManager.CarCount; i++)
        {
            // The object name counts from 0 and the caption from 1, so the button reading "1"
            // sends "Btn_Car_0". With 21 cars the last centre is 60 + 20 * 85 = 1760 and its edge
            // 1798, just inside the 1820 wide strip; one more would stick out.
            var b = UiKit.Button("Btn_Car_" + i, cars.transform, (i + 1).ToString(), new Vector2(0f, 0.5f), new Vector2(60f + i * 85f, 0f), new Vector2(76f, 90f), fill: Color.White, fontSize: 30);
            // The search has to include inactive objects (the true argument), because the whole
            // page is still switched off at this point.
            b.GetComponentInChildren<Text>(true)!.color = UiKit.Ink;
            Bind(b, um);
            um.mlist_BtnCars.Add(b.GetComponent<Image>()!);
        }
        // Tabs 2 to 4: wheels, stickers and nitro effects, each with its buy button.
        var wheels = Panel("WheelsPanel", t, ink);
        // The captions start at W1 but the names at Btn_Wheel_0, so the manager gets the
        // zero-based index.
        um.mlist_BtnWheels = Items(wheels, "Btn_Wheel_", Enumerable.Range(1, 6).Select(i => "W" + i).ToArray(), um, 100f);
        Buy(wheels, "Btn_BuyWheels", "BUY WHEELS", um);
        var stickers = Panel("StickersPanel", t, ink);
        // The manager holds this panel twice: by itself here and as entry 3 of mlist_UpgradeObjs
        // below.
        um._gStickersObj = stickers;
        um.mlist_BtnStickers = Items(stickers, "Btn_Sticker_", Enumerable.Range(1, 16).Select(i => i.ToString()).ToArray(), um, 96f);
        Buy(stickers, "Btn_BuyStickers", "BUY STICKERS", um);
        var nitro = Panel("NitroPanel", t, ink);
        um.mlist_BtnNitroEffcets = Items(nitro, "Btn_NitroFX_", Enumerable.Range(1, 10).Select(i => "N" + i).ToArray(), um, 100f);
        Buy(nitro, "Btn_BuyNitros", "BUY NITRO", um);
        // Same order as TabNames: entry i is the panel of tab i.
        um.mlist_UpgradeObjs = new() { paint, cars, wheels, stickers, nitro };
        foreach (var p in um.mlist_UpgradeObjs) p.SetActive(false);
    }

    /// <summary>
    /// The panels share one place and size because they take turns on the screen. The cars strip in
    /// BuildPanels repeats these values, so a change of layout has to be made in both.
    /// </summary>
    static GameObject Panel(string name, Transform t, Color ink) =>
        UiKit.Image(name, t, UiKit.BottomCentre, new Vector2(0f, 40f), new Vector2(1820f, 130f), ink, Sprite.RoundedRect(0.2f), UiKit.BottomCentre).gameObject;

    /// <summary>
    /// Makes one bound button per label, named with the prefix and its index, and returns their
    /// background images in that order, so list index and name suffix agree.
    /// </summary>
    static List<Image> Items(GameObject panel, string prefix, string[] labels, UpgradeManager um, float width)
    {
        var list = new List<Image>();
        for (int i = 0; i < labels.Length; i++)
        {
            // Positions are centres, hence the half width: at width 150 item 0 is centred at 105,
            // with its left edge at 30, and item 1 at 263, which leaves a gap of 8.
            var b = UiKit.Button(prefix + i, panel.transform, labels[i], new Vector2(0f, 0.5f), new Vector2(30f + width / 2f + i * (width + 8f), 0f), new Vector2(width, 90f), fill: Color.White, fontSize: 26);
            b.GetComponentInChildren<Text>(true)!.color = UiKit.Ink;
            Bind(b, um);
            list.Add(b.GetComponent<Image>()!);
        }
        return list;
    }

    /// <summary>
    /// Anchored to the panel's right edge: the centre lies 170 inside and half the width is 150, so
    /// a margin of 20 remains.
    /// </summary>
    static void Buy(GameObject panel, string name, string label, UpgradeManager um) =>
        Bind(UiKit.Button(name, panel.transform, label, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 90f), fill: UiKit.Gold, fontSize: 30), um);

    static void BuildPopup(UpgradeManager um, Transform root)
    {
        var (panel, card) = UiKit.Modal("CarUnlockPopup", root, new Vector2(760f, 420f), new Color(0f, 0f, 0f, 0.6f), UiKit.Gold);
        UiKit.Label("Heading", card, "NEW CAR!", 60, UiKit.TopCentre, new Vector2(0f, -80f), new Vector2(700f, 80f), UiKit.Gold, bold: true);
        um.Text_UnlockCarName = UiKit.Label("UnlockCarName", card, "", 48, UiKit.Centre, new Vector2(0f, 10f), new Vector2(700f, 70f), UiKit.Paper, bold: true);
        var close = UiKit.Button("Btn_CloseUnlockPopup", card, "GREAT", UiKit.BottomCentre, new Vector2(0f, 60f), new Vector2(280f, 84f), fill: UiKit.Go, fontSize: 38);
        Bind(close, um);
        panel.SetActive(false);
        // The popup is both inactive and squeezed to zero width, so activating it is not enough to
        // see it: the x scale has to be brought up to 1 as well, which lets it open sideways.
        panel.transform.localScale = new Vector3(0f, 1f, 1f);
        um._gCarUnlockPopup = panel;
    }

    /// <summary>
    /// Puts all scenery under one "Stage" object at the origin, so local and world positions agree
    /// in here. It returns the container for the cars and hands out the camera and its two poses.
    /// </summary>
    static GameObject BuildStage(out GameObject camera, out Transform carPose, out Transform wheelPose)
    {
        var stage = new GameObject("Stage");
        var e = stage.transform;
        var floor = new Material("Career Garage Floor", new Color(0.09f, 0.1f, 0.13f)) { specularColor = new Color(0.25f, 0.25f, 0.3f), shininess = 0.7f, reflectColor = new Color(0.06f, 0.07f, 0.09f) };
        Prop("Floor", e, MeshBuilder.Cylinder(60f, 0.1f, 48), floor, new Vector3(0f, -0.1f, 0f));
        var deck = new Material("Career Turntable", new Color(0.2f, 0.22f, 0.27f)) { specularColor = new Color(0.6f, 0.6f, 0.65f), shininess = 0.85f };
        Prop("Turntable", e, MeshBuilder.Cylinder(3.6f, 0.12f, 48), deck, Vector3.Zero);
        var ring = new Material("Career Turntable Ring", new Color(1f, 0.6f, 0.15f)) { emissionColor = new Color(1f, 0.55f, 0.1f) };
        // The ring's radius is 0.2 larger than the turntable's and it sits slightly lower, so just
        // a glowing rim shows around the deck.
        Prop("TurntableRing", e, MeshBuilder.Cylinder(3.8f, 0.1f, 48), ring, new Vector3(0f, -0.02f, 0f));
        var key = new GameObject("KeyLight", e);
        key.transform.rotation = Quat.Euler(50f, 35f, 0f);
        key.AddComponent<Light>().intensity = 1.15f;
        var fill = new GameObject("FillLight", e);
        // Turned 175 degrees away from the key light and much weaker, so it softens the side the
        // key light leaves dark.
        fill.transform.rotation = Quat.Euler(25f, -140f, 0f);
        var fl = fill.AddComponent<Light>();
        fl.color = new Color(0.55f, 0.7f, 1f);
        fl.intensity = 0.45f;

        var cars = new GameObject("Carscontainer", e);
        // The height is half of the turntable's 0.12 thickness. Cars placed under this object take
        // over its height and its 150 degree turn, so they stand at an angle to the camera.
        cars.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        cars.transform.localRotation = Quat.Euler(0f, 150f, 0f);

        // The two poses are empty objects that just mark a position and rotation. This one stands
        // about 11.2 from the turntable's centre on the ground plane, the wheel pose about 8.3 and
        // turned in towards the car.
        var car = new GameObject("CarCamPos", e);
        car.transform.position = new Vector3(2.2f, 2.6f, -11f);
        car.transform.rotation = Quat.Euler(12f, 0f, 0f);
        var wheel = new GameObject("WheelCamPos", e);
        wheel.transform.position = new Vector3(5.2f, 1.4f, -6.5f);
        wheel.transform.rotation = Quat.Euler(9f, -32f, 0f);
        carPose = car.transform;
        wheelPose = wheel.transform;
        camera = new GameObject("GarageCamera", e);
        // The camera starts exactly on the car pose, so the first view needs no move.
        camera.transform.position = car.transform.position;
        camera.transform.rotation = car.transform.rotation;
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.06f, 0.06f, 0.1f);
        return cars;
    }

    /// <summary>
    /// Adds a drawn object without a collider, so props are scenery only. The position is relative
    /// to the parent.
    /// </summary>
    static void Prop(string name, Transform parent, Mesh mesh, Material m, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }
}
