/*
 * Checks how rigidbodies move, collide, sleep and gather their colliders, by stepping small scenes
 * in fixed steps of 0.02 s and comparing the outcome with values worked out by hand. Each test
 * opens its own BareWorld before the PhysicsScene builders add objects to it. Tests of a formula
 * keep bodies clear of contact, so that one influence at a time decides the velocity.
 * Recorder.Journal is static and outlives a world, so the tests that read it clear it before they
 * add recorders.
 */
using System.Numerics;
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Physics.PhysicsScene;

namespace Skyvault.Tests.Engine.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_box_falls_rests_on_the_ground_sleeps_and_wakes_on_a_force(string ground)
    {
        using var w = new BareWorld();
        if (ground == "box") Ground();
        else
        {
            // Scaled x2 in the plane: the collider honours the object's scale.
            var go = new GameObject("Road");
            go.transform.localScale = new Vector3(2, 1, 2);
            go.AddComponent<MeshCollider>().sharedMesh = GridMesh(10f, 8);
        }
        // At x = 13 the crate lies beyond the unscaled grid, which ends at 10, but over the scaled
        // one, which ends at 20. If the mesh collider ignored the scale, the crate would fall past
        // it.
        var box = DynamicBox("Crate", new Vector3(13f, 2f, 0.2f), Vector3.One);
        box.transform.rotation = Quat.Euler(0, 30, 0);

        Seconds(4f);

        Assert.InRange(box.position.Y, 0.47f, 0.52f);
        Assert.InRange(box.position.X, 12.9f, 13.1f);
        Assert.True(Vec.Angle(box.transform.up, Vec.Up) < 2f, $"tilted {Vec.Angle(box.transform.up, Vec.Up)}°");
        // Compared without a tolerance: the transform has to carry exactly the pose the body ended
        // the step with.
        Assert.Equal(box.position, box.transform.position);
        Assert.True(box.IsSleeping(), "a resting box sleeps");

        box.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Assert.False(box.IsSleeping());
        // One step at nearly 5 m/s lifts the crate by about 0.1 m, from 0.5 to 0.6. A body that
        // stayed asleep would remain below the 0.55 limit.
        Steps(1);
        Assert.True(box.transform.position.Y > 0.55f);
        Assert.Equal(0, Log.Errors);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg * 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² * 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_of_a_2kg_body_over_one_step(ForceMode mode, float expected)
    {
        using var w = new BareWorld();
        var rb = Ball("Probe", new Vector3(0, 10, 0), mass: 2f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        // The position already moves with the new velocity in the same step: an impulse giving 5
        // m/s shifts the ball by 5 * 0.02 = 0.1 m.
        Assert.Equal(expected * Step, rb.position.X, 4);
        Steps(1); // forces do not carry over
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void Gravity_and_drag_act_in_the_step_they_are_due()
    {
        using var w = new BareWorld();
        var falling = Ball("Falling", new Vector3(0, 50, 0));
        var dragged = Ball("Dragged", new Vector3(10, 50, 0));
        dragged.useGravity = false;
        dragged.drag = 2f;
        dragged.angularDrag = 1f;
        dragged.velocity = new Vector3(10, 0, 0);
        dragged.angularVelocity = new Vector3(0, 4, 0);

        // Ten steps are 0.2 s, too short for either ball to meet anything, so gravity and drag
        // alone set the results.
        Steps(10);

        Assert.Equal(-9.81f * 10 * Step, falling.velocity.Y, 3);
        // Each step divides the velocity by 1 + drag * step. With a drag of 2 that is 1.04, so 10
        // m/s becomes 10 / 1.04^10, about 6.76 m/s.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 2f * Step), 10), dragged.velocity.X, 3);
        Assert.Equal(4f * MathF.Pow(1f / (1f + 1f * Step), 10), dragged.angularVelocity.Y, 3);
        Assert.Equal(50f, dragged.position.Y);
    }

    /// <summary>
    /// The push is 10 N·s along Z, applied 1 m along X from the centre of mass, so its turning
    /// effect is purely about Y. That is why freezing the Y rotation alone already stops the spin,
    /// while only FreezeAll also stops the fall.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, false, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, true)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false)]
    public void Constraints_freeze_rotation_and_position_per_axis(RigidbodyConstraints constraints, bool spins, bool falls)
    {
        using var w = new BareWorld();
        var rb = DynamicBox("Box", new Vector3(0, 20, 0), Vector3.One);
        rb.constraints = constraints;
        // Off-centre push: turns the box about Y unless that is frozen.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), rb.worldCenterOfMass + new Vector3(1, 0, 0), ForceMode.Impulse);
        Steps(10);
        Assert.Equal(spins, MathF.Abs(rb.angularVelocity.Y) > 1f);
        Assert.Equal(spins, Quat.Angle(rb.rotation, Quaternion.Identity) > 5f);
        // Gravity over ten steps lowers the box by 9.81 * 0.02 * 0.02 * 55, about 0.22 m, which
        // takes it from 20 to 19.78.
        Assert.Equal(falls, rb.position.Y < 19.9f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_script_pushes_a_dynamic_one_and_carries_its_trigger()
    {
        using var w = new BareWorld();
        // The journal is shared by all recorders and would otherwise still hold entries from an
        // earlier test, which could satisfy the Contains checks below.
        Recorder.Journal.Clear();
        Ground();
        var crate = DynamicBox("Crate", new Vector3(2f, 0.5f, 0), Vector3.One);
        var pusher = DynamicBox("Pusher", new Vector3(0, 0.5f, 0), Vector3.One);
        pusher.isKinematic = true;
        pusher.gameObject.AddComponent<Mover>().velocity = new Vector3(2, 0, 0);
        pusher.gameObject.AddComponent<Recorder>();
        // The scoop has no rigidbody of its own, so its trigger belongs to the pusher's body. It
        // rides at y = 2, level with the gate, while pusher and crate are only 1 m tall and pass
        // under the gate's lower edge at 1.5.
        var scoop = new GameObject("Scoop", pusher.transform);
        scoop.transform.localPosition = new Vector3(0, 1.5f, 0);
        var trigger = scoop.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        scoop.AddComponent<Recorder>();
        var gate = StaticBox("Gate", new Vector3(4f, 2f, 0), Vector3.One);
        gate.gameObject.AddComponent<Recorder>();

        Seconds(3f);

        // 2 m/s for 3 s gives 6 m. The scoop's centre has then moved past the gate's far face at x
        // = 4.5, which the TriggerExit check depends on.
        Assert.InRange(pusher.transform.position.X, 5.9f, 6.1f);
        Assert.Equal(0.5f, pusher.transform.position.Y, 3);
        // Two unit boxes face to face have centres 1 m apart, so a crate ahead of a pusher at x =
        // 6 should be near 7 or beyond. The limit leaves room for some overlap.
        Assert.True(crate.position.X > 6.4f, $"crate at {crate.position.X}");
        Assert.Equal(trigger.attachedRigidbody, pusher);
        // The kinematic body's trigger met static geometry: both sides heard it, the trigger's root too.
        Assert.Contains("Scoop:TriggerEnter:Gate", Recorder.Journal);
        Assert.Contains("Pusher:TriggerEnter:Gate", Recorder.Journal);
        Assert.Contains("Gate:TriggerEnter:Scoop", Recorder.Journal);
        Assert.Contains("Gate:TriggerExit:Scoop", Recorder.Journal);
        Assert.Contains("Pusher:CollisionEnter:Crate", Recorder.Journal);
    }

    /// <summary>
    /// Moves its body at a steady velocity by asking for a new position in every fixed step: 2 m/s
    /// advances it 0.04 m per step. Going through MovePosition leaves the motion to the physics, so
    /// bodies in the way are pushed.
    /// </summary>
    sealed class Mover : Behaviour
    {
        public Vector3 velocity;
        public override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + velocity * Time.deltaTime);
        }
    }

    /// <summary>
    /// The near ball is 4 m from the blast and the far one 12 m, outside the 10 m radius. Both
    /// weigh 1 kg, so an impulse in N·s equals the velocity change in m/s.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void An_explosion_pushes_away_falls_off_with_distance_and_lifts_with_the_upward_modifier(float upwards)
    {
        using var w = new BareWorld();
        var near = Ball("Near", new Vector3(4, 0, 0));
        var far = Ball("Far", new Vector3(0, 0, 12));
        foreach (var rb in new[] { near, far })
        {
            rb.useGravity = false;
            rb.AddExplosionForce(100f, Vector3.Zero, 10f, upwards, ForceMode.Impulse);
        }
        Steps(1);
        // 100 N·s at 4 m of a 10 m radius: 60 % of it, along the line from the (lowered) blast point.
        var dir = Vector3.Normalize(new Vector3(4, 0, 0) - new Vector3(0, -upwards, 0));
        // With upwards = 2 the direction is (4, 2, 0) normalised, about (0.894, 0.447), giving
        // 53.7 and 26.8 m/s. Only the direction uses the lowered point: the 60 % still comes from
        // the 4 m to the true centre.
        Assert.Equal(60f * dir.X, near.velocity.X, 2);
        Assert.Equal(60f * dir.Y, near.velocity.Y, 2);
        Assert.Equal(upwards > 0, near.velocity.Y > 1f);
        // Beyond the radius the force is exactly zero, not merely small.
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void Colliders_join_the_rigidbody_up_their_chain_and_become_static_without_it()
    {
        using var w = new BareWorld();
        Ground();
        var root = new GameObject("Car");
        root.transform.position = new Vector3(0, 3, 0);
        var left = new GameObject("Left", root.transform);
        left.transform.localPosition = new Vector3(-1, 0, 0);
        var leftBox = left.AddComponent<BoxCollider>();
        var right = new GameObject("Right", root.transform);
        right.transform.localPosition = new Vector3(1.5f, 0, 0);
        // Doubling the width gives this box volume 2 against 1 for the left one, so the centre of
        // mass lies at (-1 * 1 + 1.5 * 2) / 3 = 2/3.
        right.transform.localScale = new Vector3(2, 1, 1);
        right.AddComponent<BoxCollider>();
        // The body is added after the colliders, so it has to take over those already present
        // below it.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 3f;

        Seconds(3f);

        // Two boxes, volumes 1 and 2: the centre of mass sits two thirds of the way to the bigger one.
        Assert.Equal(new Vector3(2f / 3f, 0, 0), rb.centerOfMass);
        Assert.Equal(leftBox.attachedRigidbody, rb);
        Assert.InRange(root.transform.position.Y, 0.47f, 0.52f);
        Assert.True(Vec.Angle(root.transform.up, Vec.Up) < 2f, "rests level on both boxes");
        var b = leftBox.bounds;
        Assert.Equal(-1f, b.center.X, 1);
        Assert.Equal(1f, b.size.Y, 1);

        rb.centerOfMass = new Vector3(0, -0.3f, 0);
        // centerOfMass is local to the root. Its world position is that offset turned by the
        // root's rotation and added to the root's position.
        var expected = root.transform.position + root.transform.rotation.Rotate(new Vector3(0, -0.3f, 0));
        Assert.True(Vector3.Distance(expected, rb.worldCenterOfMass) < 1e-4f, $"{rb.worldCenterOfMass} vs {expected}");

        // Without its rigidbody the car is level geometry: it stays put and rays still find it.
        EngineObject.Destroy(rb);
        // Stepping before the checks lets the removal take effect and the colliders settle in as
        // static geometry.
        Steps(2);
        Assert.Null(leftBox.attachedRigidbody);
        // Written with its full name because plain Physics would bind to the enclosing test
        // namespace here.
        Assert.True(Skyvault.Engine.Physics.Raycast(new Vector3(-1, 5, 0), Vec.Down, out var hit));
        Assert.Equal(leftBox, hit.collider);
        Assert.Null(hit.rigidbody);
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void Copies_of_a_template_car_get_bodies_of_their_own()
    {
        using var w = new BareWorld();
        Ground();
        // The body's settings are made once inside the template, and the copies below are checked
        // for the same mass and centre of mass.
        var template = World.BuildTemplate(() =>
        {
            var root = new GameObject("Car");
            var body = new GameObject("Body", root.transform);
            body.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 2);
            var rb = root.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            rb.centerOfMass = new Vector3(0, -0.2f, 0);
            return root;
        });
        var a = EngineObject.Instantiate(template, new Vector3(-3, 2, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity);

        Seconds(2f);

        var ra = a.GetComponent<Rigidbody>()!;
        var rb2 = b.GetComponent<Rigidbody>()!;
        Assert.NotSame(ra, rb2);
        Assert.Equal(ra, a.GetComponentInChildren<BoxCollider>()!.attachedRigidbody);
        foreach (var (car, x) in new[] { (a, -3f), (b, 3f) })
        {
            // The collider is 0.5 m tall and centred on the root, so a car at rest has its root at
            // y = 0.25.
            Assert.InRange(car.transform.position.Y, 0.22f, 0.27f);
            Assert.Equal(x, car.transform.position.X, 1);
        }
        Assert.Equal(1200f, rb2.mass);
        Assert.Equal(new Vector3(0, -0.2f, 0), rb2.centerOfMass);
        Assert.Equal(Vector3.Zero, template.transform.position);
        // Two copies give two bodies: the template has a Rigidbody component too, but it must not
        // be simulated.
        Assert.Equal(2, World.GetSystem<PhysicsSystem>().BodyCount);
    }

    [Fact]
    public void The_same_scene_gives_the_same_results()
    {
        // Builds and runs the whole scene in a world of its own and returns the final poses and
        // the callback journal as text. The journal is cleared here, or the second result would
        // also contain the first run's events.
        static (string Poses, string Events) Run()
        {
            using var w = new BareWorld();
            Recorder.Journal.Clear();
            new GameObject("Road").AddComponent<MeshCollider>().sharedMesh = GridMesh(20f, 10);
            for (int i = 0; i < 12; i++)
            {
                // The boxes are up to 1.4 m long but sit only 0.6 and 0.35 m apart sideways, so
                // they land on one another. The resulting pile has many contacts, whose processing
                // order could change the outcome.
                var rb = DynamicBox("Box" + i, new Vector3((i % 3) * 0.6f, 1f + i * 1.2f, (i / 3) * 0.35f), new Vector3(1, 0.6f, 1.4f));
                rb.transform.rotation = Quat.Euler(i * 7, i * 31, i * 3);
                rb.gameObject.AddComponent<Recorder>();
            }
            Seconds(3f);
            // The R format writes each float so that it can be read back exactly, which makes even
            // a difference in the last bit show up in the comparison.
            var poses = string.Join(";", GameObject.FindObjectsOfType<Rigidbody>().Select(r => $"{r.position.X:R},{r.position.Y:R},{r.position.Z:R},{r.rotation.X:R},{r.rotation.W:R}"));
            return (poses, string.Join(";", Recorder.Journal));
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Events, second.Events);
        // Two empty journals would also be equal, so this proves that the runs really had
        // collisions.
        Assert.Contains("CollisionEnter", first.Events);
    }
}
