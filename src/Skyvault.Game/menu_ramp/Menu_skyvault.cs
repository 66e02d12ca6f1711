using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The main page of the ramp menu.</summary>
public class Menu_skyvault : Behaviour
{
    static Menu_skyvault? _mee;
    public static Menu_skyvault? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>Coin balance.</summary>
    public Text? CoinsTxt;

    public override void Start() => mee = this;

    /// <summary>The main page entrance.</summary>
    public void Open() { }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; }
}
