using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>Keeps one on-screen control button held (automatic gas). Disabling it does not let go.</summary>
public class AutoControl : Behaviour
{
    public ControlButton? ControlBtn;

    public override void OnEnable()
    {
        if (ControlBtn != null) ControlBtn.pressed = true;
    }
}
