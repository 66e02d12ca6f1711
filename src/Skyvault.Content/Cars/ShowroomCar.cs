using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Cars;

/// <summary>
/// A garage car: the looks of a roster car without physics, driver or effects, drawn by one renderer
/// (paint, details, tail lights, wheels) so the stage costs little. Also the figures the garage shows.
/// </summary>
public static class ShowroomCar
{
    static Material? _details, _wheel, _tail;
    static Material DetailsMaterial => _details ??= new Material("Showroom Details", Color.White) { specularColor = new Color(0.35f, 0.35f, 0.35f), shininess = 0.6f };
    static Material WheelMaterial => _wheel ??= new Material("Showroom Wheel", Color.White) { specularColor = new Color(0.2f, 0.2f, 0.2f), shininess = 0.5f };
    static Material TailMaterial => _tail ??= new Material("Showroom Tail Lights", new Color(0.85f, 0.85f, 0.85f)) { emissionColor = new Color(0.55f, 0.02f, 0.02f) };

    /// <summary>Player car <paramref name="number"/> (1..15) as a stage model named "Car" + number.</summary>
    public static GameObject Build(int number, Transform? parent = null) => Build(CarRoster.Player[number - 1], "Car" + number, parent);

    /// <summary>Any roster entry as a stage model of the given name.</summary>
    public static GameObject Build(CarEntry entry, string name, Transform? parent = null)
    {
        var b = entry.Body;
        var (meshes, _, _) = CarMeshes.Body(b);
        var wheel = CarMeshes.Wheel(b.WheelRadius, b.WheelWidth, entry.Rim ?? new Color(0.75f, 0.77f, 0.8f));
        var wheels = new List<CombineInstance>();
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            wheels.Add(new CombineInstance(wheel, Matrix4x4.CreateTranslation(x * b.Track / 2f, b.WheelRadius, z * b.Wheelbase / 2f)));
        var mesh = MeshBuilder.Combine(new[]
        {
            new CombineInstance(meshes[CarMeshes.Paint], Matrix4x4.Identity),
            new CombineInstance(meshes[CarMeshes.Details], Matrix4x4.Identity),
            new CombineInstance(meshes[CarMeshes.TailLights], Matrix4x4.Identity),
            new CombineInstance(MeshBuilder.Combine(wheels), Matrix4x4.Identity),
        }, mergeSubMeshes: false);

        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var paint = new Material(entry.Name + " Showroom Paint", entry.Paint) { specularColor = new Color(0.6f, 0.6f, 0.6f), shininess = 0.8f, reflectColor = new Color(0.14f, 0.14f, 0.16f) };
        go.AddComponent<MeshRenderer>().sharedMaterials = new[] { paint, DetailsMaterial, TailMaterial, WheelMaterial };
        return go;
    }

    static readonly CarVariables Tables = new();

    /// <summary>The top speed the car's template drives with, km/h.</summary>
    public static float TopSpeed(int number)
    {
        var e = CarRoster.Player[number - 1];
        if (e.Tables is not { } t) return e.TopSpeed;
        return (e.SpeedTable ?? Tables.maxSpeed)[t[0]];
    }

    /// <summary>The template's steering lock at speed, degrees.</summary>
    public static float HighSpeedSteer(int number)
    {
        var e = CarRoster.Player[number - 1];
        return e.Tables is { } t ? Tables.maxSteerAngle[t[1]] : e.SteerHigh;
    }

    /// <summary>Top speed against the fastest garage car, percent.</summary>
    public static int SpeedPercent(int number)
    {
        float best = Enumerable.Range(1, CarRoster.Player.Length).Max(TopSpeed);
        return (int)MathF.Round(100f * TopSpeed(number) / best);
    }

    /// <summary>Grip (seven tenths) and steering at speed (three tenths) against the best of each, percent.</summary>
    public static int HandlingPercent(int number)
    {
        float grip = CarRoster.Player.Max(e => e.Grip);
        float steer = Enumerable.Range(1, CarRoster.Player.Length).Max(HighSpeedSteer);
        float h = 0.7f * CarRoster.Player[number - 1].Grip / grip + 0.3f * HighSpeedSteer(number) / steer;
        return (int)MathF.Round(100f * h);
    }
}
