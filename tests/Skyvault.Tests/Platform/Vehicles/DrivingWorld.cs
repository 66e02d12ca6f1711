using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Platform.Vehicles;

/// <summary>
/// A reset engine with a big flat ground on the "Ground" layer and the real car templates, stepped in
/// 1/60 s frames (the physics runs its own 0.02 s steps inside them).
/// </summary>
sealed class DrivingWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly BareWorld _world;

    public DrivingWorld(int seed = 1)
    {
        _world = new BareWorld(seed);
        Input.Reset();
        MobileInput.Reset();
        VehicleSettings.Shared = new VehicleSettings();
        AIDriver.RaceStarted = true;
        CarCatalog.RegisterAll();
        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.layer = Physics.GroundLayer;
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(20000f, 1f, 20000f);
        box.center = new Vector3(0f, -0.5f, 0f);
    }

    /// <summary>A live copy of a catalogue car standing at a spot, heading along +Z unless turned.</summary>
    public CarController Spawn(string path, Vector3 position, float yaw = 0f, CarInputSource input = CarInputSource.None)
    {
        var template = Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"no template {path}");
        var go = EngineObject.Instantiate(template, position, Quat.Euler(0f, yaw, 0f));
        var car = go.GetComponent<CarController>()!;
        car.inputSource = input;
        return car;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Step(Frame); }
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Runs until the condition holds or the time is up; the seconds it took, or null.</summary>
    public float? RunUntil(Func<bool> done, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < max; i++)
        {
            if (done()) return i * Frame;
            World.Step(Frame);
        }
        return done() ? max * Frame : null;
    }

    /// <summary>A ramp on the Ground layer: its slope rises along +Z from z0 to z0 + length.</summary>
    public static GameObject Ramp(float z0, float width, float length, float height)
    {
        var go = new GameObject("Ramp") { tag = "Ground" };
        go.layer = Physics.GroundLayer;
        go.transform.position = new Vector3(0f, 0f, z0 + length / 2f);
        go.AddComponent<MeshCollider>().sharedMesh = MeshBuilder.Wedge(width, length, height);
        return go;
    }

    public void Dispose()
    {
        AIDriver.RaceStarted = false;
        MobileInput.Reset();
        Input.Reset();
        _world.Dispose();
    }
}
