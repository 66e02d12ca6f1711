using Skyvault.Content.Levels;
using Skyvault.Engine;

namespace Skyvault.Tests.Content.Levels;

/// <summary>The five shipped levels: each validates, builds the objects the race code looks for, and draws cheaply.</summary>
public class LevelFileTests
{
    /// <summary>Draw calls a level may cost after merging (software GL manages about 200 at a good frame rate).</summary>
    const int MaxRenderersAfterMerge = 300;
    const int MaxTriangles = 200_000;

    [Fact]
    public void Twenty_levels_are_shipped_with_distinct_numbers_looks_and_growing_rewards()
    {
        var levels = LevelFiles.Embedded.Select(f => LevelLoader.Load(f.json, f.file)).OrderBy(l => l.number).ToList();
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.number));
        Assert.True(levels.Count(l => l.road.closed) >= 2, "at least two circuits");
        Assert.True(levels.Count(l => !l.road.closed) >= 2, "at least two point-to-point roads");
        Assert.Equal(5, levels.Select(l => l.theme).Distinct().Count());
        Assert.Contains(levels.Single(l => l.number == 3).obstacles, o => o.tag == "Obstacle");
        Assert.Equal(levels.Count, levels.Select(l => l.name).Distinct().Count());

        // Each level pays more than the one before, and the last is the bonus level seen from above.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].race.bonusCoins > levels[i - 1].race.bonusCoins, $"level {levels[i].number} pays {levels[i].race.bonusCoins}, no more than level {levels[i - 1].number}");
        Assert.True(levels[^1].race.bonus);
        Assert.Single(levels, l => l.race.bonus);
        // Harder as they go: the opponents of the last five are faster than those of the first five.
        Assert.True(levels.Skip(15).Min(l => l.race.aiMaxSpeed) > levels.Take(5).Max(l => l.race.aiMaxSpeed));

        // The looks: rain, snow, night, desert sand, above the clouds, each on more than one level.
        Assert.True(levels.Count(l => l.environment.weather == "rain") >= 2);
        Assert.True(levels.Count(l => l.environment.weather == "snow") >= 2);
        Assert.True(levels.Count(l => l.environment.sunIntensity < 0.5f) >= 3, "night levels");
        Assert.True(levels.Count(l => l.terrain?.tag == "DesertGround") >= 2, "desert levels");
        Assert.True(levels.Count(l => l.terrain is null) >= 2, "levels above the clouds");

        // Something happens along every track, and there is traffic to dodge on several.
        Assert.All(levels, l => Assert.True(l.setPieces.Count >= 2, $"level {l.number} has {l.setPieces.Count} set pieces"));
        Assert.True(levels.Count(l => l.traffic.Count > 0) >= 5, "levels with traffic");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_level_builds_the_objects_the_race_uses(int number)
    {
        using var w = new LevelWorld(number);
        var b = w.Build;
        var level = b.root;
        foreach (var name in new[] { "Track", "Route", "GridSlots", "Checkpoints", "Finish", "Triggers", "Props", "Environment" })
            Assert.NotNull(level.transform.Find(name));
        Assert.Same(b.mainCamera, GameObject.Find("Main Camera"));
        Assert.Equal(Camera.MainCameraTag, b.mainCamera.tag);

        Assert.True(b.gridSlots.transform.childCount >= 6, $"{b.gridSlots.transform.childCount} grid slots");
        Assert.True(b.route.transform.childCount >= 20, $"{b.route.transform.childCount} route nodes");
        Assert.True(b.ramps.Count >= 2, $"{b.ramps.Count} ramps");
        Assert.Equal(b.data.checkpoints.Count, b.checkpoints.transform.childCount);

        var finish = GameObject.FindGameObjectsWithTag("Finish");
        Assert.Single(finish);
        Assert.True(finish[0].GetComponent<BoxCollider>() is { isTrigger: true });

        // The grid stands on the road, every slot facing along it, the first one ahead of the rest.
        var slots = b.gridSlots.transform.Children;
        foreach (var slot in slots)
        {
            var p = w.Track.Project(slot.position);
            Assert.InRange(MathF.Abs(p.lateral), 0f, w.Track.HalfPaved(p.distance) - 1f);
            Assert.InRange(p.height, 0f, 1f);
        }
        Assert.True(w.Track.Project(slots[0].position).distance > w.Track.Project(slots[^1].position).distance);

        // Route nodes sit on the paved road, never over a gap.
        foreach (var node in b.route.transform.Children)
        {
            var p = w.Track.Project(node.position);
            Assert.False(w.Track.InGap(p.distance), $"{node.name} is over a gap");
            Assert.InRange(MathF.Abs(p.lateral), 0f, 1f);
        }

        int drawn = b.root.GetComponentsInChildren<MeshRenderer>().Count(r => !r.isBatched);
        Assert.InRange(drawn, 1, MaxRenderersAfterMerge);
        Assert.InRange(b.triangles, 1, MaxTriangles);
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void Ground_ramps_and_road_are_on_the_ground_layer_and_obstacles_are_tagged()
    {
        using var w = new LevelWorld(3);
        var track = w.Build.trackObject.transform;
        foreach (var c in track.Find("Road")!.gameObject.GetComponentsInChildren<MeshCollider>())
            Assert.Equal((Physics.GroundLayer, "Ground"), (c.gameObject.layer, c.gameObject.tag));
        foreach (var ramp in w.Build.ramps.Concat(w.Build.landings))
            Assert.Equal(Physics.GroundLayer, ramp.layer);
        var obstacles = GameObject.FindGameObjectsWithTag("Obstacle");
        Assert.Equal(w.Data.obstacles.Count, obstacles.Length);
        Assert.All(obstacles, o => Assert.False(o.GetComponent<BoxCollider>()!.isTrigger));
        // Every gap has a "Falling" volume in the trench below it.
        Assert.Equal(w.Track.Gaps.Length, GameObject.FindGameObjectsWithTag("Falling").Length);
    }

    [Fact]
    public void Pickups_and_brake_zones_are_triggers_whose_visuals_stay_their_own()
    {
        using var w = new LevelWorld(3);
        var pads = w.Build.pickups.transform.Children.Where(c => c.gameObject.name == "BoostPad").ToList();
        var nitro = w.Build.pickups.transform.Children.Where(c => c.gameObject.name == "NitroPickup").ToList();
        Assert.Equal(w.Data.boostPads.Count, pads.Count);
        Assert.Equal(w.Data.nitroPickups.Count, nitro.Count);
        foreach (var p in pads.Concat(nitro))
        {
            Assert.True(p.gameObject.GetComponent<BoxCollider>()!.isTrigger);
            // Hidden after a pick-up, so it must not be merged into a static batch.
            var visual = p.Find("Visual")!.gameObject.GetComponent<MeshRenderer>()!;
            Assert.False(visual.isBatched);
        }
        var zones = GameObject.FindObjectsOfType<Skyvault.Platform.Vehicles.BrakeZone>();
        Assert.Equal(w.Data.brakeZones.Select(z => z.targetSpeed).OrderBy(x => x), zones.Select(z => z.targetSpeed).OrderBy(x => x));
    }

    [Fact]
    public void The_environment_is_applied_from_the_file()
    {
        using var w = new LevelWorld(3);
        var e = w.Data.environment;
        w.Frames(1);   // the level setup applies it when it starts
        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.Linear, RenderSettings.fogMode);
        Assert.Equal(e.fogEnd, RenderSettings.fogEndDistance);
        Assert.Equal(e.skyHorizon, RenderSettings.skyHorizonColor);
        Assert.Same(w.Build.sun, RenderSettings.sun);
        Assert.NotNull(w.Build.environment.transform.Find("Snow")?.gameObject.GetComponent<ParticleSystem>());
    }
}
