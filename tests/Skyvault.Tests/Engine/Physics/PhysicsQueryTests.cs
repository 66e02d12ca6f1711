/*
 * Drives the collision filters and spatial queries of the physics engine against small scenes
 * built in code. Each test opens a BareWorld before the PhysicsScene builders add anything and
 * disposes it at the end. The filter tests let boxes fall and read from their final height whether
 * the ground stopped them. The ray and sphere tests share the Street scene and query it without
 * running a step, so colliders must be found as soon as they are created. The static geometry test
 * steps first, then moves a collider to show that later contacts use its new place.
 */
using System.Numerics;
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Physics.PhysicsScene;
using P = Skyvault.Engine.Physics;

namespace Skyvault.Tests.Engine.Physics;

public class PhysicsQueryTests
{
    [Theory]
    [InlineData("IgnoreCollision", "Default", false)]
    [InlineData("IgnoreCollision", "Ground", true)]
    [InlineData("Default", "Default", true)]
    public void The_IgnoreCollision_layer_meets_only_the_ground(string boxLayer, string groundLayer, bool lands)
    {
        using var w = new BareWorld();
        Ground(groundLayer);
        var box = DynamicBox("Box", new Vector3(0, 2, 0), Vector3.One, layer: boxLayer);
        Seconds(1.5f);
        // The ground's top is at y = 0, so a landed box has its centre near 0.5. Falling freely
        // for 1.5 s from y = 2 would bring it to about 2 - 0.5 * 9.81 * 2.25 = -9, so 0.4 tells
        // the two outcomes apart.
        Assert.Equal(lands, box.position.Y > 0.4f);
        Assert.True(P.GetIgnoreLayerCollision(P.IgnoreCollisionLayer, Layers.Default));
        Assert.False(P.GetIgnoreLayerCollision(P.IgnoreCollisionLayer, P.GroundLayer));
        Assert.True(P.GetIgnoreLayerCollision(P.IgnoreCollisionLayer, P.IgnoreCollisionLayer));
    }

    [Fact]
    public void Layer_pairs_and_collider_pairs_can_be_told_to_pass_through()
    {
        using var w = new BareWorld();
        var ground = Ground();
        P.IgnoreLayerCollision(11, Layers.Default);
        var onLayer11 = DynamicBox("Layer11", new Vector3(-3, 2, 0), Vector3.One);
        // Set after the builder because DynamicBox takes a layer name and this layer is only known
        // by number. It still comes before the first step, so no contact is made on the Default
        // layer.
        onLayer11.gameObject.layer = 11;
        var ignored = DynamicBox("Ignored", new Vector3(0, 2, 0), Vector3.One);
        P.IgnoreCollision(ignored.GetComponent<BoxCollider>()!, ground);
        var resting = DynamicBox("Resting", new Vector3(3, 0.5f, 0), Vector3.One);

        Seconds(2f);
        // The ground slab spans y = -1 to 0, so a centre below -1 means the box went through it
        // and did not just sink in.
        Assert.True(onLayer11.position.Y < -1f);
        Assert.True(ignored.position.Y < -1f);
        // The pair was set as (ignored, ground) and is read as (ground, ignored): its order must
        // not matter.
        Assert.True(P.GetIgnoreCollision(ground, ignored.GetComponent<BoxCollider>()!));
        Assert.InRange(resting.position.Y, 0.47f, 0.52f);

        // Changed while resting (even asleep): it applies at once.
        P.IgnoreCollision(resting.GetComponent<BoxCollider>()!, ground);
        Seconds(1f);
        Assert.True(resting.position.Y < -1f);
    }

    /// <summary>A road on the Ground layer, a wall, a trigger zone in front of it and a parked car.</summary>
    static Rigidbody Street()
    {
        Ground("Ground").name = "Road";
        // At y = 1 a forward ray from z = -1 enters the zone (z = 2 to 3) after 3 m and the wall
        // (z = 4.5 to 5.5) after 5.5 m.
        StaticBox("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 1));
        StaticBox("Zone", new Vector3(0, 1, 2.5f), new Vector3(4, 2, 1)).isTrigger = true;
        var car = DynamicBox("Car", new Vector3(0, 0.5f, -3), Vector3.One);
        // Kinematic keeps gravity off the car, yet it remains a rigidbody, which is what a query
        // reports in its hit or is told to skip.
        car.isKinematic = true;
        return car;
    }

    [Fact]
    public void Raycasts_honour_layer_masks_triggers_and_the_body_to_skip()
    {
        using var w = new BareWorld();
        var car = Street();
        var above = new Vector3(0, 5, -3);

        Assert.True(P.Raycast(above, Vec.Down, out var hit));
        Assert.Equal(car, hit.rigidbody);
        Assert.Equal(car.transform, hit.transform);
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 1, -3), hit.point);
        Assert.True(hit.normal.Y > 0.999f);

        // A wheel ray skips its own car and finds the road.
        Assert.True(P.Raycast(above, Vec.Down, out hit, 10f, P.DefaultRaycastLayers, car));
        Assert.Equal("Road", hit.collider.name);
        Assert.Null(hit.rigidbody);
        Assert.Equal(5f, hit.distance, 3);
        // With the ground masked out and the car skipped, nothing is left under the ray. The next
        // check fails by length instead: the road is 5 m down and the ray ends at 4.5 m.
        Assert.False(P.Raycast(above, Vec.Down, out _, 10f, ~(1 << P.GroundLayer), car));
        Assert.False(P.Raycast(above, Vec.Down, out _, 4.5f, P.DefaultRaycastLayers, car));
        // A ray that starts inside a collider does not hit that collider.
        Assert.True(P.Raycast(new Vector3(0, 0.5f, -3), Vec.Down, out hit, 2f));
        Assert.Equal("Road", hit.collider.name);

        // Triggers are skipped unless asked for.
        var start = new Vector3(0, 1, -1);
        Assert.True(P.Raycast(start, Vec.Forward, out hit));
        Assert.Equal("Wall", hit.collider.name);
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.True(P.Raycast(start, Vec.Forward, out hit, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.collider.name);
        // The wall was created before the zone, so this order can only come from distance along
        // the ray.
        Assert.Equal(new[] { "Zone", "Wall" }, P.RaycastAll(start, Vec.Forward, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide).Select(h => h.collider.name));
        Assert.Equal(new[] { "Wall" }, P.RaycastAll(new Ray(start, Vec.Forward)).Select(h => h.collider.name));
    }

    [Fact]
    public void Sphere_casts_and_overlaps_find_what_a_ball_of_that_size_would_touch()
    {
        using var w = new BareWorld();
        var car = Street();

        Assert.True(P.SphereCast(new Vector3(0, 1, -1), 0.5f, Vec.Forward, out var hit));
        Assert.Equal("Wall", hit.collider.name);
        Assert.Equal(5f, hit.distance, 2); // the centre stops half a metre before the wall's face at z = 4.5
        Assert.Equal(4.5f, hit.point.Z, 2);
        Assert.True(hit.normal.Z < -0.99f, $"normal {hit.normal}");

        Assert.True(P.SphereCast(new Vector3(0, 5, -3), 0.5f, Vec.Down, out hit, 10f, P.DefaultRaycastLayers, car));
        Assert.Equal("Road", hit.collider.name);
        // The ball's centre stops one radius above the road: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.True(P.SphereCast(new Vector3(0, 5, -3), 0.5f, Vec.Down, out hit, 10f));
        Assert.Equal(car, hit.rigidbody);

        // This ball reaches down to y = 0.2 and forward to z = 3.5, so it clears both road and
        // wall and touches only the trigger zone.
        Assert.Empty(P.OverlapSphere(new Vector3(0, 1.2f, 2.5f), 1f));
        Assert.Equal(new[] { "Zone" }, P.OverlapSphere(new Vector3(0, 1.2f, 2.5f), 1f, P.AllLayers, QueryTriggerInteraction.Collide).Select(c => c.name));
        Assert.Equal(new[] { "Road", "Car" }, P.OverlapSphere(new Vector3(0, 0, -3), 0.6f).Select(c => c.name));
        Assert.Equal(new[] { "Car" }, P.OverlapSphere(new Vector3(0, 0, -3), 0.6f, ~(1 << P.GroundLayer)).Select(c => c.name));
    }
}

public class StaticGeometryTests
{
    [Fact]
    public void Overlapping_still_meshes_make_no_candidate_pairs_and_a_moved_static_still_stops_a_falling_box()
    {
        using var w = new BareWorld();
        // Two triangle grids through each other, as a road lies on the ground: thousands of overlapping boxes.
        foreach (var (name, x) in new[] { ("Road", 0f), ("Ground", 0.25f) })
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<MeshCollider>().sharedMesh = GridMesh(20f, 40);
        }
        // The grids end at x = 20.25, so at x = 30 the lift is the only thing that can catch the
        // box.
        var lift = StaticBox("Lift", new Vector3(30, -5, 0), new Vector3(4, 1, 4));
        Steps(2);
        var physics = World.GetSystem<PhysicsSystem>();
        Assert.True(physics.CandidatePairCount < 10, $"{physics.CandidatePairCount} candidate pairs among still shapes");

        // A static moved by script is met where it is now, not where it was built.
        lift.transform.position = new Vector3(30, 0, 0);
        var box = DynamicBox("Box", new Vector3(30, 3, 0), Vector3.One);
        Seconds(2f);
        // The moved lift has its top at y = 0.5, which puts the box's centre at 1. Had the lift
        // still counted at y = -5, the box would have dropped to about -4.
        Assert.InRange(box.position.Y, 0.9f, 1.1f);
        Assert.True(P.Raycast(new Vector3(30, 10, 0), Vec.Down, out var hit, 20f));
        Assert.Equal("Box", hit.collider.name);
    }
}
