/*
 * Covers what Leveldata_Ingame does with a level's settings: on its first frame it copies fog,
 * light and reflection into RenderSettings, shows the weather and picks the opponents' top speed.
 * Tests that alter a setup therefore do so before running a frame. LevelWorld supplies a built
 * level where the scene matters, and BareWorld is enough for the speed table. The last test feeds
 * LevelLoader bad speed fields and reads the error text.
 */
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Tests.Content.Levels;

namespace Skyvault.Tests.Game.Level;

/// <summary>The level setup: the environment it applies, its speed choice by mode, the weather switches.</summary>
public class LevelSetupTests
{
    [Fact]
    public void A_rain_level_applies_its_environment_from_the_setup_and_swaps_the_road_wet()
    {
        using var w = new LevelWorld(4);
        var setup = w.Build.setup;
        w.Frames(1);
        Assert.Equal(Leveldata_Ingame.NatureEffects.rainFall, setup._natureeffect);
        Assert.True(setup.Raineffect!.activeSelf);
        Assert.Null(setup.Snoweffetc);
        Assert.True(Leveldata_Ingame.GetRainAndSnowInfo());
        // These values are compared with the setup's own fields and not with fixed numbers, so
        // retuning the level does not break the test.
        Assert.Equal(setup.fogEndDistance, RenderSettings.fogEndDistance);
        Assert.Equal(setup.gradientEquatorColor, RenderSettings.ambientEquatorColor);
        Assert.Equal(setup.lightintence, w.Build.sun.intensity);
        Assert.Same(w.Build.sun, RenderSettings.sun);
        Assert.Equal(CameraClearFlags.Skybox, w.Build.mainCamera.GetComponent<Camera>()!.clearFlags);
        // The surface is the first material on the first child of Road; in rain it must be the wet
        // one.
        var road = w.Build.trackObject.transform.Find("Road")!.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("Road Wet", road.sharedMaterials[0].name);
        // Wet surfaces mirror the storm, and the wet patches lie on the road.
        Assert.IsType<Cubemap>(RenderSettings.customReflection);
        Assert.Same(setup.Raincubemap, RenderSettings.customReflection);
        Assert.Equal(setup.Intensitymultiplier, RenderSettings.reflectionIntensity);
        Assert.True(setup.RainPatch!.activeSelf);
        Assert.InRange(setup.RainPatch.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount, 40 * 5, 40 * 10);
    }

    [Fact]
    public void Linear_fog_uses_only_the_distances_and_no_weather_shows_nothing()
    {
        using var w = new LevelWorld(1);
        var setup = w.Build.setup;
        // An unusual density is planted before the first frame, so it would be recognisable in
        // RenderSettings if linear fog copied it.
        setup.fogDensity = 0.42f;
        w.Frames(1);
        Assert.False(Leveldata_Ingame.GetRainAndSnowInfo());
        Assert.NotEqual(0.42f, RenderSettings.fogDensity);
        Assert.Equal(setup.fogStartDistance, RenderSettings.fogStartDistance);
        // In clear weather the rain object and the wet patches do not exist at all, rather than
        // being switched off.
        Assert.Null(w.Build.environment.transform.Find("Rain"));
        Assert.Null(setup.RainPatch);
        Assert.Null(RenderSettings.customReflection);
    }

    [Fact]
    public void An_empty_material_list_leaves_the_materials_alone()
    {
        using var w = new LevelWorld(4);
        var go = new GameObject("Sign");
        var mat = new Material("Sign Paint", Color.White);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1f, 1f, 1f);
        go.AddComponent<MeshRenderer>().sharedMaterials = new[] { mat };
        var swap = go.AddComponent<ChangeMaterialForThemeModes>();
        // Level 4 is a rain level, so this is the list that applies. It is empty, not null, and
        // there is nothing in it to put in place of the sign's paint.
        swap.Rain = new List<Material>();
        w.Frames(2);
        Assert.Same(mat, go.GetComponent<MeshRenderer>()!.sharedMaterials.Single());
    }

    [Fact]
    public void The_tunnel_switch_hides_and_shows_the_rain_and_a_new_level_starts_with_it_on()
    {
        using var w = new LevelWorld(4);
        w.Frames(1);
        var rain = w.Build.setup.Raineffect!;
        var tunnel = new GameObject("StopRainAtTunnel").AddComponent<StopRainAtTunnel>();
        // The two cars differ only in their tag, which is what the tunnel goes by. OnTriggerEnter
        // is called directly, so neither has to be moved into a volume.
        var player = new GameObject("Car") { tag = "Player" }.AddComponent<BoxCollider>();
        var opponent = new GameObject("AiCar") { tag = "Opponent" }.AddComponent<BoxCollider>();
        tunnel.OnTriggerEnter(opponent);
        Assert.True(rain.activeSelf);
        tunnel.OnTriggerEnter(player);
        Assert.False(rain.activeSelf);
        // The flag is static and would carry over into the next level if nothing set it back.
        Assert.False(StopRainAtTunnel.isActive);
        // Left inside the tunnel: the next level's setup wakes with the weather on again.
        new GameObject("Next").AddComponent<Leveldata_Ingame>();
        // No frame has run since the component was added, so the reset happens as it wakes.
        Assert.True(StopRainAtTunnel.isActive);
    }

    /// <summary>
    /// The selected number is used as a zero-based index: challenge 2 reads the third entry, 133,
    /// and tournament 4 the fifth, 155. Challenge 5 is past the end of five entries, so the scene's
    /// 90 stays. Career mode takes the 111 passed to SetLevel.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 111)]   // career: the level's career entry
    [InlineData(2, 0, 0, 90)]    // quick race: the scene value
    [InlineData(3, 2, 0, 133)]   // challenge 2
    [InlineData(3, 5, 0, 90)]    // no such challenge
    [InlineData(4, 0, 4, 155)]   // tournament 4
    public void The_opponents_top_speed_follows_the_level_table_for_the_game_mode(int mode, int challenge, int tournament, int expected)
    {
        using var world = new BareWorld();
        try
        {
            StaticVariables._iSelectedMode = mode;
            StaticVariables._iSelectedChallenege = challenge;
            StaticVariables._iSelectedTournament = tournament;
            var go = new GameObject("Setup");
            var level = go.AddComponent<Leveldata_Ingame>();
            // The level number has to match the first argument of SetLevel below for the table to
            // belong to this level.
            level.LevelNumber = 3;
            level.AimaxSpeed = 90;
            go.AddComponent<SpeedManager>().SetLevel(3, 5, 140, 111, new[] { 131, 132, 133, 134, 135 }, new[] { 151, 152, 153, 154, 155 });
            // The first frame replaces the 90 set above when the mode has an entry in the table.
            world.Frames(1);
            Assert.Equal(expected, level.AimaxSpeed);
        }
        finally { StaticVariables._iSelectedMode = 1; StaticVariables._iSelectedChallenege = 0; StaticVariables._iSelectedTournament = 0; }
    }

    /// <summary>
    /// The message gives the full path of the field and, inside a list, a zero-based entry: 4.5 is
    /// the fourth number and is reported as entry 3.
    /// </summary>
    [Theory]
    [InlineData("\"aiSpeed\": { \"challenge\": [1, 2, 3] }", "race.aiSpeed.challenge: expected 5 numbers, got 3")]
    [InlineData("\"aiSpeed\": { \"tournament\": [1, 2, 3, 4.5, 5] }", "race.aiSpeed.tournament: entry 3: 4.5 is not a whole number")]
    [InlineData("\"aiSpeed\": { \"carreer\": 100 }", "race.aiSpeed.carreer: unknown field")]
    [InlineData("\"aiCornering\": 3", "race.aiCornering: 3 is out of range (0.3 to 1.5)")]
    public void A_bad_speed_table_field_is_a_clear_error(string field, string message)
    {
        // The rest of the level is a plain straight road of three points, so the inserted field is
        // the one thing to complain about.
        string json = "{ \"name\": \"T\", \"number\": 9, \"race\": { " + field + " }, "
            + "\"road\": { \"points\": [ { \"x\": 0, \"z\": 0 }, { \"x\": 0, \"z\": 300 }, { \"x\": 0, \"z\": 600 } ] } }";
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(json, "Bad.json"));
        // The name passed to Load appears in quotes, which tells an author which level file to
        // open.
        Assert.Contains("\"Bad.json\"", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
