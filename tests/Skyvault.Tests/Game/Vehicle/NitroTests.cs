/*
 * Checks how nitro is burnt, refilled and shown, and how boost pads and pickups treat the player
 * and opponents. NitroWorld supplies a driving world with the main car, its CarNitro and the
 * handler, and Booster places pads and pickups on the ground. Most tests press the gas and let the
 * car drive into them, using RunUntil both to wait for an event and to time it. Booster state is
 * static, so NitroWorld resets it when it is created and when it is disposed. Rigid body
 * velocities are in m/s, while the car's own speed is in km/h.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Platform.Vehicles;

namespace Skyvault.Tests.Game.Vehicle;

public class NitroTests
{
    /// <summary>A driving world with the player's car (the main car) and the level's player-car handler.</summary>
    sealed class NitroWorld : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world already exists when the
        /// handler and the car are created in it.
        /// </summary>
        public readonly DrivingWorld W = new();
        public readonly CarController Car;
        public readonly CarNitro Nitro;
        public readonly PlayCarHandler Handler;

        public NitroWorld(Vector3? at = null)
        {
            PlayerBooster.ResetStatics();
            Handler = new GameObject("PlayCarHandler").AddComponent<PlayCarHandler>();
            Car = W.Spawn("PlayerVehicles/PlayerCar3", at ?? Vector3.Zero, 0f, CarInputSource.Player);
            CarController.MainCar = Car;
            Nitro = CarNitro.Of(Car)!;
            W.Seconds(0.5f);   // settle on the wheels
        }

        /// <summary>
        /// Every test holds its NitroWorld in a using declaration, so the static state is reset
        /// even when an assertion fails.
        /// </summary>
        public void Dispose()
        {
            PlayerBooster.ResetStatics();
            W.Dispose();
        }
    }

    /// <summary>A trigger box named like the level's pads and pickups, made a booster by the level wiring.</summary>
    static BoosterFX Booster(string name, Vector3 at)
    {
        // The name decides what the booster becomes: pads and pickups are built identically here,
        // and AttachTo receives nothing but the object.
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(8f, 3f, 3f);
        // Half the height of 3, so the box stands on the object's position instead of reaching
        // below it. Along the road it extends 1.5 m either way: a booster placed at z = 25 begins
        // at 23.5.
        box.center = new Vector3(0f, 1.5f, 0f);
        new GameObject("Visual", go.transform);
        return BoosterFX.AttachTo(go)!;
    }

    [Fact]
    public void A_full_reserve_burns_for_four_seconds_with_more_top_speed_then_the_booster_stops_by_itself()
    {
        using var n = new NitroWorld();
        float baseTop = n.Car.maxspeed;
        Assert.Equal(baseTop, n.Nitro.baseTopSpeed);
        RaceButtonHandlers.GasPressed();
        RaceButtonHandlers.NitroPressed();
        Assert.True(n.Handler.ManualBooster);

        // RunUntil gives the seconds that passed, or null if the limit ran out first. A full
        // reserve of 100 lasting about 4 s means a burn of 25 per second.
        float? burnt = n.W.RunUntil(() => !n.Handler.ManualBooster, 6f);
        Assert.NotNull(burnt);
        Assert.InRange(burnt!.Value, 3.95f, 4.1f);
        Assert.Equal(0f, n.Nitro.nitroReserve);
        // The bar drains at only 0.1 per second and would still be near 0.6 after four seconds, so
        // running dry must empty it outright.
        Assert.Equal(0f, n.Nitro.BarFill);
        Assert.Equal(baseTop, n.Car.maxspeed);
        Assert.False(n.Car.flamesOn);
        Assert.Equal(0f, n.Nitro.boostRequest);

        // Empty: the button does nothing now.
        RaceButtonHandlers.NitroPressed();
        Assert.False(n.Handler.ManualBooster);
    }

    [Fact]
    public void Releasing_half_way_keeps_the_unburnt_reserve_and_restores_the_top_speed()
    {
        using var n = new NitroWorld();
        float baseTop = n.Car.maxspeed;
        RaceButtonHandlers.GasPressed();
        RaceButtonHandlers.NitroPressed();
        n.W.Seconds(1f);
        // The boost raises the top speed by exactly 100 while it burns. The value noted before the
        // press is what has to come back on release.
        Assert.Equal(baseTop + 100f, n.Car.maxspeed);
        Assert.True(n.Car.flamesOn);
        Assert.Equal(2.5f, n.Car.boostInput);
        Assert.True(n.Nitro.boostActive);
        n.W.Seconds(1f);
        RaceButtonHandlers.NitroReleased();

        Assert.False(n.Handler.ManualBooster);
        // Two seconds at 25 per second take 50 from the full 100; the margin of 3 covers the frame
        // steps.
        Assert.InRange(n.Nitro.nitroReserve, 47f, 53f);
        Assert.InRange(n.Nitro.BarFill, 0.78f, 0.82f);   // the bar empties at 0.1 per second
        Assert.Equal(baseTop, n.Car.maxspeed);
        Assert.False(n.Car.flamesOn);
        float left = n.Nitro.nitroReserve;
        n.W.Seconds(1f);
        Assert.Equal(left, n.Nitro.nitroReserve);   // it never burns or refills by itself
    }

    /// <summary>
    /// The sums behind the limits: 190 + 30 would be 220 and stops at 200, 5 + 10 would be 15 and
    /// is lifted to 20, and a bar of 0.9 + 0.19 would be 1.09 and stops at 1.
    /// </summary>
    [Theory]
    // reserve before, amount, bar before, bar fill added, reserve after, bar after
    [InlineData(190f, 30, 0.5f, 0.19f, 200f, 0.69f)]
    [InlineData(0f, 30, 0f, 0.19f, 30f, 0.19f)]
    [InlineData(100f, 30, 0.9f, 0.19f, 130f, 1f)]
    [InlineData(5f, 10, 0.3f, 0f, 20f, 0.3f)]     // never below 20 after a pickup
    [InlineData(150f, 70, 0.2f, 1f, 200f, 1f)]    // the video reward
    public void Adding_nitro_keeps_the_reserve_within_20_to_200_and_the_bar_within_0_to_1(float before, int amount, float barBefore, float fill, float after, float barAfter)
    {
        using var n = new NitroWorld();
        n.Nitro.nitroReserve = before;
        // The bar is kept apart from the reserve and does not follow from it, so each is set on
        // its own and AddNitro takes a separate amount for each.
        n.Nitro.SetBars(barBefore);
        n.Nitro.AddNitro(amount, fill);
        Assert.Equal(after, n.Nitro.nitroReserve, 3);
        Assert.Equal(barAfter, n.Nitro.BarFill, 3);
    }

    [Fact]
    public void The_players_nitro_shows_on_the_race_screens_bar_and_its_mirrors()
    {
        using var n = new NitroWorld();
        var ui = new GameObject("RaceUI").AddComponent<RaceUI>();
        Image Bar(string name) => new GameObject(name, ui.transform).AddComponent<Image>();
        ui.vehicleUI.nitroBar = Bar("NitroBar");
        ui.nitroBarMirrors = new List<Image> { Bar("NitroBarMirror1"), Bar("NitroBarMirror2") };
        n.Nitro.SetBars(0.5f);
        n.Nitro.AddNitro(30, 0.19f);
        // The images are checked after a frame has run; 0.5 + 0.19 gives the expected 0.69.
        n.W.Frames(1);
        Assert.Equal(0.69f, ui.vehicleUI.nitroBar.fillAmount, 3);
        Assert.All(ui.nitroBarMirrors, m => Assert.Equal(0.69f, m.fillAmount, 3));

        RaceButtonHandlers.NitroPressed();
        n.W.Seconds(1f);
        RaceButtonHandlers.NitroReleased();
        n.W.Frames(1);
        // One second of burning takes 0.1 off 0.69, which leaves about 0.59.
        Assert.InRange(ui.vehicleUI.nitroBar.fillAmount, 0.58f, 0.6f);
        // No tolerance here: the mirrors must show exactly the main bar's value.
        Assert.All(ui.nitroBarMirrors, m => Assert.Equal(ui.vehicleUI.nitroBar.fillAmount, m.fillAmount));

        // An opponent's nitro never touches the player's bars.
        var opponent = CarNitro.Of(n.W.Spawn("AIVehicles/AICar1", new Vector3(30f, 0f, 0f)))!;
        // A fill of 1 would push the player's bar to full if it leaked across, far outside the
        // range checked below.
        opponent.AddNitro(30, 1f);
        n.W.Frames(1);
        Assert.InRange(ui.vehicleUI.nitroBar.fillAmount, 0.58f, 0.6f);
    }

    [Fact]
    public void A_nitro_pickup_refills_the_player_and_hides_for_its_respawn_time_an_opponent_takes_it_without_nitro()
    {
        using var n = new NitroWorld();
        var pickup = Booster("NitroPickup", new Vector3(0f, 0f, 25f));
        // The counter is static and may hold pickups from an earlier test, so it starts from zero
        // here.
        LevelHandler.CollectedBoosterCount = 0;
        {
            RaceButtonHandlers.GasPressed();
            Assert.NotNull(n.W.RunUntil(() => !pickup.booterObj!.activeSelf, 8f));
            // The starting 100 plus 30 from the pickup.
            Assert.Equal(130f, n.Nitro.nitroReserve);
            Assert.Equal(1, LevelHandler.CollectedBoosterCount);
            // The collider goes off together with the visual, so a hidden pickup cannot be taken
            // again before it returns.
            Assert.False(pickup.boxCollider!.enabled);
            Assert.NotNull(n.W.RunUntil(() => pickup.booterObj!.activeSelf, 1.6f));
            Assert.True(pickup.boxCollider.enabled);

            // An opponent through a second pickup: hidden for 1.5 s, nobody's reserve changes.
            var second = Booster("NitroPickup2", new Vector3(30f, 0f, 25f));
            var opponent = n.W.Spawn("AIVehicles/AICar2", new Vector3(30f, 0f, 0f));
            var oppNitro = CarNitro.Of(opponent)!;
            n.W.Seconds(0.3f);
            // This opponent is driven by writing its throttle directly, after a short pause to
            // settle.
            opponent.throttleInput = 1f;
            float? hidden = n.W.RunUntil(() => !second.booterObj!.activeSelf, 8f);
            Assert.NotNull(hidden);
            Assert.Equal(100f, oppNitro.nitroReserve);
            // Still 1 from the player's pickup: an opponent's does not count.
            Assert.Equal(1, LevelHandler.CollectedBoosterCount);
            float? back = n.W.RunUntil(() => second.booterObj!.activeSelf, 2f);
            Assert.InRange(back!.Value, 1.4f, 1.6f);
        }
    }

    [Fact]
    public void A_boost_pad_kicks_the_player_with_flames_and_the_boost_view_for_one_and_a_half_seconds()
    {
        using var n = new NitroWorld();
        var camGo = new GameObject("RaceCamera");
        var cam = camGo.AddComponent<RaceCamera>();
        cam.introFinished = true;
        float restDistance = cam.followDistance;
        var pad = Booster("BoostPad", new Vector3(0f, 0f, 20f));
        RaceButtonHandlers.GasPressed();

        Assert.NotNull(n.W.RunUntil(() => n.Handler.AutoBooster, 8f));
        // Read at the moment AutoBooster turns on, before the kick has reached the rigid body.
        float before = n.Car.rigid!.velocity.Z;
        n.W.Frames(2);   // the kick acts in the next physics step
        // The margin of 2 either way leaves room for what engine and drag do during the same two
        // frames.
        Assert.InRange(n.Car.rigid!.velocity.Z - before, 18f, 22f);    // 20 m/s at once
        Assert.Equal(20, n.Nitro.lastPadKick);
        Assert.True(n.Car.flamesOn);
        Assert.Equal(pad, n.Nitro.currentPad);
        Assert.Equal(100f, n.Nitro.nitroReserve);   // a pad burns no reserve

        n.W.Seconds(1f);
        Assert.True(n.Handler.AutoBooster);
        Assert.True(n.Nitro.boostActive);
        Assert.True(cam.followDistance > restDistance);   // the boost view backs the camera off
        float? released = n.W.RunUntil(() => !n.Handler.AutoBooster, 1f);
        Assert.NotNull(released);
        // The boost lasts 1.5 s in all. Two frames and one full second have already passed, so a
        // little under 0.47 s should remain.
        Assert.InRange(released!.Value, 0.4f, 0.55f);
        Assert.False(n.Car.flamesOn);
        Assert.Null(n.Nitro.currentPad);
    }

    [Fact]
    public void Two_pads_in_a_row_end_together_when_the_first_release_comes()
    {
        using var n = new NitroWorld();
        var first = Booster("BoostPad", new Vector3(0f, 0f, 5f));
        var second = Booster("BoostPad2", new Vector3(0f, 0f, 500f));
        // The hits are played by hand, through FlamesOn and the handler's flag, so their spacing
        // is exactly one second and does not depend on driving.
        n.Nitro.FlamesOn(first, true);
        n.Handler.AutoBooster = true;
        n.W.Seconds(1f);
        n.Nitro.FlamesOn(second, true);
        // The first pad's release is due 0.5 s from now and the second's own would be due after
        // 1.5 s. Ending within 0.6 s shows that the second pad does not extend the boost.
        Assert.NotNull(n.W.RunUntil(() => !n.Handler.AutoBooster, 0.6f));   // 1.5 s after the first
        Assert.False(n.Car.flamesOn);
    }

    [Fact]
    public void An_opponent_gets_its_own_kick_from_a_pad_and_a_pad_only_for_opponents_ignores_the_player()
    {
        using var n = new NitroWorld();
        var aiOnly = Booster("BoostPad", new Vector3(0f, 0f, 20f));
        aiOnly.OnlyForAi = true;
        // The lanes are 40 m apart and the boxes 8 m wide, so each car crosses only the pad in
        // front of it.
        var pad = Booster("BoostPad2", new Vector3(40f, 0f, 20f));
        var opponent = n.W.Spawn("AIVehicles/AICar3", new Vector3(40f, 0f, 0f));
        n.W.Seconds(0.5f);
        RaceButtonHandlers.GasPressed();
        opponent.throttleInput = 1f;

        float jump = 0f;
        float last = opponent.rigid!.velocity.Z;
        // The condition doubles as a probe: at each call it keeps the largest gain in forward
        // speed since the call before. It ends the run once both cars are 10 m past their pads.
        n.W.RunUntil(() =>
        {
            float v = opponent.rigid!.velocity.Z;
            if (v - last > jump) jump = v - last;
            last = v;
            return opponent.transform.position.Z > 30f && n.Car.transform.position.Z > 30f;
        }, 10f);
        // The range starts just below the kick of 10 and allows for the speed the held throttle
        // adds in the same step.
        Assert.InRange(jump, 9f, 12f);                  // 10 m/s for an opponent
        Assert.False(opponent.flamesOn);
        Assert.False(n.Handler.AutoBooster);            // the player crossed the opponents' pad untouched
        Assert.False(n.Car.flamesOn);
    }

    [Fact]
    public void An_opponent_with_flames_on_pushes_hard_and_puts_them_out_after_two_seconds()
    {
        using var n = new NitroWorld();
        var opponent = n.W.Spawn("AIVehicles/AICar1", new Vector3(40f, 0f, 0f), 0f, CarInputSource.AI);
        var nitro = CarNitro.Of(opponent)!;
        Assert.True(nitro.isOpponent);
        n.W.Seconds(0.5f);
        // Flames can be lit without a pad, so null is a valid first argument.
        nitro.FlamesOn(null, true);
        n.W.Seconds(0.5f);
        Assert.True(opponent.flamesOn);
        Assert.True(nitro.boostActive);
        // Half a second at 20 m/s² gives 10 m/s, or 36 km/h, so the limit of 25 leaves room for
        // the handbrake's drag.
        Assert.True(opponent.speed > 25f);   // 20 m/s² of burn from a standstill with the handbrake on
        // Half a second of the two has already gone, so about 1.5 s are left.
        Assert.NotNull(n.W.RunUntil(() => !opponent.flamesOn, 1.6f));
        // The opponent's flames must not switch on the player's booster state.
        Assert.False(n.Handler.AutoBooster);
    }
}
