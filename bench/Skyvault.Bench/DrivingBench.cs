using System.Diagnostics;
using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Bench;

/// <summary>
/// Eight cars racing round the "DriveTest" loop (the player's car handed to an AI driver): the cost of one
/// physics step, and how many race seconds a headless run simulates per wall-clock second in 1/60 s frames.
/// </summary>
public static class DrivingBench
{
    public static string Run()
    {
        World.Reset();
        Rng.Seed(7);
        CarCatalog.RegisterAll();
        int opponents = DriveTestSceneBuilder.Opponents;
        DriveTestSceneBuilder.Opponents = 7;
        try { SceneManager.LoadScene(CarCatalog.DriveTestScene); }
        finally { DriveTestSceneBuilder.Opponents = opponents; }
        var player = CarController.MainCar!;
        var ai = player.gameObject.AddComponent<AIDriver>();
        ai.waypointContainer = GameObject.Find("Waypoints")!.transform;
        player.inputSource = CarInputSource.AI;
        int cars = GameObject.FindObjectsOfType<CarController>().Length;

        for (int i = 0; i < 300; i++) World.Step(1f / 60f);   // off the grid and up to speed

        // One physics step per frame of 0.02 s: the frame is the step plus the cars' per-frame work.
        const int steps = 1500;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) World.Step(0.02f);
        double stepMs = sw.Elapsed.TotalMilliseconds / steps;

        const int frames = 3600;
        sw.Restart();
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
        double realtime = frames / 60.0 / sw.Elapsed.TotalSeconds;

        float odometer = 0f;
        int upright = 0;
        foreach (var c in GameObject.FindObjectsOfType<CarController>()) { odometer += c.odometer; if (c.upright) upright++; }
        World.Reset();
        return $"{stepMs:0.000} ms per physics step with {cars} cars driving; {realtime:0} race seconds per second headless (1/60 s frames); " +
               $"{odometer / cars / 1000f:0.0} km driven per car, {upright}/{cars} upright";
    }
}
