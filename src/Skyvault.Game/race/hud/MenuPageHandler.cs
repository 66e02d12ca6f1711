/*
 * Runs the career title page. Awake publishes the instance, hides the loading object and measures
 * the canvas; Start then opens the page and only afterwards listens to the volume slider. Clicks
 * play the button sound first, then load the car menu or call the OpenCareerSettings delegate,
 * which may be unset.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The career's title page: play, settings, the master volume, and a slow breathing background.</summary>
public class MenuPageHandler : Behaviour
{
    static MenuPageHandler? _instance;
    /// <summary>
    /// Reads through the object's truth test, so callers get a plain null they can use with ?.
    /// instead of an object that tests false.
    /// </summary>
    public static MenuPageHandler? Instance { get => _instance ? _instance : null; set => _instance = value; }

    public GameObject? Title, StartBtn, SettingsBtn, LBBtn, AchBtn, WatchVideoBtn, MenuBG, whitebg, LoadingObj;
    public float OffsetX = 640f, OffsetY = 360f;
    public Slider? masterVolume;
    public Canvas? mainCanvas;
    public float canvasScale = 1f;

    /// <summary>Opens the career settings page (the career menu sets it).</summary>
    public static Action? OpenCareerSettings;

    public override void Awake()
    {
        Instance = this;
        if (LoadingObj) LoadingObj!.SetActive(false);
        var scaler = mainCanvas != null ? mainCanvas.GetComponent<CanvasScaler>() : null;
        var reference = scaler != null ? scaler.referenceResolution : new Vector2(1920f, 1080f);
        // The tighter side decides: 1280×1080 against 1920×1080 gives min(0.667, 1) = 0.667, and a
        // canvas X of 640 becomes an offset of 960.
        canvasScale = MathF.Min(Screen.width / reference.X, Screen.height / reference.Y);
        if (mainCanvas != null && canvasScale > 0f)
        {
            var p = mainCanvas.transform.localPosition;
            OffsetY = p.Y / canvasScale;
            OffsetX = p.X / canvasScale;
        }
    }

    public override void Start()
    {
        Open();
        // Added after Open has filled in the stored volume, so that first assignment does not
        // reach this listener and get stored again.
        if (masterVolume) masterVolume!.onValueChanged.AddListener(_ => SetMasterVolFromSlider());
    }

    /// <summary>
    /// Clears the field only while it still points here, so a late destroy cannot wipe out a newer
    /// page's registration.
    /// </summary>
    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public void Open()
    {
        if (MenuBG)
            Tween.ScaleFrom(MenuBG!, new Vector3(1.1f, 1.1f, 1f), 4f).SetLocal().SetEase(Ease.Linear).SetLoop(LoopType.pingPong);
        if (masterVolume) masterVolume!.value = Prefs.GetFloat("MasterVolume", 1f);
    }

    public void PlayClick()
    {
        ButtonSFX();
        SceneManager.LoadScene("CarMenu");
        if (LoadingObj) LoadingObj!.SetActive(true);
    }

    public void SettingsClick()
    {
        if (whitebg) { whitebg!.SetActive(false); whitebg.SetActive(true); }
        ButtonSFX();
        OpenCareerSettings?.Invoke();
    }

    public void ButtonSFX() => RaceManager.instance?.SoundSFX("Button");

    public void WatchVideoBtnClick() => ButtonSFX();

    public void SetMasterVolFromSlider()
    {
        if (masterVolume) RaceUI.StoreMasterVolume(masterVolume!.value);
    }

    public static void ResetStatics() { _instance = null; OpenCareerSettings = null; }
}
