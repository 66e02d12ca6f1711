using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The garage page of the ramp menu: the fifteen cars on a stage, to browse, buy and drive.</summary>
public class upgrade_skyvault : Behaviour
{
    static upgrade_skyvault? _mee;
    public static upgrade_skyvault? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>The car on show, 1..15; survives scene loads.</summary>
    public static int SelectedCar = 1;

    /// <summary>Coin balance.</summary>
    public Text? CoinsTxt;

    public override void Awake() => mee = this;

    public void Open() { }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; SelectedCar = 1; }
}
