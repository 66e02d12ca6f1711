using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Content.Levels;

/// <summary>
/// A bare engine with one level built straight into the live scene (so it is merged at once) and the
/// car templates registered: the ground for the level and driving tests that need no menus.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    readonly BareWorld _world = new();

    public LevelWorld(int number)
    {
        CarCatalog.RegisterAll();
        var (file, json) = LevelFiles.Embedded.Single(f => LevelLoader.Load(f.json, f.file).number == number);
        Data = LevelLoader.Load(json, file);
        Build = LevelLoader.Build(Data);
    }

    public LevelData Data { get; }
    public LevelBuild Build { get; }
    public LevelTrack Track => Build.track;

    /// <summary>A car from a template placed on the road at a distance (and metres right of the centre), facing along it.</summary>
    public CarController Car(string template, float at, float offset = 0f)
    {
        var go = EngineObject.Instantiate(Resources.LoadTemplate(template)!, Track.SurfacePoint(at, offset) + Vec.Up * 0.5f, Track.Heading(at));
        return go.GetComponent<CarController>()!;
    }

    /// <summary>Hands a car to an AI driver on the level's route.</summary>
    public AIDriver Drive(CarController car, float maxKmh = 260f, float lineOffset = 0f)
    {
        var ai = car.GetComponent<AIDriver>() ?? car.gameObject.AddComponent<AIDriver>();
        ai.waypointContainer = Build.route.transform;
        ai.closedRoute = Data.road.closed;
        ai.stopAtFinish = false;
        ai.maximumSpeed = maxKmh;
        ai.lineOffset = lineOffset;
        car.inputSource = CarInputSource.AI;
        AIDriver.RaceStarted = true;
        return ai;
    }

    public void Frames(int n) => _world.Frames(n);

    public void Dispose()
    {
        AIDriver.RaceStarted = false;
        _world.Dispose();
    }
}

/// <summary>The level files shipped in the game.</summary>
public static class LevelFiles
{
    public static readonly List<(string file, string json)> Embedded = LevelCatalog.EmbeddedFiles().ToList();

    /// <summary>Every (level number, ramp index) of the shipped levels.</summary>
    public static IEnumerable<(int level, int ramp)> Ramps()
    {
        foreach (var (file, json) in Embedded)
        {
            var d = LevelLoader.Load(json, file);
            for (int i = 0; i < d.ramps.Count; i++) yield return (d.number, i);
        }
    }
}
