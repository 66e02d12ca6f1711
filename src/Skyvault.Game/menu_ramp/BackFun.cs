using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The menu scene's back-key page stack: the last entry is the page on top.</summary>
public class BackFun : Behaviour
{
    static BackFun? _mee;
    public static BackFun? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>Open pages, the top one last; each answers "closeArj".</summary>
    public List<GameObject> BackObj = new();

    public override void Start() => mee = this;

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
