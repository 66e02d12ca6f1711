using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// One showroom car's own profile: its per-car keys (stem + car id), its base power and top speed,
/// the price tables of its four upgrades and of its wheels, sticker sets and nitro effects, and the
/// unlock counters. Item ids from 0 up to and including a counter are usable.
/// </summary>
public class CarCustomizationHandler : Behaviour
{
    /// <summary>Counter limits: a counter at or past these refuses a purchase.</summary>
    public const int WheelLimit = 20, StickerLimit = 15, NitroEffectLimit = 10;

    /// <summary>Car id (0-based garage position), set by the garage before <see cref="SetDefaults"/>.</summary>
    public int Val;
    public int _iBHP = 502, _iMPH = 120;
    /// <summary>Price of the next upgrade level, by the current level (0..4).</summary>
    public int[] _iEngineCost = { 1000, 2000, 3500, 5000, 7500 };
    public int[] _iNitrousCost = { 800, 1600, 2800, 4200, 6000 };
    public int[] _iGearBoxCost = { 900, 1800, 3100, 4600, 6800 };
    public int[] _iHandlingCost = { 700, 1400, 2500, 3800, 5500 };
    /// <summary>Price of the next wheel set, sticker set and nitro effect, by the current counter.</summary>
    public int[] _iWheelCost = Enumerable.Range(0, WheelLimit).Select(i => 500 + 250 * i).ToArray();
    public int[] _iStickerCost = Enumerable.Range(0, StickerLimit).Select(i => 400 + 200 * i).ToArray();
    public int[] _iNitroEffectCost = Enumerable.Range(0, NitroEffectLimit).Select(i => 1500 + 500 * i).ToArray();

    public string MainColorKey = "MainColor", StickerColorKey = "StickerColor", StickerKey = "Sticker", WheelKey = "Wheel",
        PaintEffectKey = "PaintEffect", UnlockedStickersKey = "UnlockedStickers", UnlockedWheelsKey = "UnlockedWheels",
        UnlockedNitroEffectsKey = "UnlockedNitroEffects", CurrentBHPKey = "CurrentBHP", CurrentMPHKey = "CurrentMPH";

    /// <summary>What the car shows now (the looks themselves are the paint component's).</summary>
    public int AppliedWheel, AppliedSticker, AppliedPaintEffect;
    /// <summary>Hooks for the looks: fitting a wheel set, a sticker, a paint finish.</summary>
    public event Action<int>? WheelsApplied, StickerApplied, PaintEffectApplied;
    public event Action? DefaultsRestored;

    public void SetDefaults()
    {
        string n = Val.ToString();
        MainColorKey = "MainColor" + n; StickerColorKey = "StickerColor" + n; StickerKey = "Sticker" + n; WheelKey = "Wheel" + n;
        PaintEffectKey = "PaintEffect" + n; UnlockedStickersKey = "UnlockedStickers" + n; UnlockedWheelsKey = "UnlockedWheels" + n;
        UnlockedNitroEffectsKey = "UnlockedNitroEffects" + n; CurrentBHPKey = "CurrentBHP" + n; CurrentMPHKey = "CurrentMPH" + n;
        AppliedWheel = _iSelectedWheel; AppliedSticker = _iSelectedSticker; AppliedPaintEffect = _iSecletedCarPaintEffect;
        DefaultsRestored?.Invoke();
    }

    public int _iUnlockedWheels { get => Prefs.GetInt(UnlockedWheelsKey, 1); set => Prefs.SetInt(UnlockedWheelsKey, value); }
    public int _iUnlockedStickers { get => Prefs.GetInt(UnlockedStickersKey, 15); set => Prefs.SetInt(UnlockedStickersKey, value); }
    public int _iUnlockedNitroEffects { get => Prefs.GetInt(UnlockedNitroEffectsKey, 0); set => Prefs.SetInt(UnlockedNitroEffectsKey, value); }
    /// <summary>The nitro-effect choice shares the counter's key: choosing an effect writes its index there.</summary>
    public int _iSelectedNitroEffect { get => Prefs.GetInt(UnlockedNitroEffectsKey, 0); set => Prefs.SetInt(UnlockedNitroEffectsKey, value); }
    public int _iSelectedWheel { get => Prefs.GetInt(WheelKey, 0); set => Prefs.SetInt(WheelKey, value); }
    public int _iSelectedSticker { get => Prefs.GetInt(StickerKey, 0); set => Prefs.SetInt(StickerKey, value); }
    public int _iSecletedCarPaintEffect { get => Prefs.GetInt(PaintEffectKey, 0); set => Prefs.SetInt(PaintEffectKey, value); }
    public int _iCurrentBHPVal { get => Prefs.GetInt(CurrentBHPKey, _iBHP); set => Prefs.SetInt(CurrentBHPKey, value); }
    public int _iCurrentMPHVal { get => Prefs.GetInt(CurrentMPHKey, _iMPH); set => Prefs.SetInt(CurrentMPHKey, value); }

    /// <summary>An engine level bought: 20 more horsepower and 10 more top speed on the figures shown.</summary>
    public void Check_EngUpgrade()
    {
        _iCurrentBHPVal += 20;
        _iCurrentMPHVal += 10;
    }

    // A counter at its limit, or past the end of its price table, is refused before any price is read.
    static bool TryBuy(int counter, int limit, int[] prices, out int price)
    {
        price = 0;
        if (counter < 0 || counter >= limit || counter >= prices.Length) return false;
        price = prices[counter];
        return StaticVariables._iTotalCoins >= price;
    }

    /// <summary>Buys the next wheel set; true when bought (the price is paid).</summary>
    public bool Check_WheelPurchase() => Buy(UnlockedWheelsKey, 1, WheelLimit, _iWheelCost);
    /// <summary>Buys the next sticker set; with the default counter of 15 every sticker is owned and this refuses.</summary>
    public bool Check_StickerPurchase() => Buy(UnlockedStickersKey, 15, StickerLimit, _iStickerCost);
    public bool Check_NitroEffectPurchase() => Buy(UnlockedNitroEffectsKey, 0, NitroEffectLimit, _iNitroEffectCost);

    bool Buy(string key, int fallback, int limit, int[] prices)
    {
        int n = Prefs.GetInt(key, fallback);
        if (!TryBuy(n, limit, prices, out int price)) { Log.Info($"Garage: {key} purchase refused at {n}"); return false; }
        StaticVariables._iTotalCoins -= price;
        Prefs.SetInt(key, n + 1);
        Log.Info($"Garage: {key} now {n + 1}");
        return true;
    }

    public void ApplyWheels(int id) { AppliedWheel = id; WheelsApplied?.Invoke(id); }
    public void ApplySticker(int id) { AppliedSticker = id; StickerApplied?.Invoke(id); }
    public void ApplyPaintEffect(int id) { AppliedPaintEffect = id; _iSecletedCarPaintEffect = id; PaintEffectApplied?.Invoke(id); }
}
