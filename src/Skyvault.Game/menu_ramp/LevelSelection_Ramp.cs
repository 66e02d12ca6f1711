using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The level page of the ramp menu: the levels of the chosen mode, each with its lock.</summary>
public class LevelSelection_Ramp : Behaviour
{
    static LevelSelection_Ramp? _mee;
    public static LevelSelection_Ramp? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>Coin balance.</summary>
    public Text? CoinsTxt;

    public override void Awake() => mee = this;

    public void Open() { }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; }
}
