/*
 * Guards the pairing of physics events over long contacts: one Enter per touching collider pair, a
 * Stay on the steps after it, and one Exit on real separation. Recorder components on both sides
 * log the events while small behaviours disturb the car from FixedUpdate, by waking it or by
 * forcing its speed. Each test runs frames until the car has settled or is pushing, checks the
 * log, then moves the car away and checks how the log ends.
 */
using System.Numerics;
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Physics.PhysicsScene;

namespace Skyvault.Tests.Engine.Physics;

public class PhysicsEventRegressionTests
{
    /// <summary>Counts fixed steps and, like the race code, pokes the car now and then (input, a nudge).</summary>
    sealed class Poker : Behaviour
    {
        /// <summary>
        /// Counted by the test object itself, so the expected number of Stay events follows the
        /// steps that really ran.
        /// </summary>
        public int Steps;
        /// <summary>
        /// Interval in fixed steps; zero means the body is never woken, and also keeps the modulo
        /// below from dividing by zero.
        /// </summary>
        public int WakeEvery;
        public override void FixedUpdate()
        {
            Steps++;
            if (WakeEvery > 0 && Steps % WakeEvery == 0) GetComponent<Rigidbody>()!.WakeUp();
        }
    }

    /// <summary>A car: the rigidbody on the root, a chassis box and a roof box on child objects; the root listens.</summary>
    static Rigidbody Car(Vector3 position)
    {
        // Two colliders under one rigidbody make two pairs with the zone, which is why the trigger
        // counts below come in twos.
        var root = new GameObject("Car");
        root.transform.position = position;
        var chassis = new GameObject("Chassis", root.transform);
        chassis.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 4f);
        var roof = new GameObject("Roof", root.transform);
        roof.transform.localPosition = new Vector3(0, 0.45f, -0.3f);
        roof.AddComponent<BoxCollider>().size = new Vector3(1.4f, 0.4f, 2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        root.AddComponent<Recorder>();
        return rb;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 50)]  // woken once a second: each wake used to read as leaving and coming back
    [InlineData(true, 0)]
    [InlineData(true, 50)]
    public void A_car_resting_inside_a_trigger_enters_once_stays_every_step_asleep_or_not_and_exits_once(bool kinematic, int wakeEvery)
    {
        using var w = new BareWorld();
        Ground();
        var zone = StaticBox("Zone", new Vector3(0, 2, 0), new Vector3(8, 4, 10));
        zone.isTrigger = true;
        var zoneRec = zone.gameObject.AddComponent<Recorder>();
        // The chassis is 0.5 high, so its centre rests at 0.25. The kinematic car is placed there
        // because it will not fall; the dynamic one drops 0.15 m and settles.
        var car = Car(new Vector3(0, kinematic ? 0.25f : 0.4f, 0));
        car.isKinematic = kinematic;
        var poker = car.gameObject.AddComponent<Poker>();
        poker.WakeEvery = wakeEvery;
        var rec = car.GetComponent<Recorder>()!;

        w.Frames(600); // 10 s

        // Sleep is required only of the cars that are left alone, as a periodic wake may have come
        // just before the check.
        Assert.True(wakeEvery > 0 || car.IsSleeping(), "the car settled and fell asleep");
        var kinds = rec.Triggers.Select(t => t.Kind).ToList();
        Assert.Equal(2, kinds.Count(k => k == "TriggerEnter")); // one per child collider
        Assert.DoesNotContain("TriggerExit", kinds);
        // The first step gives the Enter and each later one a Stay per collider: 500 steps would
        // make 2 * 499 = 998. A step skipped during sleep or doubled by a wake breaks the
        // equality.
        Assert.Equal(2 * (poker.Steps - 1), kinds.Count(k => k == "TriggerStay"));
        Assert.Equal(2, zoneRec.Triggers.Count(t => t.Kind == "TriggerEnter"));
        Assert.DoesNotContain(zoneRec.Triggers, t => t.Kind == "TriggerExit");

        // Leaving for real, even straight from sleep by a teleport: one Exit per collider.
        rec.Triggers.Clear();
        // The zone reaches from -4 to 4 in X, so a car 1.8 wide at 15 is wholly outside.
        car.transform.position = new Vector3(15, car.transform.position.Y, 0);
        w.Frames(30);
        Assert.Equal(new[] { "TriggerExit", "TriggerExit" }, rec.Triggers.Select(t => t.Kind));
        Assert.Equal(2, zoneRec.Triggers.Count(t => t.Kind == "TriggerExit"));
    }

    /// <summary>Drives at a set speed every physics step, like a throttle held down.</summary>
    sealed class Driver : Behaviour
    {
        public float Speed;
        public override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Only Z is overwritten, leaving gravity and the ground contact to act on Y. Setting
            // it again each step undoes the stop at the wall, so the push goes on.
            rb.velocity = new Vector3(rb.velocity.X, rb.velocity.Y, Speed);
        }
    }

    [Theory]
    [InlineData(5f, CollisionDetectionMode.Continuous)]
    [InlineData(18f, CollisionDetectionMode.Continuous)]
    [InlineData(30f, CollisionDetectionMode.Continuous)]
    [InlineData(18f, CollisionDetectionMode.Discrete)]
    [InlineData(30f, CollisionDetectionMode.Discrete)]
    public void A_car_driven_into_an_obstacle_enters_once_stays_while_pushing_and_exits_once_when_backing_off(float speed, CollisionDetectionMode mode)
    {
        using var w = new BareWorld();
        Ground();
        var wall = StaticBox("Wall", new Vector3(0, 1, 12), new Vector3(6, 2, 1));
        var wallRec = wall.gameObject.AddComponent<Recorder>();
        var car = DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(1.8f, 1f, 4f), mass: 1200f);
        car.collisionDetectionMode = mode;
        var driver = car.gameObject.AddComponent<Driver>();
        driver.Speed = speed;
        var rec = car.gameObject.AddComponent<Recorder>();

        // Three seconds are enough for the slowest case, which needs about 1.9 s to cover 9.5 m at
        // 5 m/s.
        w.Frames(180);

        Assert.InRange(car.position.Z, 9.3f, 9.55f); // against the wall's face at 11.5, 2 m of car in front
        // The car also touches the ground, so contacts with anything but the wall are filtered
        // out.
        var hits = rec.Collisions.Where(c => c.Collision.collider == wall).ToList();
        Assert.NotEmpty(hits);
        Assert.Equal("CollisionEnter", hits[0].Kind);
        Assert.All(hits.Skip(1), h => Assert.Equal("CollisionStay", h.Kind));
        var crash = hits[0].Collision;
        // Relative velocity is the other body's minus the car's own, so hitting a still wall at 30
        // reads about -30. It must be the speed before the solver stopped the car, within 5
        // percent.
        Assert.InRange(-crash.relativeVelocity.Z, speed * 0.95f, speed * 1.05f); // the impact speed
        Assert.True(crash.contactCount >= 1);
        Assert.All(crash.contacts, c =>
        {
            Assert.True(c.normal.Z < -0.99f, $"normal {c.normal}");
            Assert.InRange(c.point.Z, 11.4f, 11.6f);
            // Only a gap is limited here; a negative separation, meaning overlap, passes.
            Assert.True(c.separation < 0.05f);
        });
        Assert.True(crash.impulse.Z < 0f);
        Assert.Equal("CollisionEnter", wallRec.Collisions[0].Kind);

        // Half a second at 3 m/s backs the car off by about 1.5 m, well clear of the wall.
        driver.Speed = -3f;
        w.Frames(30);
        var kinds = rec.Collisions.Where(c => c.Collision.collider == wall).Select(c => c.Kind).ToList();
        Assert.Equal(1, kinds.Count(k => k == "CollisionEnter"));
        Assert.Equal(1, kinds.Count(k => k == "CollisionExit"));
        // Exit must also be last, so no Stay may trail in after the separation.
        Assert.Equal("CollisionExit", kinds[^1]);
        Assert.Equal("CollisionExit", wallRec.Collisions[^1].Kind);
    }
}
