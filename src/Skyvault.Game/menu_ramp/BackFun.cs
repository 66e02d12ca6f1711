using Skyvault.Engine;
using Skyvault.Platform.Ads;

namespace Skyvault.Game;

/// <summary>
/// The menu scene's back-key page stack: the last entry is the page on top. Escape closes the top page
/// ("closeArj"); on the main page with nothing open it asks whether to quit, and a second Escape takes
/// the question away again.
/// </summary>
public class BackFun : Behaviour
{
    static BackFun? _mee;
    public static BackFun? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>The menu scene's build index: the back key acts only there.</summary>
    public const int MenuBuildIndex = 1;

    /// <summary>Open pages, the top one last; each answers "closeArj".</summary>
    public List<GameObject> BackObj = new();

    [NotCopied] bool _adWasOpen;

    // Registered at the wake: a page opened by the menu scene's start must already find the stack.
    public override void Awake() => mee = this;

    public override void Update()
    {
        // Escape that closes an ad card is that card's; it must not also close the page under it.
        bool adOpen = AdService.ModalOpen || _adWasOpen;
        if (adOpen || !Input.GetKeyDown(Key.Escape)) return;
        if (SceneManager.GetActiveScene().buildIndex != MenuBuildIndex) return;
        Back();
    }

    public override void LateUpdate() => _adWasOpen = AdService.ModalOpen;

    /// <summary>What the back key does now.</summary>
    public void Back()
    {
        var gdh = GameDataHandler.mee;
        if (gdh != null && gdh.Exitpage && gdh.Exitpage!.activeSelf)
        {
            gdh.ShowExit(false);
            return;
        }
        BackObj.RemoveAll(p => !p);
        if (BackObj.Count > 0)
        {
            // The page takes itself off the stack when it closes.
            BackObj[^1].SendMessage("closeArj");
            return;
        }
        if (gdh != null && gdh.MenuPage && gdh.MenuPage!.activeInHierarchy) gdh.ShowExit(true);
    }

    /// <summary>Puts the page on top of the stack (moving it there when it is already on it).</summary>
    public static void Push(GameObject? page)
    {
        if (mee is not { } b || !page) return;
        b.BackObj.Remove(page!);
        b.BackObj.Add(page!);
    }

    /// <summary>Takes the page off the stack wherever it is.</summary>
    public static void Remove(GameObject? page)
    {
        if (mee is { } b && page) b.BackObj.Remove(page!);
    }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; }
}
