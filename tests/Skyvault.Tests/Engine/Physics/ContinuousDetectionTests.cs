using System.Numerics;
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Physics.PhysicsScene;

namespace Skyvault.Tests.Engine.Physics;

/// <summary>A continuous body is swept only on the steps whose move could carry it through: it must be held either way.</summary>
public class ContinuousDetectionTests
{
    [Theory]
    // Down onto a road of triangles (no thickness): gentle, a landing, far beyond the box's depth per step.
    [InlineData(0f, -3f, 0f)]
    [InlineData(0f, -15f, 0f)]
    [InlineData(0f, -120f, 0f)]
    // Skimming the road fast (no sweep needed) and diving at it at speed.
    [InlineData(40f, -1f, 0f)]
    [InlineData(60f, -60f, 20f)]
    public void A_continuous_car_box_thrown_at_a_thin_road_ends_resting_on_top(float vx, float vy, float vz)
    {
        using var w = new BareWorld();
        var road = new GameObject("Road");
        road.transform.localScale = new Vector3(20, 1, 20);
        road.AddComponent<MeshCollider>().sharedMesh = GridMesh(10f, 8);
        var car = DynamicBox("Car", new Vector3(0, 2f, 0), new Vector3(1.8f, 0.9f, 4f), mass: 1200f);
        car.collisionDetectionMode = CollisionDetectionMode.Continuous;
        car.velocity = new Vector3(vx, vy, vz);

        Seconds(2f);

        Assert.True(car.position.Y > 0.2f, $"fell through: y {car.position.Y}");
        Assert.True(car.position.Y < 2.5f, $"thrown off: y {car.position.Y}");
        Assert.Equal(0, Log.Errors);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(80f)]
    [InlineData(200f)]
    public void A_continuous_box_driven_at_a_thin_wall_stops_in_front_of_it(float speed)
    {
        using var w = new BareWorld();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 10);
        wall.transform.rotation = Quat.Euler(-90, 0, 0); // the grid stood up, facing the box
        wall.AddComponent<MeshCollider>().sharedMesh = GridMesh(10f, 4);
        var box = DynamicBox("Box", new Vector3(0, 0, 0), new Vector3(1.8f, 0.9f, 4f), mass: 1200f);
        box.useGravity = false;
        box.collisionDetectionMode = CollisionDetectionMode.Continuous;
        box.velocity = new Vector3(0, 0, speed);

        Seconds(2f);

        Assert.True(box.position.Z < 10f, $"passed through: z {box.position.Z}");
    }
}
