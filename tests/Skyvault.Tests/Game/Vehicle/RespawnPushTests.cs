/*
 * Respawns the player's car in level 1 and measures how fast the following push makes it roll.
 * RacingOnLevel1 loads the level, gets the race going and returns a host that the test must
 * dispose of. SpeedsAfterRespawn then forces the respawn and samples the speed for three seconds.
 * The tests hold those figures against the push limits in PlayerCarRegenerator, first on ordinary
 * road with and without throttle, then in front of a gap.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Vehicle;

/// <summary>A respawn in a real level brings the car back rolling gently; the throttle then takes over.</summary>
public class RespawnPushTests
{
    static (GameHost host, CarController car, PlayerCarRegenerator regen) RacingOnLevel1()
    {
        var host = new GameHost(RaceUI.LevelScenePrefix + 1, beforeSceneLoad: () => GameDataHandler.Selected_level = 1);
        Assert.True(host.RunUntil(() => RaceManager.instance?.player != null, 5f), "no player car on the grid");
        var rm = RaceManager.instance!;
        var ui = RaceUI.instance!;
        if (ui.NitroPopPanel && ui.NitroPopPanel!.activeSelf) Race.RaceEventsTests.PressButton(ui.NitroPopPanel, "Btn_NitroOfferClose");
        // If the countdown has not finished within 12 s the race is started directly, so what
        // follows can rely on a running race.
        if (!host.RunUntil(() => rm.raceStarted, 12f)) rm.StartRace();
        host.Seconds(2f);
        var car = rm.player!.GetComponent<CarController>()!;
        return (host, car, rm.player!.GetComponent<PlayerCarRegenerator>()!);
    }

    /// <summary>Respawns the car and returns its top and last road speed (km/h) over the next three seconds.</summary>
    static (float top, float last) SpeedsAfterRespawn(GameHost host, CarController car, PlayerCarRegenerator regen)
    {
        regen.MakeForceReset();
        // Sampling starts only when the push may act, so the time before it does not use up the
        // three seconds.
        Assert.True(host.RunUntil(() => regen.canAddForce, 1f), "the respawn did not start");
        float top = 0f, last = 0f;
        for (int i = 0; i < 180; i++)
        {
            host.Frames(1);
            // Vertical speed is removed so that dropping onto the road does not count as rolling;
            // 3.6 turns m/s into km/h.
            last = (car.rigid!.velocity with { Y = 0f }).Length() * 3.6f;
            top = MathF.Max(top, last);
        }
        return (top, last);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_respawned_car_rolls_back_gently_and_the_throttle_takes_it_on(bool throttle)
    {
        var (host, car, regen) = RacingOnLevel1();
        using var _ = host;
        // Set before the respawn, so the throttle is already held when the push begins.
        Input.Feed.SetKey(Key.W, throttle);
        var (top, last) = SpeedsAfterRespawn(host, car, regen);
        Input.Feed.SetKey(Key.W, false);
        // By the end of the three seconds the push must have switched itself off.
        Assert.False(regen.canAddForce);
        Assert.True(car.upright, "the car came back on its roof");
        if (!throttle)
        {
            Assert.InRange(top, PlayerCarRegenerator.PushTopSpeed * 0.5f, PlayerCarRegenerator.PushTopSpeed + 3f);
            return;
        }
        // Driving, it goes on past the push's speed and is still gaining when the push has long ended.
        Assert.True(top > PlayerCarRegenerator.PushTopSpeed + 25f, $"top speed with the throttle held: {top:0} km/h");
        // The last sample lies within 2 km/h of the highest one, so the car had not begun to slow
        // down.
        Assert.True(last > top - 2f, $"still accelerating: {last:0} of {top:0} km/h");
        host.AssertNoErrors();
    }

    [Fact]
    public void Before_a_gap_jump_the_push_gives_the_speed_to_clear_it_and_no_more()
    {
        var (host, car, regen) = RacingOnLevel1();
        using var _ = host;
        var marker = host.FindOrFail("ReSpawnPlayer").transform;   // the level's respawn point before the creek
        var stats = car.GetComponent<Statistics>()!;
        Assert.True(regen.GapAhead(marker.position));
        // The third route node, counted from zero as 2, has no gap ahead and serves as the
        // opposite case.
        Assert.False(regen.GapAhead(RaceManager.instance!.pathContainer!.GetChild(2).position));
        // The respawn goes by the last passed node, so pointing it at the marker brings the car
        // back just before the creek.
        stats.lastPassedNode = marker;
        var (top, _) = SpeedsAfterRespawn(host, car, regen);
        Assert.InRange(top, PlayerCarRegenerator.GapPushTopSpeed - 15f, PlayerCarRegenerator.GapPushTopSpeed + 5f);
        Assert.False(regen.IsReseting, "it fell into the gap again");
        Assert.True(Vector3.Distance(car.transform.position, marker.position) > 60f, "it did not get over the creek");
        // Distance alone could also be reached down in the creek; staying within 2 m below the
        // marker's height shows that the car landed on the far side.
        Assert.True(car.transform.position.Y > marker.position.Y - 2f);
    }
}
