using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>Puts the vehicle controller on its mobile input when a race scene wakes.</summary>
public class AutoSwitchControls : Behaviour
{
    static AutoSwitchControls? _mee;
    public static AutoSwitchControls? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>The shared vehicle settings (the live record when left empty).</summary>
    public VehicleSettings? vehicleSettings;
    public bool NeedMobileControl;

    public override void Awake()
    {
        mee = this;
        var s = vehicleSettings ??= VehicleSettings.Shared;
        s.controllerType = VehicleSettings.Mobile;
        s.settingsPageIndex = 1;
        if (NeedMobileControl)
        {
            s.controllerType = VehicleSettings.Mobile;
            s.settingsPageIndex = 1;
        }
    }

    public static void ResetStatics() { _mee = null; }
}
