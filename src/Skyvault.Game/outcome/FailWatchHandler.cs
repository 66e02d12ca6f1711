using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The continue offer after a crash or a time-out: the page's parts fly in, the race pauses half a
/// second later, and a bar runs for seven seconds of real time. Continuing races on (the car back on
/// the track after a crash, 40 s more after a time-out); the bar running out, or giving up, shows the
/// lost race.
/// </summary>
public class FailWatchHandler : Behaviour
{
    static FailWatchHandler? _mee;
    public static FailWatchHandler? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>Page parts animated in (entries 0 to 4).</summary>
    public GameObject[] objectsType0 = Array.Empty<GameObject>();
    /// <summary>The countdown bar.</summary>
    public Image? FIllImage;
    public GameObject[] ResumeObjects = Array.Empty<GameObject>();
    /// <summary>The offer ran out and the race was given up.</summary>
    public bool RunFail;
    /// <summary>The offer may still run out; cleared when the player continues.</summary>
    public bool CanMakeFail = true;

    /// <summary>Seconds of game time before the race pauses under the offer.</summary>
    public const float PauseDelay = 0.5f;
    /// <summary>Real seconds the bar takes from 0.1 to full.</summary>
    public const float BarSeconds = 7f;
    /// <summary>The bar's fill at which the offer runs out.</summary>
    public const float RunOutFill = 0.95f;

    public override void Awake() => mee = this;

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public void Open()
    {
        RunFail = false;
        CanMakeFail = true;
        if (objectsType0.Length > 1)
        {
            float[] from = { 3000f, 3000f, 3000f, -3000f, -3000f };
            float[] time = { 0.3f, 0.3f, 0.3f, 0.35f, 0.4f };
            for (int i = 0; i < objectsType0.Length && i < from.Length; i++) PageTweens.MoveFromY(objectsType0[i], from[i], time[i], 0f);
        }
        CancelInvoke(nameof(StopClock));
        Invoke(nameof(StopClock), PauseDelay);
        if (FIllImage)
        {
            Tween.Stop(FIllImage!.gameObject);
            FIllImage.fillAmount = 0.1f;
            Tween.Value(FIllImage.gameObject, 0.1f, 1f, BarSeconds, Updateval).SetEase(Ease.OutExpo).SetIgnoreTimeScale();
        }
    }

    /// <summary>
    /// The race pauses under the offer, unless the player already answered it: an answer within the
    /// first half second must not leave a pause behind that freezes the race.
    /// </summary>
    public void StopClock()
    {
        if (gameObject.activeInHierarchy && CanMakeFail && !RunFail) Time.timeScale = 0f;
    }

    /// <summary>A step of the bar: at 95 % the offer runs out and the race is lost.</summary>
    public void Updateval(float v)
    {
        if (FIllImage) FIllImage!.fillAmount = v;
        if (v >= RunOutFill && !RunFail && CanMakeFail) GiveUp();
    }

    /// <summary>The player gives the race up at once.</summary>
    public void MakeFAil()
    {
        if (RunFail) return;
        GiveUp();
    }

    void GiveUp()
    {
        CancelInvoke(nameof(StopClock));
        Time.timeScale = 1f;
        RunFail = true;
        gameObject.SetActive(false);
        var ui = RaceUI.instance;
        if (ui == null) return;
        if (ui.LFPosObj) ui.LFPosObj!.SetActive(true);
        ui.ShowLostRace();
    }

    /// <summary>Continue: the bar stops and the race goes on.</summary>
    public void OnSuccess()
    {
        if (FIllImage) Tween.Stop(FIllImage!.gameObject);
        CountinueSuccess();
    }

    /// <summary>Continue without stopping the bar; with the offer taken it can no longer give the race up.</summary>
    public void CountinueSuccess()
    {
        CancelInvoke(nameof(StopClock));
        Time.timeScale = 1f;
        gameObject.SetActive(false);
        CanMakeFail = false;
        if (RaceManager.IsCrashed)
        {
            var regen = PlayerCarRegenerator.instance;
            if (regen != null) regen.MakeForceReset();
        }
        else OutcomePage.Player()?.Onwatch();
    }


    public static void ResetStatics() => _mee = null;
}
