using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

// The on-screen driving controls and the nitro bars.
public partial class RaceUI
{
    /// <summary>The main nitro bar's fill (0..1).</summary>
    public float NitroFill => vehicleUI.nitroBar ? vehicleUI.nitroBar!.fillAmount : 0f;

    /// <summary>Sets the main nitro bar and copies the fill to its mirrors.</summary>
    public void SetNitroFill(float fill)
    {
        if (vehicleUI.nitroBar) vehicleUI.nitroBar!.fillAmount = fill;
        UpdateNitroBarMirrors();
    }

    void UpdateNitroBarMirrors()
    {
        if (!vehicleUI.nitroBar) return;
        float f = vehicleUI.nitroBar!.fillAmount;
        foreach (var m in nitroBarMirrors) if (m) m.fillAmount = f;
    }

    /// <summary>Shows or hides the pedal, steering and nitro buttons together.</summary>
    public void ShowControls(bool on)
    {
        foreach (var b in new[] { gasButton, brakeButton, nitroButton, leftButton, rightButton })
            if (b) b!.gameObject.SetActive(on);
    }
}
