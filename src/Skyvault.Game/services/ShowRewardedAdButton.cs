using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Makes the button on this object show a rewarded video.</summary>
public class ShowRewardedAdButton : Behaviour
{
    public override void Start() => GetComponent<Button>()?.onClick.AddListener(() => AdManager.Instance?.ShowRewarded());
}
