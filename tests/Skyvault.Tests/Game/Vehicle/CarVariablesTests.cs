/*
 * Checks how CarVariables turns table indices into driving figures when a car wakes. Spawn builds
 * a template whose CarController holds recognisable figures of its own, stores the indices, then
 * instantiates it, and it is the waking copy that does the work under test. The tests read the
 * copy's _outputvalues and compare them with what the controller ended up with. A BareWorld has to
 * be open before Spawn is called, so each test creates one first and disposes of it at the end.
 */
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Vehicle;

public class CarVariablesTests
{
    /// <summary>A car template with its own figures (123 km/h, 11°, 4321, 2345, 12 %) and the given tables.</summary>
    static (CarController car, CarVariables vars) Spawn(int carIndex, int[] indices, int[]? speedTable = null)
    {
        var template = World.BuildTemplate(() =>
        {
            var go = new GameObject("Car");
            go.AddComponent<Rigidbody>();
            var c = go.AddComponent<CarController>();
            c.maxspeed = 123f; c.highspeedsteerAngle = 11f; c.engineTorque = 4321f; c.brakeTorque = 2345f; c.downForce = 12f;
            var v = go.AddComponent<CarVariables>();
            v.currentCarIndex = carIndex;
            // Null leaves the component's own table in place, which gives 160 at index 0, 180 at
            // index 2 and 210 at index 4 in the theory below.
            if (speedTable is not null) v.maxSpeed = speedTable;
            v.receivedIndexFromUpgrade = new CarVariables.Values
            {
                maxSpeed_Index = indices[0], maxSteerAngle_Index = indices[1], maxEngineTorque_Index = indices[2],
                maxBrakeTorque_Index = indices[3], downForce_Index = indices[4], downForce_IndexT = indices[5],
            };
            return go;
        });
        var copy = EngineObject.Instantiate(template);   // wakes here
        return (copy.GetComponent<CarController>()!, copy.GetComponent<CarVariables>()!);
    }

    [Theory]
    // index, table indices (speed, steer, torque, brake, down force, second down force), expected outputs, applied?
    [InlineData(0, new[] { 0, 0, 0, 0, 0, 0 }, new[] { 160, 15, 5000, 5000, 25, 25 }, false)]
    [InlineData(0, new[] { 4, 4, 4, 4, 4, 1 }, new[] { 210, 21, 9000, 9000, 100, 35 }, false)]
    [InlineData(3, new[] { 2, 1, 3, 0, 2, 4 }, new[] { 180, 17, 8000, 5000, 45, 100 }, true)]
    [InlineData(14, new[] { 4, 4, 4, 4, 4, 4 }, new[] { 210, 21, 9000, 9000, 100, 100 }, true)]
    public void On_wake_the_tables_fill_the_outputs_and_drive_the_car_unless_it_keeps_its_own_values(int carIndex, int[] indices, int[] expected, bool applied)
    {
        using var w = new BareWorld();
        var (car, vars) = Spawn(carIndex, indices);
        var o = vars._outputvalues;
        Assert.Equal(expected, new[] { o.maxSpeed, o.maxSteerAngle, o.maxEngineTorque, o.maxBrakeTorque, o.downForce, o.downforceT });
        Assert.Same(car, vars.myCar);
        var settings = new[] { car.maxspeed, car.highspeedsteerAngle, car.engineTorque, car.brakeTorque, car.downForce };
        var own = new[] { 123f, 11f, 4321f, 2345f, 12f };
        // The controller has no field compared with downforceT, so only the first five outputs
        // count here. With car index 0 the outputs are still filled, but the controller must keep
        // 123, 11, 4321, 2345 and 12.
        var fromTables = expected.Take(5).Select(x => (float)x).ToArray();
        Assert.Equal(applied ? fromTables : own, settings);
    }

    [Fact]
    public void A_template_may_bring_its_own_table_and_a_copy_does_not_share_it()
    {
        using var w = new BareWorld();
        var (car, vars) = Spawn(2, new[] { 3, 0, 0, 0, 0, 0 }, new[] { 210, 220, 230, 250, 260 });
        // Index 3 of the given table is 250, and car index 2 lets the figure reach the controller.
        Assert.Equal(250f, car.maxspeed);
        var (_, second) = Spawn(2, new[] { 0, 0, 0, 0, 0, 0 });
        Assert.NotSame(vars.receivedIndexFromUpgrade, second.receivedIndexFromUpgrade);
        // Spawned without a table, the second car reads 160 at index 0 again, not the 210 that the
        // first car's table holds there.
        Assert.Equal(160, second._outputvalues.maxSpeed);
    }

    [Fact]
    public void An_index_outside_its_table_is_an_error_in_the_log()
    {
        using var w = new BareWorld();
        // Indices 0 to 4 are valid, so 5 is the first one past the end. Spawn still returns
        // normally; the failure shows only as one logged error.
        Spawn(1, new[] { 5, 0, 0, 0, 0, 0 });
        Assert.Equal(1, Log.Errors);
    }
}
