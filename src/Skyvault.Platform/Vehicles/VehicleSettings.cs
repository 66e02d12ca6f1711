namespace Skyvault.Platform.Vehicles;

/// <summary>Settings every car shares: which input device drives the player's car, and the speed unit.</summary>
public sealed class VehicleSettings
{
    /// <summary>The live settings record.</summary>
    public static VehicleSettings Shared { get; set; } = new();

    public const int Keyboard = 0, Mobile = 1, Gamepad = 2, Custom = 3;

    /// <summary>Keyboard 0, mobile 1, gamepad 2, custom 3 (custom: the devices write nothing, other code fills <see cref="MobileInput"/>).</summary>
    public int controllerType = Keyboard;
    /// <summary>Page of the settings panel the controls were last chosen on.</summary>
    public int settingsPageIndex;
    /// <summary>Dashboards show miles per hour instead of km/h.</summary>
    public bool useMph;
}
