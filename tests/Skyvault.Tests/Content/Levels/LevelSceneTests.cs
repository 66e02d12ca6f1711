/*
 * Takes levels through the scene manager and through drive-only setup. Tests of registration and
 * bad files use a full game host, while the driving tests build a level world directly and call
 * the drive-only setup on it. The latter change static settings, which outlive a test, so each
 * restores them in a finally block. The bad level is used twice, to separate a file refused at
 * registration from one that is only read when its scene opens.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Content.Levels;

/// <summary>The level scenes in the running game: registration, drive-only play, and bad level files.</summary>
public class LevelSceneTests
{
    /// <summary>A file that fails validation: too few grid slots.</summary>
    const string BadLevel = """
        { "name": "Short Grid", "number": 99,
          "road": { "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 } ] },
          "grid": { "slots": 4 } }
        """;

    /// <summary>
    /// Cars and levels are registered in the callback that runs before the first scene loads, so
    /// the scene list is complete by the time a test looks at it.
    /// </summary>
    static GameHost Host() => new(beforeSceneLoad: () => { CarCatalog.RegisterAll(); LevelCatalog.RegisterAll(); });

    [Fact]
    public void The_five_level_scenes_are_registered_in_build_order_and_load_cleanly()
    {
        using var host = Host();
        for (int n = 1; n <= 5; n++)
        {
            // Level n sits at build index n + 1, so level 1 is at 2 and level 5 at 6. Both lookups
            // are checked, name to index and index to name.
            Assert.Equal(n + 1, SceneManager.IndexOf("Quillon Levels New " + n));
            Assert.Equal("Quillon Levels New " + n, SceneManager.NameOfIndex(n + 1));
        }
        host.Load("Quillon Levels New 4");
        host.Seconds(2f);
        Assert.Equal("Quillon Levels New 4", host.SceneName);
        Assert.NotNull(CarController.MainCar);
        Assert.True(host.FindOrFail("Level").GetComponent<LevelStaticBatch>()!.done);
        host.AssertNoErrors();
    }

    [Fact]
    public void Drive_only_play_puts_the_selected_car_on_the_first_slot_under_the_race_camera()
    {
        using var w = new LevelWorld(2);
        // Must be set before Setup, which picks the car from it: 4 has to yield PlayerCar4.
        GameDataHandler.Selected_car = 4;
        try
        {
            var car = DriveOnly.Setup(w.Build);
            w.Frames(3);
            Assert.NotNull(car);
            Assert.Same(car, CarController.MainCar);
            Assert.Equal("PlayerCar4", car!.name);
            Assert.True(car.isMainCar);
            Assert.Equal(CarInputSource.Player, car.inputSource);
            // The tolerance leaves room for the car to settle during the three frames already run.
            Assert.InRange(Vector3.Distance(car.transform.position, w.Build.gridSlots.transform.GetChild(0).position), 0f, 1.5f);
            var chase = w.Build.mainCamera.GetComponent<RaceCamera>();
            Assert.Same(car, chase!.target);
            // Both hold after three frames although the test starts no race, so the car can be
            // driven straight away.
            Assert.True(chase.introFinished);
            Assert.True(AIDriver.RaceStarted);
        }
        finally { GameDataHandler.ResetStatics(); }
    }

    [Fact]
    public void With_autodrive_an_AI_driver_laps_the_player_car_and_it_stays_upright()
    {
        using var w = new LevelWorld(1);
        // Has to be on before Setup, since that is where the car gets an AI driver and AI input in
        // place of the player's.
        DriveOnly.Autodrive = true;
        try
        {
            var car = DriveOnly.Setup(w.Build)!;
            var ai = car.GetComponent<AIDriver>();
            Assert.Same(w.Build.route.transform, ai!.waypointContainer);
            Assert.Equal(CarInputSource.AI, car.inputSource);
            // The done-check of the level work: 90 s of demo driving cover at least a lap, on the wheels.
            w.Frames(90 * 60);
            // Progress is judged by distance travelled, not by a lap counter: in 5,400 frames the
            // odometer must reach the length of the track.
            Assert.True(car.odometer >= w.Track.Length, $"odometer {car.odometer:0} m, lap {w.Track.Length:0} m");
            Assert.True(car.upright);
            Assert.Equal(0, Log.Errors);
        }
        finally { DriveOnly.Autodrive = false; }
    }

    [Fact]
    public void A_bad_level_file_is_not_registered_and_opening_it_leaves_the_game_in_its_scene()
    {
        using var host = Host();
        Assert.Equal(GameContentNames.Menu, host.SceneName);

        // Registration reads the file at once: it returns false, logs a single error with file and
        // field, and leaves no scene behind.
        Assert.False(LevelCatalog.Register(BadLevel, "Broken.json"));
        var error = Assert.Single(host.Errors);
        Assert.Contains("Broken.json", error);
        Assert.Contains("grid.slots", error);
        Assert.False(SceneManager.Exists("Quillon Levels New 99"));

        // Loading an unknown scene name must not unload the current one, so the menu and its data
        // handler are still there two frames later.
        host.Load("Quillon Levels New 99");
        host.Frames(2);
        Assert.Equal(GameContentNames.Menu, host.SceneName);
        Assert.NotNull(host.Find("GameDataHandler"));
    }

    [Fact]
    public void A_level_scene_whose_file_is_read_late_and_bad_logs_one_error_and_builds_nothing()
    {
        using var host = Host();
        // Here the JSON is wrapped in a scene that registers without being validated, so the error
        // appears only on load. Unlike the refused registration, the scene does become active, but
        // it must hold no root objects.
        SceneManager.Register("Broken Level", 40, LevelCatalog.SceneFromJson(BadLevel, "Broken.json"));
        host.Load("Broken Level");
        host.Frames(2);
        Assert.Equal("Broken Level", host.SceneName);
        Assert.Empty(SceneManager.GetActiveScene().Roots);
        var error = Assert.Single(host.Errors);
        Assert.Contains("Broken.json", error);
        Assert.Contains("grid.slots", error);
    }
}
