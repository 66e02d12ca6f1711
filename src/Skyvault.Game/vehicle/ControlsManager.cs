using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>The control type the pause panel chose for this race (the stored choice is the profile's).</summary>
public class ControlsManager : Behaviour
{
    public enum ControlType { ArrowControls = 0, InvisbleControls = 1, TiltControls = 2 }

    static ControlsManager? _mee;
    public static ControlsManager? mee { get => _mee ? _mee : null; set => _mee = value; }

    public ControlType M_controlsType = ControlType.ArrowControls;

    public override void Start() => mee = this;

    public override void Update()
    {
        // The player's car drives its nitro through the race's booster, not the controller's own key.
        var car = CarController.MainCar;
        if (car != null && car!.GetComponent<CarNitro>() == null) CarNitro.Of(car);
    }

    /// <summary>Takes 0, 1 or 2; anything else is ignored.</summary>
    public void Change_Controls(int val)
    {
        if (val < 0 || val > 2) return;
        M_controlsType = (ControlType)val;
    }

    public static void ResetStatics() { _mee = null; }
}
