/*
 * Tests how a car drives by setting its throttle, brake, steering and boost inputs directly and
 * then stepping a simulated world. A typical test spawns a car, lets it settle for a moment,
 * applies inputs and waits with RunUntil until a speed or state is reached, where a null result
 * means it never was. Inputs stay set until changed, so a test has to clear the throttle itself
 * before it brakes. The limits are ranges, since the results come from a physics simulation.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Platform.Vehicles;

public class CarControllerTests
{
    /// <summary>
    /// Zero faces +Z and 90 faces +X. The result wraps at 180 degrees, so two readings can't simply
    /// be subtracted.
    /// </summary>
    static float Yaw(CarController car) => MathF.Atan2(car.transform.forward.X, car.transform.forward.Z) * Mathx.Rad2Deg;

    [Theory]
    [InlineData("PlayerVehicles/PlayerCar1")]   // small hatch, own figures
    [InlineData("PlayerVehicles/PlayerCar6")]   // rear-driven muscle car
    [InlineData("PlayerVehicles/PlayerCar14")]  // open-wheeler, 250 km/h
    [InlineData("AIVehicles/AICar4")]           // heavy pickup
    public void On_flat_ground_it_reaches_its_top_speed_and_brakes_to_a_stop_in_a_short_distance(string path)
    {
        using var w = new DrivingWorld();
        var car = w.Spawn(path, Vector3.Zero);
        w.Seconds(1f);
        Assert.Equal(4, car.wheelsGrounded);
        Assert.InRange(MathF.Abs(car.speed), 0f, 1f);

        car.throttleInput = 1f;
        Assert.NotNull(w.RunUntil(() => car.speed >= 0.9f * car.maxspeed, 40f));
        // From 90 % the car gets 6 s more to close the gap, and any overshoot has time to show.
        w.Seconds(6f);
        Assert.InRange(car.speed, 0.95f * car.maxspeed, 1.02f * car.maxspeed);   // holds its top speed, no more
        Assert.InRange(car.transform.position.X, -1.5f, 1.5f);                  // and runs straight
        Assert.Equal(4, car.wheelsGrounded);

        // From 150 km/h (or 90 % of a slower car's top speed): the distance scales with speed squared.
        float from = MathF.Min(150f, 0.9f * car.maxspeed);
        // Coasting down to the chosen speed first makes the braking distance start from a known
        // value.
        car.throttleInput = 0f;
        Assert.NotNull(w.RunUntil(() => car.speed <= from, 30f));
        var p0 = car.transform.position;
        car.brakeInput = 1f;
        Assert.NotNull(w.RunUntil(() => car.speed < 1f, 10f));
        float distance = Vector3.Distance(p0, car.transform.position);
        // A car with a top speed of 150 brakes from 135, so its limit is 60 * 0.9 * 0.9 = 48.6 m.
        // From 150 km/h the limit is the full 60 m.
        Assert.InRange(distance, 5f, 60f * (from / 150f) * (from / 150f));
        Assert.True(car.upright);
    }

    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(-1f, 60f)]
    [InlineData(1f, 120f)]
    [InlineData(-1f, 120f)]
    public void It_turns_either_way_without_spinning_out(float steer, float kmh)
    {
        using var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar3", Vector3.Zero);
        w.Seconds(0.5f);
        car.throttleInput = 1f;
        Assert.NotNull(w.RunUntil(() => car.speed >= kmh, 20f));
        float yaw0 = Yaw(car);
        car.throttleInput = 0.5f;
        car.steerInput = steer;
        float turned = 0f, last = yaw0, worstSlip = 0f;
        for (int i = 0; i < 180; i++)
        {
            w.Frames(1);
            float y = Yaw(car);
            // Adds up the small change of each frame, which keeps turns beyond 180 degrees
            // countable. From 170 to -170 it adds 20, not -340.
            turned += Mathx.DeltaAngle(last, y);
            last = y;
            var v = car.rigid!.velocity;
            // Slip is the angle between the direction of travel and the nose, seen from above.
            // Below 3 m/s the direction of travel says little, so it is skipped.
            if (v.Length() > 3f) worstSlip = MathF.Max(worstSlip, Vec.Angle(new Vector3(v.X, 0, v.Z), new Vector3(car.transform.forward.X, 0, car.transform.forward.Z)));
        }
        Assert.Equal(MathF.Sign(steer), MathF.Sign(turned));   // positive steer turns right (yaw grows)
        Assert.InRange(MathF.Abs(turned), 60f, 720f);
        Assert.InRange(worstSlip, 0f, 25f);                   // it grips; the tail never comes round
        Assert.True(car.upright);
        Assert.True(car.wheelsGrounded >= 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void It_jumps_a_ramp_and_lands_on_its_wheels(int seed)
    {
        using var w = new DrivingWorld(seed);
        // A seeded generator gives the same yaw and offset on every run, so a failing case can be
        // repeated.
        var rng = new Random(seed);
        float kmh = 80f + 15f * (seed - 1);                  // 80 .. 155 km/h at the lip
        float yaw = (float)(rng.NextDouble() * 8.0 - 4.0);   // slightly off straight
        float x = (float)(rng.NextDouble() * 3.0 - 1.5);
        string path = seed % 2 == 0 ? "PlayerVehicles/PlayerCar5" : "PlayerVehicles/PlayerCar11";
        DrivingWorld.Ramp(0f, 10f, 12f, 3f);
        var car = w.Spawn(path, new Vector3(x, 0f, -45f), yaw);
        // Lifts the car's own limit well above the fastest case of 155 km/h, so it can't hold the
        // approach back.
        car.maxspeed = 260f;
        w.Seconds(0.3f);
        // Starts at 90 % of the wanted speed, converted to m/s, and leaves the rest to the
        // throttle. For seed 1 that is 80 / 3.6 * 0.9 = 20 m/s.
        car.rigid!.velocity = car.transform.forward * (kmh / 3.6f * 0.9f);
        car.throttleInput = 0.6f;

        Assert.NotNull(w.RunUntil(() => car.airborneTime > 0.4f, 6f));
        car.throttleInput = 0f;
        Assert.NotNull(w.RunUntil(() => car.wheelsGrounded >= 2, 5f));
        // Read at the first contact of two wheels, so bounces after the landing don't lengthen the
        // flight.
        float flight = car.totalAirborneTime;
        for (int i = 0; i < 150; i++)
        {
            w.Frames(1);
            // Checked on every frame, because a car that rolled right over and ended on its wheels
            // would pass a single check at the end.
            Assert.True(car.upright, $"rolled over {i} frames after landing");
        }
        Assert.True(flight > 0.6f, $"a jump of {flight:0.00} s");
        Assert.True(car.wheelsGrounded >= 3);
        Assert.True(car.transform.position.Z > 25f, "landed well past the ramp");
    }

    [Theory]
    [InlineData(0f, 0.95f, 1.02f)]
    [InlineData(1f, 1.22f, 1.32f)]
    public void Boost_raises_the_top_speed(float boost, float low, float high)
    {
        using var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar2", Vector3.Zero);
        w.Seconds(0.5f);
        car.throttleInput = 1f;
        car.boostInput = boost;
        w.Seconds(30f);
        // The ratio is taken against maxspeed in both cases, so boost has to lift the speed beyond
        // that limit, by 22 to 32 %. Raising maxspeed itself would leave the ratio near 1.
        Assert.InRange(car.speed / car.maxspeed, low, high);
    }

    [Fact]
    public void A_car_that_may_not_be_controlled_holds_still_and_StopMovement_halts_it()
    {
        using var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar1", Vector3.Zero);
        car.canControl = false;
        car.throttleInput = 1f;
        w.Seconds(2f);
        Assert.InRange(car.transform.position.Z, -0.2f, 0.2f);

        // The throttle is still at 1 from before, so giving control back is enough to make the car
        // drive off.
        car.canControl = true;
        w.Seconds(2f);
        Assert.True(car.speed > 30f);
        Assert.True(car.odometer > 10f);
        car.StopMovement();
        // The throttle and velocity must be zero as soon as the call returns. The speed reading is
        // checked only after the next frame.
        Assert.Equal(0f, car.throttleInput);
        Assert.Equal(Vector3.Zero, car.rigid!.velocity);
        w.Frames(1);
        Assert.InRange(car.speed, -2f, 2f);
    }
}
