using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The garage page of the ramp menu: the fifteen cars on a stage, one at a time, with name, speed and
/// handling; a locked car shows its price and can be bought with "GameCoins", an owned one starts the
/// chosen level through the loading scene. Ownership is "UnlockedCars", one digit per car.
/// </summary>
public class upgrade_skyvault : Behaviour
{
    static upgrade_skyvault? _mee;
    /// <summary>The page of the menu scene; found even while the page has never been shown (it wakes when first shown).</summary>
    public static upgrade_skyvault? mee { get => _mee ? _mee : (_mee = GameObject.FindObjectOfType<upgrade_skyvault>(true)); set => _mee = value; }

    public const int CarCount = 15;
    public const string FirstOwnership = "100000000000000";
    public const string LevelScenePrefix = "Quillon Levels New ";
    /// <summary>The stage moves this far along x per car.</summary>
    public const float CarSpacing = 20f;

    /// <summary>The car on show, 1..15; survives scene loads.</summary>
    public static int SelectedCar = 1;

    public GameObject[] scaleXX = Array.Empty<GameObject>(), Move_LX = Array.Empty<GameObject>(),
        Move_RX = Array.Empty<GameObject>(), Move_DY = Array.Empty<GameObject>();
    public float moveValue = 1000f;

    /// <summary>Coin balance.</summary>
    public Text? CoinsTxt;
    public Text? PriceTxt, CarNameTxt, CarSpeedTxt, CarHandlingxt;
    /// <summary>Bars beside the speed and handling figures (filled to the percentage); optional.</summary>
    public Image? SpeedBar, HandlingBar;
    /// <summary>The stage: child i is the model of car i + 1.</summary>
    public GameObject? CarsHolder;
    public GameObject? CarsEnvi;
    public GameObject? LockImage;
    public GameObject? BuyBtn, PlayBtn;
    public Button? NextBtn, PrevBtn;
    /// <summary>Price of car n at index n − 2.</summary>
    public int[] Car_price = Array.Empty<int>();
    public string[] Car_Names = Array.Empty<string>();
    public int[] Car_Speed = Array.Empty<int>(), Car_Handling = Array.Empty<int>();
    public Animator? CameraAnim;
    public GameObject? PivotCam;
    /// <summary>Menu art that would hide the stage while the garage is open (the menu backdrop).</summary>
    public GameObject[] HideWhileOpen = Array.Empty<GameObject>();

    /// <summary>The player is dragging the view: a release now is the end of the drag, not a press.</summary>
    public bool Isdraging;

    /// <summary>Pointer travel, pixels, after which a press on the page counts as a drag of the view.</summary>
    public float dragThreshold = 12f;

    [NotCopied] Vector2 _pressAt;
    [NotCopied] bool _pressed;
    [NotCopied] int _dragEndedFrame = -1;

    public override void Awake() => mee = this;

    public void Open()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        MenuSounds.Play(1);
        if (GameDataHandler.mee?.MyCanvas is { } canvasGo && canvasGo.GetComponent<Canvas>() is { } canvas)
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
        foreach (var go in HideWhileOpen) if (go) go.SetActive(false);
        // A car number kept from elsewhere may lie outside the stage.
        SelectedCar = Math.Clamp(SelectedCar, 1, CarCount);
        Isdraging = false;
        _pressed = false;
        UpdateCoins();
        if (CarsHolder) ShowOnly(SelectedCar);
        CheckLocks();
        if (CarsHolder) CarsHolder!.SetActive(true);
        if (CarsEnvi) CarsEnvi!.SetActive(true);
        PageTweens.Entrance(scaleXX, Move_LX, Move_RX, Move_DY, -1000f, 1000f, moveValue);
        BackFun.Push(gameObject);
        SetBrowseButtons();
    }

    /// <summary>Shows the coin balance.</summary>
    public void UpdateCoins()
    {
        if (CoinsTxt) CoinsTxt!.text = Prefs.GetInt("GameCoins", 0).ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Whether car <paramref name="car"/> is owned; a short ownership string reads the missing cars as locked.</summary>
    public static bool IsOwned(int car) => car == 1 || StatusString.IsSet(Prefs.GetString("UnlockedCars", FirstOwnership), car - 1);

    /// <summary>Puts the car on show in the middle of the stage and shows its figures; true when it is owned.</summary>
    public bool CheckLocks()
    {
        int i = SelectedCar - 1;
        if (CarsHolder)
        {
            var holder = CarsHolder!.transform;
            if (i >= 0 && i < holder.childCount) holder.GetChild(i).gameObject.SetActive(true);
            Tween.Stop(CarsHolder);
            Tween.MoveX(CarsHolder, i * -CarSpacing, 0.5f).SetEase(Ease.InBack);
        }
        bool owned = IsOwned(SelectedCar);
        if (BuyBtn) BuyBtn!.SetActive(!owned);
        if (PlayBtn) PlayBtn!.SetActive(owned);
        if (LockImage) LockImage!.SetActive(!owned);
        if (!owned && PriceTxt) PriceTxt!.text = PriceOf(SelectedCar).ToString("N0", CultureInfo.InvariantCulture);
        if (CarNameTxt && i < Car_Names.Length) CarNameTxt!.text = Car_Names[i];
        if (i < Car_Speed.Length)
        {
            if (CarSpeedTxt) CarSpeedTxt!.text = "Speed " + Car_Speed[i].ToString(CultureInfo.InvariantCulture) + "%";
            if (SpeedBar) SpeedBar!.fillAmount = Car_Speed[i] / 100f;
        }
        if (i < Car_Handling.Length)
        {
            if (CarHandlingxt) CarHandlingxt!.text = "Handling " + Car_Handling[i].ToString(CultureInfo.InvariantCulture) + "%";
            if (HandlingBar) HandlingBar!.fillAmount = Car_Handling[i] / 100f;
        }
        return owned;
    }

    /// <summary>The coin price of car <paramref name="car"/>; 0 for car 1 and for cars without a price.</summary>
    public int PriceOf(int car) => car >= 2 && car - 2 < Car_price.Length ? Car_price[car - 2] : 0;

    public void NextClick()
    {
        MenuSounds.Play(0);
        // Repeated clicks or keys at the last car must not walk off the stage.
        if (SelectedCar >= CarCount) { SetBrowseButtons(); Log.Info("Garage: already at the last car"); return; }
        StartCoroutine(DeactivateLeft(SelectedCar));
        SelectedCar++;
        if (PrevBtn) PrevBtn!.interactable = true;
        CheckLocks();
        if (SelectedCar > CarCount - 1 && NextBtn) NextBtn!.interactable = false;
        if (PivotCam) PivotCam!.transform.localRotation = Quaternion.Identity;
    }

    public void PrevClick()
    {
        MenuSounds.Play(0);
        if (SelectedCar <= 1) { SetBrowseButtons(); Log.Info("Garage: already at the first car"); return; }
        StartCoroutine(DeactivateLeft(SelectedCar));
        if (NextBtn) NextBtn!.interactable = true;
        SelectedCar--;
        CheckLocks();
        if (SelectedCar <= 1 && PrevBtn) PrevBtn!.interactable = false;
        if (PivotCam) PivotCam!.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Hides the model of the car left once the stage has moved on; only one car is drawn at a time.</summary>
    IEnumerator DeactivateLeft(int car)
    {
        yield return new WaitForSeconds(0.5f);
        // Browsing back within the half second brings the car on show again: it stays.
        if (car == SelectedCar || !CarsHolder) yield break;
        var holder = CarsHolder!.transform;
        if (car - 1 < holder.childCount) holder.GetChild(car - 1).gameObject.SetActive(false);
    }

    public void BuyCar()
    {
        MenuSounds.Play(0);
        if (IsOwned(SelectedCar)) { Log.Info($"Garage: car {SelectedCar} is owned already"); return; }
        int price = PriceOf(SelectedCar);
        int coins = Prefs.GetInt("GameCoins", 0);
        if (price <= 0 || coins < price) { Log.Info($"Garage: car {SelectedCar} costs {price}, balance {coins}"); return; }
        Prefs.SetInt("GameCoins", coins - price);
        var owned = StatusString.Set(Prefs.GetString("UnlockedCars", FirstOwnership), SelectedCar - 1, '1');
        Prefs.SetString("UnlockedCars", owned.Length < CarCount ? owned.PadRight(CarCount, '0') : owned);
        Log.Info($"Garage: bought car {SelectedCar} for {price}");
        UpdateCoins();
        CheckLocks();
    }

    public void StartGame()
    {
        // The release that ends a drag of the view is not a press of the button.
        if (Isdraging || _dragEndedFrame == Time.frameCount) return;
        MenuSounds.Play(0);
        if (!CheckLocks()) { BuyCar(); return; }
        GameDataHandler.Selected_car = SelectedCar;
        Prefs.SetInt(GameDataHandler.SelectedCarKey, SelectedCar);
        GameDataHandler._sSceneToLoad = LevelScenePrefix + GameDataHandler.Selected_level.ToString(CultureInfo.InvariantCulture);
        SceneManager.LoadScene("LoadingScene");
    }

    public void back()
    {
        var h = GameDataHandler.mee;
        if (h?.LSPage) h!.LSPage!.SetActive(true);
        if (CarsHolder) CarsHolder!.SetActive(false);
        if (CarsEnvi) CarsEnvi!.SetActive(false);
        foreach (var go in HideWhileOpen) if (go) go.SetActive(true);
        BackFun.Remove(gameObject);
        if (h?.UpgradePage) h!.UpgradePage!.SetActive(false);
        else gameObject.SetActive(false);
        LevelSelection_Ramp.mee?.Open();
    }

    public void closeArj() => back();

    public void CheckDrag() => Isdraging = true;

    public void EndDrag()
    {
        if (Isdraging) _dragEndedFrame = Time.frameCount;
        Isdraging = false;
    }

    /// <summary>Only the car on show is drawn.</summary>
    void ShowOnly(int car)
    {
        var holder = CarsHolder!.transform;
        for (int i = 0; i < holder.childCount; i++) holder.GetChild(i).gameObject.SetActive(i == car - 1);
        var p = CarsHolder.transform.position;
        CarsHolder.transform.position = p with { X = (car - 1) * -CarSpacing };
    }

    void SetBrowseButtons()
    {
        if (PrevBtn) PrevBtn!.interactable = SelectedCar > 1;
        if (NextBtn) NextBtn!.interactable = SelectedCar < CarCount;
    }

    bool OnTop => GameDataHandler.mee?.StorePage is not { activeSelf: true };

    public override void Update()
    {
        // The stage follows the pointer: a press that travels is a drag of the view.
        if (Input.GetMouseButtonDown(0)) { _pressed = true; _pressAt = Input.mousePosition; }
        if (_pressed && Input.GetMouseButton(0) && !Isdraging && Vector2.Distance(Input.mousePosition, _pressAt) > dragThreshold) CheckDrag();
        if (Input.GetMouseButtonUp(0) || (_pressed && !Input.GetMouseButton(0)))
        {
            _pressed = false;
            EndDrag();
        }

        if (!OnTop) return;
        bool left = Input.GetKeyDown(Key.LeftArrow), right = Input.GetKeyDown(Key.RightArrow);
        if (left && SelectedCar > 1) PrevClick();
        else if (right && SelectedCar < CarCount) NextClick();
        // The arrows browse: the key focus stays on the drive or buy button, so Enter presses it.
        if ((left || right) && (IsOwned(SelectedCar) ? PlayBtn : BuyBtn) is { } main && main.activeInHierarchy)
            EventSystem.current?.SetSelectedGameObject(main);
    }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; SelectedCar = 1; }
}
