using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The store page of the ramp menu: the coin balance and the offers.</summary>
public class store_ramp : Behaviour
{
    static store_ramp? _mee;
    public static store_ramp? mee { get => _mee ? _mee : null; set => _mee = value; }

    public Text? CoinsTxt;

    public override void Awake() => mee = this;

    public void Open() { }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; }
}
