using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The race minimap's camera: after every frame's updates it hangs over the player at its own height,
/// looking straight down, turned with the player's heading (or north-up, as the player chose).
/// </summary>
public class Minimap : Behaviour
{
    /// <summary>Preference: 1 turns the map with the player (default), 0 keeps north up.</summary>
    public const string RotateKey = "MinimapRotate";
    /// <summary>Switches between turning and north-up during the race (N is taken by nitro).</summary>
    public const Key ToggleKey = Key.Tab;

    public Transform? player;
    /// <summary>Turns with the player's heading; false keeps north (+Z) at the top.</summary>
    public bool rotateWithPlayer = true;

    public override void Awake() => rotateWithPlayer = Prefs.GetInt(RotateKey, 1) != 0;

    public override void Update()
    {
        // Tab also steps through the buttons of an open panel: the map only takes it while no panel does.
        if (Input.GetKeyDown(ToggleKey) && !UISystem.IsKeyConsumed(ToggleKey) && !UISystem.NavigationActive) SetRotate(!rotateWithPlayer);
    }

    /// <summary>Sets and stores the turning choice.</summary>
    public void SetRotate(bool rotate)
    {
        rotateWithPlayer = rotate;
        Prefs.SetInt(RotateKey, rotate ? 1 : 0);
    }

    public override void LateUpdate()
    {
        if (player == null)
        {
            var car = RaceManager.instance != null ? RaceManager.instance!.player : null;
            player = (car != null ? car : GameObject.FindWithTag("Player"))?.transform;
            if (player == null) return;
        }
        var p = player.position;
        transform.position = new Vector3(p.X, transform.position.Y, p.Z);
        transform.rotation = Quat.Euler(90f, rotateWithPlayer ? Heading(player) : 0f, 0f);
    }

    /// <summary>Degrees of turn from +Z towards +X of the object's forward, flattened (a car on a ramp keeps its heading).</summary>
    public static float Heading(Transform t)
    {
        var f = t.forward;
        if (f.X * f.X + f.Z * f.Z < 1e-8f) f = t.up * -MathF.Sign(f.Y);   // nose straight down or up: the roof says where it was going
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }
}
