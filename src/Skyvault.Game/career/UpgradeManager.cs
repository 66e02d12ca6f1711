/*
 * Runs the career garage page, where button names arrive at OnBtnClick and are routed to tabs,
 * item choices, purchases, upgrades or play. Show_Cars is the hub: it creates or reuses the
 * showroom car, makes it current and binds its CarCustomizationHandler, which the wheel, sticker,
 * paint and upgrade steps then work on. A car must therefore have been shown before those steps
 * have an effect. Coins, ownership and upgrade levels live in StaticVariables, the latter two as
 * status strings indexed by car id. Update handles the double tap for the full view and eases the
 * showroom camera between two poses.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The career garage: one car at a time on the showroom stage, buying locked cars with career coins,
/// four upgrades per car (engine, nitrous, gearbox, handling) up to level 5, wheels, sticker sets and
/// nitro effects gated by their counters, and play, which records the car and its speed figure.
/// Every scene reference is optional: a page built around it fills in what it shows.
/// </summary>
public class UpgradeManager : Behaviour
{
    public enum e_CustomizationState { None = 0, PrimaryColor = 1, SecondaryColor = 2, StickerColor = 3 }

    /// <summary>
    /// Upper bound for car ids in ClampCar and the length GrowOwnership pads the ownership string
    /// to.
    /// </summary>
    public const int CarCount = 21;
    public const int MaxUpgradeLevel = 5;
    /// <summary>Showroom templates are "Upgradecar/Car1".."21"; the cars that race are "PlayerVehicles/CareerCar1".."21".</summary>
    public const string ShowroomPrefix = "Upgradecar/Car", RaceCarPrefix = "CareerCar";

    /// <summary>
    /// The getter turns a reference that tests false into a plain null, so callers can rely on null
    /// checks and the ?. operator. Awake keeps the first live instance, and OnDestroy clears the
    /// field only when it still points at the object being destroyed.
    /// </summary>
    static UpgradeManager? _instance;
    public static UpgradeManager? instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>Called whenever the career coin balance changes here (the menu refreshes its coin labels).</summary>
    public static event Action? CoinsChanged;

    /// <summary>
    /// Set when tab 0 (PrimaryColor) or tab 3 (StickerColor) opens; the other tabs leave the
    /// previous value standing.
    /// </summary>
    public e_CustomizationState m_CustomizationState;
    public GameObject? _fcp;
    /// <summary>
    /// Handler of the car on show, replaced by each Show_Cars call. It is null when the car has no
    /// template or no such component, so users must test it first.
    /// </summary>
    public CarCustomizationHandler? scr_Car;

    public List<GameObject> mlist_UpgradeObjs = new(), mlist_UpgradeBtns = new(), mlist_SelectedUpgradeBtns = new();
    public List<Image> mlist_BtnCars = new(), mlist_BtnStickers = new(), mlist_BtnWheels = new(), mlist_BtnNitroEffcets = new(), mlist_PaintEffectBtns = new();
    public Sprite? spr_SelectedCar, spr_DeselectedCar;
    public Color SelectedTint = new(0.3f, 0.85f, 0.4f), DeselectedTint = Color.White;
    public GameObject? _gTickMark, _gBtnStickerColor, _gStickersObj, _gStickerColorPallete;
    public bool _isSC_PalleteOpen;
    public Text? Text_CarName, Text_CarCost, Text_UnlockCarName, Text_Coins;
    public Slider? slider_BHP, slider_MPH;
    public GameObject? _gBtnBuyCar, _gBtnPlay, _gCarUnlockPopup, _gEngineUpgradeObj;
    public Image? im_UnlockCarImage;
    /// <summary>
    /// Indexed by car id, like str_CarNames and mlist_CarCost. These lists may be shorter than the
    /// car count, so readers check the length before indexing.
    /// </summary>
    public Sprite?[] spr_UnlockCars = Array.Empty<Sprite?>();
    public Image?[] im_AllCars = Array.Empty<Image?>();
    public Sprite?[] spr_AllCars = Array.Empty<Sprite?>();
    /// <summary>Showroom car instances, one slot per car, filled on first show.</summary>
    public List<GameObject?> mlist_Cars = new();
    public List<string> str_CarNames = new();
    public List<int> mlist_CarCost = new();
    /// <summary>
    /// Show_Cars writes the same id to _iCurrentCarID and _iShowCar. Purchase, upgrades and play
    /// act on _iCurrentCarID, while tab 1 reopens on _iShowCar. _iUpgradeTab is remembered so the
    /// right panel can return after the full view.
    /// </summary>
    public int _iCurrentCarID, _iShowCar, _iUpgradeTab = 1, _iSpeed;
    public GameObject? _gCamera, Carscontainer;
    public Transform? mt_WheelCamPos, mt_CarCamPos;
    /// <summary>
    /// True while the wheels tab (2) is open; Update reads it each frame to choose between the
    /// wheel pose and the car pose.
    /// </summary>
    public bool _isCamMove;
    public Image?[] im_EngineStaus = Array.Empty<Image?>(), im_NitrousStaus = Array.Empty<Image?>(), im_GBStatus = Array.Empty<Image?>(), im_ChasisStatus = Array.Empty<Image?>();
    public Sprite? spr_Fill, spr_Empty;
    public Color FillTint = new(1f, 0.75f, 0.2f), EmptyTint = new(1f, 1f, 1f, 0.2f);
    public Text? Text_EngineUpgradeCost, Text_NitrousUpgradeCost, Text_GBUpgradeCost, Text_HandlingUpgradeCost;
    public Text? Text_EngineUpgrade, Text_NitrousUpgrade, Text_GBoxUpgrade, Text_HandlingUpgrade;
    /// <summary>Touch car rotation (on while the full view is off) and camera orbit (on while it is on).</summary>
    public ManualObjectRotation? _manualRot;
    public Behaviour? _camRot;
    public FadeInOut? _fadeObj;
    /// <summary>The page's own entrance animation (the career menu's page 1), tweened out for the full view.</summary>
    public PageAnimHandler? pageAnim;
    /// <summary>Full view on.</summary>
    public bool _status;
    /// <summary>
    /// Double tap state: _isPressed means a tap window is open, _val counts the presses that missed
    /// the UI, and _time is the age of the open window in seconds.
    /// </summary>
    public bool _isPressed;
    public int _val;
    public float _time;
    /// <summary>Seconds a double tap may take.</summary>
    public const float DoubleTapWindow = 0.5f;

    /// <summary>Scene that the play button leads to when no career menu is there to open its mode page.</summary>
    public Action? PlayPressed;

    public override void Awake() { if (instance == null) instance = this; }
    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; CoinsChanged = null; }

    public override void OnEnable()
    {
        // Must come before the tab opens, because showing a car reads the ownership string to
        // choose between the buy and play buttons.
        GrowOwnership();
        _iCurrentCarID = ClampCar(StaticVariables._iSelectedCar);
        _iShowCar = ClampCar(_iShowCar);
        if (_fcp) _fcp!.SetActive(false);
        // Opening tab 1 runs Show_Cars, which binds scr_Car; the wheel step below depends on that.
        Show_MainUpgrade(1);
        if (scr_Car) scr_Car!.ApplyWheels(scr_Car._iSelectedWheel);
    }

    public override void OnDisable()
    {
        // The cars may sit outside this object's hierarchy, so they are hidden explicitly. The
        // instances stay in the list and are reused at the next show.
        foreach (var car in mlist_Cars) if (car) car!.SetActive(false);
    }

    /// <summary>Car ids past the stage (a choice kept from elsewhere) show the nearest car.</summary>
    public int ClampCar(int id) => Math.Clamp(id, 0, Math.Max(0, Math.Min(CarCount, Math.Max(str_CarNames.Count, 1)) - 1));

    /// <summary>
    /// The ramp shell keeps "UnlockedCars" with 15 characters; the career needs one per career car.
    /// Pad it with "not owned" so its owned cars stay owned and every car index can be written.
    /// </summary>
    public static void GrowOwnership()
    {
        // With nothing saved yet there is no ownership to preserve, so no padded string is
        // written.
        if (!Prefs.HasKey("UnlockedCars")) return;
        string s = StaticVariables._sUnlockedCars;
        // Padding goes on the right so existing car indexes keep their meaning: a 15 character
        // string gains six '0' characters, for cars 15 to 20. A string of 21 or more characters is
        // left as it is.
        if (s.Length < CarCount) StaticVariables._sUnlockedCars = s.PadRight(CarCount, '0');
    }

    /// <summary>
    /// The clamp keeps the result usable both as a number of filled bars and as an index for the
    /// next price, whatever digit the status string holds.
    /// </summary>
    public static int UpgradeLevel(string status, int car) => Math.Clamp(StatusString.GetValue(status, car), 0, MaxUpgradeLevel);

    // ---------- buttons ----------

    public void OnBtnClick(string name)
    {
        MenuSounds.Play(0);
        // Fixed names are matched first and return at once. Only names that match none of them go
        // on to be split into a prefix and a number.
        switch (name)
        {
            case "Btn_EngUpgrade": Upgrade_Engine(); return;
            case "Btn_NitrousUpgrade": Upgrade_Nitrous(); return;
            case "Btn_GearBoxUpgrade": Upgrade_GearBox(); return;
            case "Btn_HandlingUpgrade": Upgrade_Handling(); return;
            case "Btn_EngUpgradePage": if (_gEngineUpgradeObj) Tween.ScaleX(_gEngineUpgradeObj!, 1f, 0.25f).SetEase(Ease.InOutSine); return;
            case "Btn_CLoseEngine": if (_gEngineUpgradeObj) Tween.ScaleX(_gEngineUpgradeObj!, 0f, 0.25f).SetEase(Ease.InOutSine); return;
            // Labels and listeners are refreshed only after the handler reports a completed
            // purchase; the sticker and nitro cases follow the same pattern.
            case "Btn_BuyWheels": if (scr_Car && scr_Car!.Check_WheelPurchase()) { Check_WheelsStatus(); CoinsChanged?.Invoke(); UpdateCoins(); } return;
            case "Btn_BuyStickers": if (scr_Car && scr_Car!.Check_StickerPurchase()) { Check_StickersStatus(); CoinsChanged?.Invoke(); UpdateCoins(); } return;
            case "Btn_BuyNitros": if (scr_Car && scr_Car!.Check_NitroEffectPurchase()) { Check_NitroEffectsStatus(); CoinsChanged?.Invoke(); UpdateCoins(); } return;
            case "Btn_StickerColor": ToggleStickerPalette(); return;
            case "Btn_BuyCar": Check_CarPurchase(); return;
            case "Btn_PlayCar": OnBtnPlay(); return;
            case "Btn_CloseUnlockPopup": Call_CarUnlockPopup(false); return;
        }
        // Buttons that pass an item: "Btn_Car_2", "Btn_Tab_1", "Btn_Wheel_1", "Btn_Sticker_3", "Btn_NitroFX_0", "Btn_PaintEffect_2".
        int cut = name.LastIndexOf('_');
        // Splits at the last underscore: "Btn_Wheel_1" has it at index 9, giving the prefix
        // "Btn_Wheel" and the argument 1. A missing or leading underscore, a tail that is not a
        // number and a negative number all end here with a log line.
        if (cut <= 0 || !int.TryParse(name.AsSpan(cut + 1), out int arg) || arg < 0) { Log.Info("Garage: no button " + name); return; }
        switch (name[..cut])
        {
            case "Btn_Car": Show_Cars(arg); break;
            case "Btn_Tab": Show_MainUpgrade(arg); break;
            case "Btn_Wheel": Show_Wheels(arg); break;
            case "Btn_Sticker": Show_Sticker(arg); break;
            case "Btn_NitroFX": Show_NitroFX(arg); break;
            case "Btn_PaintEffect": Show_PaintEffect(arg); break;
            default: Log.Info("Garage: no button " + name); break;
        }
    }

    void ToggleStickerPalette()
    {
        // The palette and the sticker list take turns: one is shown exactly when the other is
        // hidden, and the button turns green while the palette is open.
        _isSC_PalleteOpen = !_isSC_PalleteOpen;
        if (_gStickerColorPallete) _gStickerColorPallete!.SetActive(_isSC_PalleteOpen);
        if (_gStickersObj) _gStickersObj!.SetActive(!_isSC_PalleteOpen);
        if (_gBtnStickerColor && _gBtnStickerColor!.GetComponent<Image>() is { } img) img.color = _isSC_PalleteOpen ? Color.Green : Color.White;
    }

    // ---------- tabs and items ----------

    public void Show_MainUpgrade(int tab)
    {
        tab = Math.Clamp(tab, 0, 4);
        _iUpgradeTab = tab;
        // Panels and selected buttons are on only at the tab's index, while the normal buttons are
        // on everywhere else. A selected button thus stands in for its normal one, and the three
        // lists must share the same tab order.
        for (int i = 0; i < mlist_UpgradeObjs.Count; i++) if (mlist_UpgradeObjs[i]) mlist_UpgradeObjs[i].SetActive(i == tab);
        for (int i = 0; i < mlist_UpgradeBtns.Count; i++) if (mlist_UpgradeBtns[i]) mlist_UpgradeBtns[i].SetActive(i != tab);
        for (int i = 0; i < mlist_SelectedUpgradeBtns.Count; i++) if (mlist_SelectedUpgradeBtns[i]) mlist_SelectedUpgradeBtns[i].SetActive(i == tab);
        // The wheel pose looks at one wheel: no turning the car there.
        if (_manualRot) _manualRot!.canRotate = tab != 2;
        switch (tab)
        {
            case 0:
                m_CustomizationState = e_CustomizationState.PrimaryColor;
                if (scr_Car) HighlightPaintEffect(scr_Car!._iSecletedCarPaintEffect);
                _isCamMove = false;
                break;
            case 1:
                Show_Cars(_iShowCar);
                _isCamMove = false;
                break;
            case 2:
                // Reapplies the current choice through Show_Wheels, so it passes the same unlock
                // test as a tap. Tab 3 does this for stickers.
                if (scr_Car) { Log.Info("Garage: wheels unlocked " + scr_Car!._iUnlockedWheels); Show_Wheels(scr_Car._iSelectedWheel); }
                _isCamMove = true;
                break;
            case 3:
                m_CustomizationState = e_CustomizationState.StickerColor;
                if (scr_Car) { Log.Info("Garage: stickers unlocked " + scr_Car!._iUnlockedStickers); Show_Sticker(scr_Car._iSelectedSticker); }
                _isCamMove = false;
                break;
            case 4:
                if (scr_Car) Show_NitroFX(scr_Car!._iSelectedNitroEffect);
                _isCamMove = false;
                break;
        }
    }

    public void Show_Cars(int id)
    {
        id = ClampCar(id);
        // Everything is hidden first, including the car about to be shown, so at most the
        // requested one is active afterwards.
        foreach (var car in mlist_Cars) if (car) car!.SetActive(false);
        while (mlist_Cars.Count <= id) mlist_Cars.Add(null);
        // Cars are created on first show. Templates count from 1 while ids count from 0, so id 0
        // loads "Upgradecar/Car1". Without a template the slot stays empty, and the name, price
        // and lock state are still shown.
        if (!mlist_Cars[id] && Resources.HasTemplate(ShowroomPrefix + (id + 1)))
        {
            var car = GameObject.Instantiate(Resources.LoadTemplate(ShowroomPrefix + (id + 1))!, Vector3.Zero, Quaternion.Identity);
            if (Carscontainer) car.transform.SetParent(Carscontainer!.transform, false);
            mlist_Cars[id] = car;
        }
        if (mlist_Cars[id]) mlist_Cars[id]!.SetActive(true);
        // Set before the lock check and the upgrade labels below, which read _iCurrentCarID rather
        // than take the id as an argument.
        _iShowCar = _iCurrentCarID = id;
        for (int i = 0; i < StaticVariables._iTotalUnlockedCars && i < im_AllCars.Length && i < spr_AllCars.Length; i++)
            if (im_AllCars[i]) im_AllCars[i]!.sprite = spr_AllCars[i];
        MarkSelected(mlist_BtnCars, id);
        if (Text_CarName) Text_CarName!.text = id < str_CarNames.Count ? str_CarNames[id] : "";
        if (Text_CarCost) Text_CarCost!.text = (id < mlist_CarCost.Count ? mlist_CarCost[id] : 0).ToString();
        CheckLockStatus();
        // Binding comes before the sliders, labels and wheels, otherwise they would show the
        // previous car's figures.
        scr_Car = mlist_Cars[id] ? mlist_Cars[id]!.GetComponent<CarCustomizationHandler>() : null;
        if (scr_Car)
        {
            // The handler gets its car id before SetDefaults runs, and the steps that read its
            // fields come after both.
            scr_Car!.Val = id;
            scr_Car.SetDefaults();
        }
        Update_Sliders();
        Set_UpgradeValues();
        if (scr_Car) scr_Car!.ApplyWheels(scr_Car._iSelectedWheel);
        UpdateCoins();
    }

    public bool IsOwned(int id) => StatusString.IsSet(StaticVariables._sUnlockedCars, id);

    void CheckLockStatus()
    {
        // Buy and play exclude each other: an owned car offers play, any other offers buy. The
        // play button's bounce restarts at each call for an owned car.
        bool owned = IsOwned(_iCurrentCarID);
        if (_gBtnBuyCar) _gBtnBuyCar!.SetActive(!owned);
        if (_gBtnPlay)
        {
            _gBtnPlay!.SetActive(owned);
            if (owned) Tween.ScaleFrom(_gBtnPlay, Vector3.Zero, 0.5f).SetEase(Ease.OutBounce);
        }
    }

    /// <summary>
    /// An id without a list entry costs 0, which matches the price label in Show_Cars.
    /// </summary>
    public int CarPrice(int id) => id >= 0 && id < mlist_CarCost.Count ? mlist_CarCost[id] : 0;

    public void Check_CarPurchase()
    {
        int id = _iCurrentCarID;
        // Leaving here for an owned car prevents a second charge and a second count of the same
        // car.
        if (IsOwned(id)) return;
        int price = CarPrice(id);
        // Having exactly the price is enough: 500 coins buy a car for 500 and leave 0.
        if (StaticVariables._iTotalCoins < price) { Log.Info("---- Not Enough Coins"); return; }
        StaticVariables._iTotalCoins -= price;
        // Raised after the deduction, so listeners read the new balance. Ownership is written
        // further down, so a listener still sees the car as locked.
        CoinsChanged?.Invoke();
        UpdateCoins();
        StaticVariables._sUnlockedCars = StatusString.Set(StaticVariables._sUnlockedCars, id, '1');
        Call_CarUnlockPopup(true);
        // Has to follow the ownership write, since it rereads that string to swap the buy button
        // for play.
        CheckLockStatus();
    }

    public void Call_CarUnlockPopup(bool open)
    {
        if (open)
        {
            // Opening the popup is also what counts the purchase, even when no popup object is
            // set. Call it with true once per bought car only; closing does not touch the counter.
            StaticVariables._iTotalUnlockedCars += 1;
            if (Text_UnlockCarName) Text_UnlockCarName!.text = _iCurrentCarID < str_CarNames.Count ? str_CarNames[_iCurrentCarID] : "";
            if (im_UnlockCarImage && _iCurrentCarID < spr_UnlockCars.Length) im_UnlockCarImage!.sprite = spr_UnlockCars[_iCurrentCarID];
        }
        if (!_gCarUnlockPopup) return;
        // Activated before the tween so the widening is visible. Closing only scales the width to
        // 0 and leaves the object active.
        if (open) _gCarUnlockPopup!.SetActive(true);
        Tween.ScaleX(_gCarUnlockPopup!, open ? 1f : 0f, 0.2f).SetEase(Ease.OutSine);
    }

    public void Show_Wheels(int id)
    {
        // The counter is the highest id allowed, not a quantity: with a value of 2, ids 0, 1 and 2
        // pass and 3 is refused. A refusal leaves the current wheels and the marked button
        // unchanged.
        if (!scr_Car || id > scr_Car!._iUnlockedWheels) { Log.Info("<color=cyan> ---- Ask to Buy :::: </color> "); return; }
        MarkSelected(mlist_BtnWheels, id);
        scr_Car.ApplyWheels(id);
        scr_Car._iSelectedWheel = id;
        StaticVariables._iSelectedWheel = id;
    }

    public void Show_Sticker(int id)
    {
        // Same inclusive limit as for wheels. The choice is kept on the handler alone, with no
        // copy in StaticVariables.
        if (!scr_Car || id > scr_Car!._iUnlockedStickers) { Log.Info("<color=cyan> ---- Ask to Buy :::: </color> "); return; }
        scr_Car._iSelectedSticker = id;
        scr_Car.ApplySticker(id);
        MarkSelected(mlist_BtnStickers, id);
    }

    /// <summary>Nitro effects have no unlock test: the choice is written over the car's counter key.</summary>
    public void Show_NitroFX(int id)
    {
        MarkSelected(mlist_BtnNitroEffcets, id);
        if (scr_Car) scr_Car!._iSelectedNitroEffect = id;
        StaticVariables._iSelectedNitroEffect = id;
    }

    public void Show_PaintEffect(int id)
    {
        if (scr_Car) scr_Car!.ApplyPaintEffect(id);
        HighlightPaintEffect(id);
    }

    void HighlightPaintEffect(int id)
    {
        // Kept apart from ApplyPaintEffect so that opening the paint tab can mark the current
        // effect without applying it again.
        for (int i = 0; i < mlist_PaintEffectBtns.Count; i++) if (mlist_PaintEffectBtns[i]) mlist_PaintEffectBtns[i].color = i == id ? Color.Green : Color.White;
    }

    void MarkSelected(List<Image> buttons, int id)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!buttons[i]) continue;
            // Swaps sprites only when both are set; otherwise the selection shows as a tint. An id
            // outside the list deselects every button.
            if (spr_SelectedCar != null && spr_DeselectedCar != null) buttons[i].sprite = i == id ? spr_SelectedCar : spr_DeselectedCar;
            else buttons[i].color = i == id ? SelectedTint : DeselectedTint;
        }
        if (_gTickMark && id >= 0 && id < buttons.Count && buttons[id])
        {
            // One tick mark serves all the lists, so it is moved under the chosen button and then
            // placed at a fixed local offset. If the id has no button, it stays where it was.
            _gTickMark!.transform.SetParent(buttons[id].transform, false);
            _gTickMark.transform.localPosition = new Vector3(-23.5f, 25f, 1f);
            _gTickMark.SetActive(true);
        }
    }

    // ---------- upgrades ----------

    public void Upgrade_Engine()
    {
        // Only the engine changes the handler's speed and power figures here, so it alone
        // recalculates and redraws the sliders. A true result implies that scr_Car was present.
        if (Upgrade(s => StaticVariables._sEngineUpgradeStatus = s, StaticVariables._sEngineUpgradeStatus, scr_Car?._iEngineCost))
        {
            scr_Car!.Check_EngUpgrade();
            Update_Sliders();
        }
    }
    public void Upgrade_Nitrous() => Upgrade(s => StaticVariables._sNitrousUpgradeStatus = s, StaticVariables._sNitrousUpgradeStatus, scr_Car?._iNitrousCost);
    public void Upgrade_GearBox() => Upgrade(s => StaticVariables._sGearBoxUpgradeStatus = s, StaticVariables._sGearBoxUpgradeStatus, scr_Car?._iGearBoxCost);
    public void Upgrade_Handling() => Upgrade(s => StaticVariables._sHandlingUpgradeStatus = s, StaticVariables._sHandlingUpgradeStatus, scr_Car?._iHandlingCost);

    /// <summary>
    /// One level more while below level 5 and the coins reach the price (they are paid).
    /// The level is checked before the price is read: a car at level 5 has no next price.
    /// </summary>
    bool Upgrade(Action<string> store, string status, int[]? prices)
    {
        // Shared by the four upgrades: the caller passes the current status string, its price list
        // and a setter, because a static property cannot be passed by reference.
        int id = _iCurrentCarID;
        if (!scr_Car || prices == null) return false;
        int level = UpgradeLevel(status, id);
        // A price list shorter than five entries ends the upgrades early, and the cost label shows
        // "FULL" under the same condition.
        if (level >= MaxUpgradeLevel || level >= prices.Length) { Log.Info("Garage: upgrade already full"); return false; }
        int price = prices[level];
        if (StaticVariables._iTotalCoins < price) { Log.Info("<color=cyan> ---- You Don't have Enough Coins :::: </color> "); return false; }
        StaticVariables._iTotalCoins -= price;
        // prices[level] is the price of the step from level to level + 1: at level 2 the player
        // pays prices[2] and the character '3' is stored for this car.
        store(StatusString.Set(status, id, (char)('0' + level + 1)));
        CoinsChanged?.Invoke();
        UpdateCoins();
        Set_UpgradeValues();
        return true;
    }

    public void Set_UpgradeValues()
    {
        int id = _iCurrentCarID;
        var c = scr_Car;
        Labels(StaticVariables._sEngineUpgradeStatus, "E : ", c?._iEngineCost, Text_EngineUpgrade, Text_EngineUpgradeCost, im_EngineStaus);
        Labels(StaticVariables._sNitrousUpgradeStatus, "N : ", c?._iNitrousCost, Text_NitrousUpgrade, Text_NitrousUpgradeCost, im_NitrousStaus);
        Labels(StaticVariables._sGearBoxUpgradeStatus, "GB : ", c?._iGearBoxCost, Text_GBoxUpgrade, Text_GBUpgradeCost, im_GBStatus);
        Labels(StaticVariables._sHandlingUpgradeStatus, "H : ", c?._iHandlingCost, Text_HandlingUpgrade, Text_HandlingUpgradeCost, im_ChasisStatus);

        void Labels(string status, string prefix, int[]? prices, Text? level, Text? cost, Image?[] bars)
        {
            // At level 3 the label ends in 3, the cost is prices[3] and bars 0 to 2 are filled.
            int l = UpgradeLevel(status, id);
            if (level) level!.text = prefix + l;
            if (cost) cost!.text = l < MaxUpgradeLevel && prices != null && l < prices.Length ? prices[l].ToString() : "FULL";
            for (int i = 0; i < bars.Length; i++)
            {
                if (!bars[i]) continue;
                bool fill = i < l;
                if (spr_Fill != null && spr_Empty != null) bars[i]!.sprite = fill ? spr_Fill : spr_Empty;
                else bars[i]!.color = fill ? FillTint : EmptyTint;
            }
        }
    }

    public void Update_Sliders()
    {
        if (!scr_Car) return;
        var c = scr_Car!;
        // The scale starts at the car's own base figure, so the bar shows the gain rather than the
        // total: a base of 300 spans 300 to 400. The value is set last, against the new range.
        if (slider_BHP) { slider_BHP!.maxValue = c._iBHP + 100; slider_BHP.minValue = c._iBHP; slider_BHP.value = c._iCurrentBHPVal; }
        if (slider_MPH) { slider_MPH!.maxValue = c._iMPH + 50; slider_MPH.minValue = c._iMPH; slider_MPH.value = c._iCurrentMPHVal; }
    }

    public void Check_WheelsStatus() { if (scr_Car) Log.Info("Garage: wheels unlocked " + scr_Car!._iUnlockedWheels); }
    public void Check_StickersStatus() { if (scr_Car) Log.Info("Garage: stickers unlocked " + scr_Car!._iUnlockedStickers); }
    public void Check_NitroEffectsStatus() { if (scr_Car) Log.Info("Garage: nitro effects unlocked " + scr_Car!._iUnlockedNitroEffects); }

    /// <summary>
    /// The invariant culture fixes the separator on every device: 12500 reads "12,500".
    /// </summary>
    void UpdateCoins() { if (Text_Coins) Text_Coins!.text = StaticVariables._iTotalCoins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture); }

    // ---------- play ----------

    /// <summary>The speed figure of a car: its base figure plus 10 per engine level.</summary>
    public static int SpeedFigure(int id) =>
        (id >= 0 && id < StaticVariables._iCarMinSpeed.Length ? StaticVariables._iCarMinSpeed[id] : 0) + 10 * UpgradeLevel(StaticVariables._sEngineUpgradeStatus, id);

    /// <summary>Records the owned car on show as the race car, then opens the mode page.</summary>
    public void OnBtnPlay()
    {
        int id = _iCurrentCarID;
        // The play button is hidden for locked cars, but this method is public and also reached by
        // button name, so ownership is tested again.
        if (!IsOwned(id)) { Log.Info("Garage: car " + id + " is not owned"); return; }
        // The selection keeps the id counted from 0, while the template name below counts from 1:
        // id 4 becomes "CareerCar5".
        StaticVariables._iSelectedCar = id;
        // The race-preference loader spawns this template in career levels.
        Prefs.SetString("PlayerVehicle", RaceCarPrefix + (id + 1));
        // A base of 180 with engine level 3 gives 210; an id without a base figure starts from 0.
        _iSpeed = SpeedFigure(id);
        StaticVariables._iCurrentPlayerSpeed = _iSpeed;
        StaticVariables._sPlayerCarName = id < str_CarNames.Count ? str_CarNames[id] : StaticVariables._sPlayerCarName;
        // Comes last, so whatever it opens finds the car, speed and name already recorded.
        PlayPressed?.Invoke();
    }

    // ---------- full view ----------

    /// <summary>
    /// Every second press inside a 0.5 s window toggles the full view. Presses on the page's buttons do
    /// not count: tapping "+" twice quickly must not hide the garage.
    /// </summary>
    void DoubleTap()
    {
        // The window ages before the press is examined, so a press arriving after more than 0.5 s
        // opens a new window instead of completing the old one.
        if (_isPressed)
        {
            _time += Time.deltaTime;
            if (_time > DoubleTapWindow) { _isPressed = false; _time = 0f; }
        }
        if (!Input.GetMouseButtonDown(0) || EventSystem.current.IsPointerOverGameObject()) return;
        // Parity is taken before counting. From a fresh start, the first press opens the window
        // and makes _val 1; a second press 0.3 s later finds it odd and toggles the view.
        bool odd = _val % 2 == 1;
        _val++;
        if (!_isPressed) { _isPressed = true; _time = 0f; return; }
        if (odd) Show_FullView();
    }

    public void Show_FullView()
    {
        _status = !_status;
        if (_camRot) _camRot!.enabled = _status;
        if (_manualRot) _manualRot!.enabled = !_status;
        if (_fadeObj) _fadeObj!.Call_Fade(0.1f);
        // Panels are hidden in both directions. On the way back they return later through
        // Call_CurrentTab, once the page has had time to tween in.
        foreach (var p in mlist_UpgradeObjs) if (p) p.SetActive(false);
        var cam = _gCamera ? _gCamera!.GetComponent<Camera>() : null;
        if (_status)
        {
            if (pageAnim) pageAnim!.Call_TweenOut();
            if (_gBtnPlay) _gBtnPlay!.SetActive(false);
            if (cam != null) Tween.Value(gameObject, 45f, 40f, 0.35f, ChangeFOV).SetEase(Ease.Linear);
        }
        else
        {
            if (pageAnim) pageAnim!.Call_TweenIn();
            // Restores play only for an owned car, since the full view had switched that button
            // off regardless.
            CheckLockStatus();
            Invoke(nameof(Call_CurrentTab), 0.8f);
            if (cam != null) Tween.Value(gameObject, 40f, 45f, 0.35f, ChangeFOV).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Tween callback, called repeatedly while the view zooms; it looks the camera up each time, so
    /// a missing camera is skipped.
    /// </summary>
    public void ChangeFOV(float fov) { if (_gCamera && _gCamera!.GetComponent<Camera>() is { } cam) cam.fieldOfView = fov; }

    /// <summary>Back from the full view: the open tab's panel shows again.</summary>
    public void Call_CurrentTab()
    {
        // Switches panels only. Going through Show_MainUpgrade instead would show the car or
        // reapply the selected item again.
        for (int i = 0; i < mlist_UpgradeObjs.Count; i++) if (mlist_UpgradeObjs[i]) mlist_UpgradeObjs[i].SetActive(i == _iUpgradeTab);
    }

    // ---------- showroom camera ----------

    public override void Update()
    {
        // Runs before the camera checks so the double tap works on a page without a showroom
        // camera.
        DoubleTap();
        if (!_gCamera) return;
        var target = _isCamMove ? mt_WheelCamPos : mt_CarCamPos;
        if (target == null) return;
        // Moves a share of the remaining distance each frame: at 0.02 s that is 0.1. The limit of
        // 1 makes a frame longer than 0.2 s land on the target instead of passing it.
        float k = Math.Clamp(5f * Time.deltaTime, 0f, 1f);
        var t = _gCamera!.transform;
        t.position = Vector3.Lerp(t.position, target.position, k);
        t.rotation = Quaternion.Slerp(t.rotation, target.rotation, k);
    }
}
