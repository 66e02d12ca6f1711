/*
 * Covers what collision and trigger events carry, who receives them and in which order. Recorder
 * components keep the events of their own object, and the static Recorder.Journal keeps one list
 * across objects as "receiver:event:other", which is how the order between receivers is checked.
 * Scenes are simple enough for impact speed, contact point and crossing time to be worked out by
 * hand. The last test also changes the scene from inside a callback, to check that event delivery
 * copes with it.
 */
using System.Numerics;
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Physics.PhysicsScene;

namespace Skyvault.Tests.Engine.Physics;

public class PhysicsEventTests
{
    [Fact]
    public void Collisions_enter_stay_and_exit_in_order_with_impact_velocity_and_contact_points()
    {
        using var w = new BareWorld();
        var ground = Ground();
        var groundRec = ground.gameObject.AddComponent<Recorder>();
        var ball = Ball("Ball", new Vector3(0, 3, 0));
        var ballRec = ball.gameObject.AddComponent<Recorder>();

        // The fall takes about 0.7 s, which leaves roughly half a second of resting contact to
        // produce Stay events.
        Seconds(1.2f);

        Assert.True(ballRec.Collisions.Count > 3);
        Assert.Equal("CollisionEnter", ballRec.Collisions[0].Kind);
        // A bounce would show up here as an Exit or a second Enter.
        Assert.All(ballRec.Collisions.Skip(1), c => Assert.Equal("CollisionStay", c.Kind));
        var hit = ballRec.Collisions[0].Collision;
        Assert.Equal(ground, hit.collider);
        // The ground has a collider but no rigidbody, so there is none to report.
        Assert.Null(hit.rigidbody);
        // Dropped 2.5 m: it meets the ground at about 7 m/s; the ground's velocity minus the ball's points up.
        Assert.InRange(hit.relativeVelocity.Y, 6f, 7.5f);
        Assert.True(hit.contactCount >= 1);
        var contact = hit.GetContact(0);
        Assert.True(Vector3.Distance(contact.point, Vector3.Zero) < 0.1f, $"contact at {contact.point}");
        Assert.True(contact.normal.Y > 0.99f, "the normal points from the ground to the ball");
        Assert.True(hit.impulse.Y > 0f);

        // The ground hears the same meeting from its side.
        var seen = groundRec.Collisions[0];
        Assert.Equal("CollisionEnter", seen.Kind);
        Assert.Equal(ball, seen.Collision.rigidbody);
        // Both sides describe one impact, so the values must be exact opposites, not just close.
        Assert.Equal(-hit.relativeVelocity, seen.Collision.relativeVelocity);
        Assert.True(seen.Collision.GetContact(0).normal.Y < -0.99f);

        // Five steps at 4 m/s lift the ball about 0.35 m. It is still rising then, so it cannot
        // land and add a second Enter.
        ball.velocity = new Vector3(0, 4, 0);
        Steps(5);
        var kinds = ballRec.Collisions.Select(c => c.Kind).ToList();
        Assert.Equal("CollisionExit", kinds[^1]);
        Assert.Equal(1, kinds.Count(k => k == "CollisionExit"));
        Assert.Equal(1, kinds.Count(k => k == "CollisionEnter"));
        Assert.Equal("CollisionExit", groundRec.Collisions[^1].Kind);
    }

    /// <summary>A car: the rigidbody on the root, its collider on a tagged child object; both listen.</summary>
    static (Rigidbody Car, Collider Body) Car(Vector3 position, Vector3 velocity)
    {
        // Gravity is off so that the car keeps a straight line and a constant speed, which makes
        // its crossing times predictable. Root and child each get a Recorder, to tell delivery to
        // the collider's object from delivery to the rigidbody's.
        var root = new GameObject("Car");
        root.transform.position = position;
        root.AddComponent<Recorder>();
        var child = new GameObject("Body", root.transform) { tag = "Bumper" };
        var box = child.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 0.5f, 2);
        child.AddComponent<Recorder>();
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        return (rb, box);
    }

    [Fact]
    public void A_car_crossing_a_static_trigger_is_reported_to_its_child_collider_its_root_and_the_trigger()
    {
        using var w = new BareWorld();
        // The journal is static and can hold entries from an earlier test, which would upset the
        // index lookups and single-entry checks.
        Recorder.Journal.Clear();
        var (car, body) = Car(new Vector3(0, 1, 0), new Vector3(0, 0, 10));
        var gate = StaticBox("Checkpoint", new Vector3(0, 1, 5), new Vector3(4, 4, 0.5f));
        gate.isTrigger = true;
        var gateRec = gate.gameObject.AddComponent<Recorder>();

        // The box reaches 1 m ahead and behind, and the gate spans Z 4.75 to 5.25. At 10 m/s it
        // enters at about 0.38 s and is out by about 0.63 s, so the run covers the whole crossing.
        Seconds(1.5f);

        // The side that entered hears first: the collider's own object, then its rigidbody's, then the trigger.
        int enter = Recorder.Journal.IndexOf("Body:TriggerEnter:Checkpoint");
        // Has to come before the lookups below: a missing entry gives -1, and enter + 1 would then
        // quietly read the first entry.
        Assert.True(enter >= 0, string.Join(", ", Recorder.Journal));
        Assert.Equal("Car:TriggerEnter:Checkpoint", Recorder.Journal[enter + 1]);
        Assert.Equal("Checkpoint:TriggerEnter:Body", Recorder.Journal[enter + 2]);
        Assert.Contains("Car:TriggerStay:Checkpoint", Recorder.Journal);
        foreach (var who in new[] { "Body:TriggerExit:Checkpoint", "Car:TriggerExit:Checkpoint", "Checkpoint:TriggerExit:Body" })
            Assert.Single(Recorder.Journal, who);
        Assert.Equal("TriggerExit", gateRec.Triggers[^1].Kind);

        // The trigger is told about the specific collider; its rigidbody leads to the car's root.
        var other = gateRec.Triggers[0].Other;
        Assert.Equal(body, other);
        Assert.Equal("Bumper", other.gameObject.tag);
        Assert.Equal(car.gameObject, other.attachedRigidbody!.gameObject);
        // A trigger pushes nothing.
        Assert.Equal(new Vector3(0, 0, 10), car.velocity);
        Assert.DoesNotContain(Recorder.Journal, e => e.Contains("Collision"));
    }

    /// <summary>A pickup that switches itself off when something enters it.</summary>
    sealed class Pickup : Recorder
    {
        protected override void Note(string kind, Collider other)
        {
            // Recording comes first, so the Enter is logged before the object goes inactive in the
            // middle of event delivery.
            base.Note(kind, other);
            if (kind == "TriggerEnter") gameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_trigger_that_deactivates_itself_while_entered_hears_nothing_more_and_enters_afresh_when_back()
    {
        using var w = new BareWorld();
        Recorder.Journal.Clear();
        var (car, _) = Car(new Vector3(0, 1, 0), new Vector3(0, 0, 4));
        var go = new GameObject("Pickup");
        go.transform.position = new Vector3(0, 1, 3);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1.5f;
        var pickup = go.AddComponent<Pickup>();

        // The sphere begins at Z 1.5 and the car's nose starts at 1, so they meet after about 0.13
        // s; two seconds is only a limit for failure.
        Assert.True(RunUntil(() => pickup.Triggers.Count > 0, 2f));
        car.velocity = Vector3.Zero; // parks inside the pickup's volume
        // Time for a stray Stay or Exit to turn up, although the two shapes still overlap.
        Steps(20);

        // Comparing the whole journal proves that switching off sends no Exit, and that the pickup
        // still hears the Enter that switches it off.
        Assert.Equal(new[] { "Body:TriggerEnter:Pickup", "Car:TriggerEnter:Pickup", "Pickup:TriggerEnter:Body" }, Recorder.Journal);
        Assert.False(go.activeSelf);
        Assert.Equal(0, Log.Errors);

        // Back on while the car is still inside: a fresh Enter for both sides, no Exit in between.
        Recorder.Journal.Clear();
        go.SetActive(true);
        // One step is enough, because the overlap already exists and needs no movement to be
        // found. The pickup then switches itself off again.
        Steps(1);
        Assert.Equal(new[] { "Body:TriggerEnter:Pickup", "Car:TriggerEnter:Pickup", "Pickup:TriggerEnter:Body" }, Recorder.Journal);
    }

    static bool RunUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each step, so one that already holds runs no steps and
        // the scene stops right where it came true. The final call catches a condition met by the
        // last step allowed.
        for (int i = 0; i < seconds / Step && !condition(); i++) Steps(1);
        return condition();
    }
}
