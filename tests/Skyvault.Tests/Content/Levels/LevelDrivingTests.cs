/*
 * Drives physics cars over loaded level worlds and measures them by projecting their position onto
 * the track, which gives distance along the road, lateral offset and height. One test launches a
 * car at each ramp under a speed target; the other lets an AI driver run until it counts a lap.
 * Both step one frame at a time and keep running extremes, so a brief fall or excursion is caught
 * even if the car recovers.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Content.Levels;

/// <summary>Real cars on the real levels: the jumps are jumpable, a lap is drivable, the demo drive keeps going.</summary>
public class LevelDrivingTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Pairs every listed ramp with both speeds, so three ramps would give six cases.
    /// </summary>
    public static IEnumerable<object[]> Jumps() =>
        from r in LevelFiles.Ramps() from kmh in new[] { 100f, 140f } select new object[] { r.level, r.ramp, kmh };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_car_at_speed_clears_the_jump_and_lands_on_the_road(int level, int ramp, float kmh)
    {
        using var w = new LevelWorld(level);
        var r = w.Data.ramps[ramp];
        // The car starts 110 m before the ramp, already moving at the target speed, so the run-up
        // only has to hold that speed.
        float start = r.place.at - 110f;
        var car = w.Car(CarCatalog.PlayerCarPath(1), start, r.place.offset);
        w.Drive(car, kmh, r.place.offset);
        // Dividing by 3.6 turns km/h into m/s: 100 km/h becomes about 27.8, pointed along the
        // road's heading at the start.
        car.rigid!.velocity = w.Track.Heading(start).Rotate(Vec.Forward) * (kmh / 3.6f);

        float airborne = 0f, longestFlight = 0f, lowestOverGap = 0f, lipSpeed = 0f;
        // Caps the run at 14 simulated seconds, so a car that gets stuck fails the asserts instead
        // of looping forever.
        for (int i = 0; i < 14 * 60; i++)
        {
            w.Frames(1);
            var p = w.Track.Project(car.transform.position);
            // Zero means the lip has not been passed yet, so only the first frame beyond it is
            // recorded.
            if (lipSpeed == 0f && p.distance > r.LipDistance) lipSpeed = car.speed;
            if (w.Track.InGap(p.distance, 2f)) lowestOverGap = MathF.Min(lowestOverGap, p.height);
            // Any grounded frame resets the count, so the longest flight is one unbroken stretch
            // and not a sum of small hops.
            airborne = car.isGrounded ? 0f : airborne + Frame;
            longestFlight = MathF.Max(longestFlight, airborne);
            if (p.distance > r.JumpEnd + 80f) break;
        }
        var end = w.Track.Project(car.transform.position);
        Assert.True(lipSpeed > kmh - 15f, $"reached the lip at {lipSpeed:0} km/h");
        Assert.True(longestFlight > 0.6f, $"longest flight {longestFlight:0.00} s: the ramp should send the car flying");
        Assert.True(lowestOverGap > -1.5f, $"dropped {lowestOverGap:0.0} m below the road over the gap");
        Assert.True(end.distance > r.JumpEnd + 40f, $"stopped {end.distance - r.JumpEnd:0} m past the jump");
        Assert.InRange(MathF.Abs(end.lateral), 0f, w.Track.HalfPaved(end.distance));
        Assert.InRange(end.height, -0.5f, 1.5f);
        Assert.True(car.upright);
    }

    [Fact]
    public void An_AI_driver_laps_level_1_without_leaving_the_road()
    {
        using var w = new LevelWorld(1);
        var g = w.Data.grid;
        var car = w.Car(CarCatalog.OpponentPath(1), g.SlotDistance(1), g.SlotOffset(1));
        var ai = w.Drive(car);
        float seconds = 0f, worstBeyondEdge = float.MinValue, lowest = 0f;
        while (ai.lapsCompleted < 1 && seconds < 100f)
        {
            w.Frames(1);
            seconds += Frame;
            var p = w.Track.Project(car.transform.position);
            // There is no road surface to compare with near a gap. Time is added before this skip
            // so that the 100 s limit still counts those frames.
            if (w.Track.InGap(p.distance, 3f)) continue;
            // Negative values are metres left inside the paved edge, hence the start at the lowest
            // float and the check for below zero.
            worstBeyondEdge = MathF.Max(worstBeyondEdge, MathF.Abs(p.lateral) - w.Track.HalfPaved(p.distance));
            lowest = MathF.Min(lowest, p.height);
        }
        Assert.Equal(1, ai.lapsCompleted);
        // The lower bound rejects a lap that is counted without being driven.
        Assert.InRange(seconds, 20f, 100f);
        Assert.True(worstBeyondEdge < 0f, $"left the paved road by {worstBeyondEdge:0.0} m");
        Assert.True(lowest > -1f, $"went {lowest:0.0} m below the road surface");
        Assert.True(car.upright);
    }
}
