using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The start-up screen: moves on to the scene of build index 1 after one second, or at once from its close button.</summary>
public class XMLMenu : Behaviour
{
    /// <summary>The start-up overlay, hidden by the close button.</summary>
    public GameObject? _menuadd;
    bool _leaving;

    public override void Start() => StartCoroutine(WaitThenLeave());

    IEnumerator WaitThenLeave()
    {
        yield return new WaitForSecondsRealtime(1f);
        Leave();
    }

    public void closemenuad()
    {
        if (_menuadd) _menuadd!.SetActive(false);
        Leave();
    }

    void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        SceneManager.LoadScene(1);
    }
}
