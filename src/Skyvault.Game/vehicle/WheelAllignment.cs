using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The level's wheel aligner: hands the chosen wheel set to the player's car when the race controller
/// spawns the racers. <see cref="AllWheels"/>[0] is the set to fit; its children 0, 1, 2, 3 are the
/// front-left, rear-left, front-right and rear-right wheels.
/// </summary>
public class WheelAllignment : Behaviour
{
    static WheelAllignment? _mee;
    public static WheelAllignment? mee { get => _mee ? _mee : null; set => _mee = value; }

    public List<GameObject> AllWheels = new();

    public override void Awake() => mee = this;
    public override void OnDestroy() { if (_mee == this) _mee = null; }

    /// <summary>Puts set 0 on the main car and makes its four wheels the ones the controller turns.</summary>
    public void AssignWheels()
    {
        if (AllWheels.Count == 0 || !AllWheels[0]) return;
        var set = AllWheels[0];
        set.SetActive(true);
        var car = CarController.MainCar;
        if (car == null || set.transform.childCount < 4) return;

        // The controller places a wheel model in its parent's frame, so the set rides on the car at the car's origin.
        set.transform.SetParent(car.transform, worldPositionStays: false);
        set.transform.localPosition = Vector3.Zero;
        set.transform.localRotation = Quaternion.Identity;
        set.transform.localScale = Vector3.One;
        SetLayer(set, car.gameObject.layer);

        var t = set.transform;
        var byName = new Dictionary<string, Transform>
        {
            ["FL"] = t.GetChild(0), ["RL"] = t.GetChild(1), ["FR"] = t.GetChild(2), ["RR"] = t.GetChild(3),
        };
        foreach (var w in car.wheels)
        {
            if (!byName.TryGetValue(w.name, out var model)) continue;
            // The template's own wheel would stand still beside the new one: it goes out of sight.
            if (w.model != null && w.model != model && !w.model.IsChildOf(t)) w.model.gameObject.SetActive(false);
            model.localPosition = w.mount;
            w.model = model;
        }
    }

    static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        foreach (Transform c in go.transform) SetLayer(c.gameObject, layer);
    }

    public static void ResetStatics() => _mee = null;
}
