using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Makes the button on this object show an interstitial.</summary>
public class ShowInterstitialAdButton : Behaviour
{
    public override void Start() => GetComponent<Button>()?.onClick.AddListener(() => AdManager.Instance?.ShowInterstitial());
}
