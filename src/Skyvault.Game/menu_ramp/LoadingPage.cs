using System.Collections;
using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The loading scene every level and menu is entered through: a short pause, then the scene named in
/// <see cref="GameDataHandler._sSceneToLoad"/> loads in the background while a bar and a percentage
/// follow its progress.
/// </summary>
public class LoadingPage : Behaviour
{
    public Image? img_Loading;
    /// <summary>The percentage.</summary>
    public Text? txt_Loading1;
    /// <summary>The animated word.</summary>
    public Text? txt_Loading;
    public string _str = "Loading";
    public float timer;
    public int length;
    /// <summary>Seconds before the load starts.</summary>
    public float delay = 2f;
    [NotCopied] AsyncLoad? _async;

    public override void Awake()
    {
        // The level fades its sound in again; the hand-over itself stays quiet.
        AudioListener.volume = 0f;
        Time.timeScale = 1f;
    }

    public override void Start()
    {
        bannerAd.instance?.showMediumBanner();
        if (img_Loading) img_Loading!.fillAmount = 0f;
        if (txt_Loading1) txt_Loading1!.text = "0 %";
        AdManager.Instance?.ShowInterstitial();
        Invoke(nameof(RequestToLoadNextScene), delay);
    }

    public void RequestToLoadNextScene() => StartCoroutine(LoadNext());

    IEnumerator LoadNext()
    {
        var scene = GameDataHandler._sSceneToLoad;
        if (string.IsNullOrEmpty(scene)) yield break;
        if (!SceneManager.Exists(scene))
        {
            Log.Warning($"Scene \"{scene}\" is not in this build; loading the menu instead");
            scene = GameDataHandler.MenuScene;
        }
        _async = SceneManager.LoadSceneAsync(scene);
        while (_async != null && !_async.isDone) yield return null;
    }

    public override void Update()
    {
        SetLoadingText();
        if (_async == null) return;
        float fill = Mathx.Clamp01(_async.progress + 0.1f);
        if (img_Loading) img_Loading!.fillAmount = fill;
        if (txt_Loading1) txt_Loading1!.text = ((int)(fill * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void SetLoadingText()
    {
        timer += Time.deltaTime;
        if (timer < 0.1f) return;
        timer = 0f;
        _str = length switch { 0 => "Loading.", 1 => "Loading..", 2 => "Loading...", _ => "Loading" };
        length = (length + 1) % 4;
        if (txt_Loading) txt_Loading!.text = _str;
    }

    // Nothing else turns the listener back up: the next scene must be heard.
    public override void OnDestroy() => AudioListener.volume = 1f;
}

/// <summary>The loading picture: a random one each time, and an animated word once something starts it.</summary>
public class LoadingPageHandler : Behaviour
{
    public Sprite?[] LoadingImgs = Array.Empty<Sprite?>();
    public Image? LoadingImg;
    public Text? LoadingTxt;
    public int count;

    public override void OnEnable()
    {
        if (LoadingImg && LoadingImgs.Length > 0) LoadingImg!.sprite = LoadingImgs[Rng.Range(0, LoadingImgs.Length)];
        count = 0;
    }

    public void AnimLoadingTxt()
    {
        count++;
        if (LoadingTxt) LoadingTxt!.text = "Loading" + new string('.', Math.Clamp(count, 1, 4));
        if (count >= 4) count = 0;
        Invoke(nameof(AnimLoadingTxt), 0.1f);
    }
}
