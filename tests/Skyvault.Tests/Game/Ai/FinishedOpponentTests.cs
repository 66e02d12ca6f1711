using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Game.Race;

namespace Skyvault.Tests.Game.Ai;

/// <summary>An opponent whose race is over leaves the racing line and stops at the side of the road.</summary>
public class FinishedOpponentTests
{
    /// <summary>Remembers every other car this one touched.</summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> touched = new();
        public override void OnCollisionEnter(Collision c)
        {
            if (c.rigidbody != null && c.rigidbody.GetComponent<CarController>() != null) touched.Add(c.rigidbody.name);
        }
    }

    /// <summary>Metres from the route's polyline, on the ground plane.</summary>
    static float OffRoute(Transform route, Vector3 p)
    {
        float best = float.MaxValue;
        var nodes = route.Children;
        for (int i = 0; i < nodes.Count; i++)
        {
            var a = nodes[i].position with { Y = 0f };
            var b = nodes[(i + 1) % nodes.Count].position with { Y = 0f };
            var q = p with { Y = 0f };
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>Two opponents on one racing line, the leader some 40 m ahead, a finish line at z = 300 of the straight.</summary>
    static (RaceEventsWorld w, CarController leader, CarController follower) TwoOnOneLine()
    {
        var w = new RaceEventsWorld(opponents: 2);
        RaceEventsWorld.Trigger("FinishLine", new Vector3(0f, 2f, 300f), new Vector3(40f, 4f, 2f), "Finish");
        w.Player.GetComponent<CarController>()!.canControl = false;
        RaceEventsWorld.Put(w.Player, new Vector3(200f, 0.3f, 400f));
        var cars = w.Opponents.Select(s => s.GetComponent<CarController>()!).OrderByDescending(c => c.transform.position.Z).ToArray();
        var (leader, follower) = (cars[0], cars[1]);
        foreach (var c in cars) c.GetComponent<AIDriver>()!.lineOffset = 0f;
        RaceEventsWorld.Put(leader.gameObject, new Vector3(0f, 0.3f, 10f));
        RaceEventsWorld.Put(follower.gameObject, new Vector3(0f, 0.3f, -30f));
        w.Start();
        return (w, leader, follower);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_opponent_stops_at_the_side_and_the_car_behind_on_the_racing_line_does_not_hit_it(bool followerFinishesToo)
    {
        var (w, leader, follower) = TwoOnOneLine();
        using var _ = w;
        if (!followerFinishesToo) follower.GetComponent<AIDriver>()!.stopAtFinish = false;
        var log = leader.gameObject.AddComponent<ContactLog>();
        var leaderAi = leader.GetComponent<AIDriver>()!;
        Assert.True(w.RunUntil(() => leaderAi.pullingOver, 30f), "the leader never reached the finish");
        Assert.True(leader.speed > 60f, $"it finished racing, at {leader.speed:0} km/h");
        Assert.True(w.RunUntil(() => leaderAi.pulledOver, 20f), "the leader did not come to a stop at the side");
        // The car behind comes by (or finishes as well and pulls over behind it).
        var followerAi = follower.GetComponent<AIDriver>()!;
        float passing = -1f;
        Assert.True(w.RunUntil(() =>
        {
            if (passing < 0f && follower.transform.position.Z > leader.transform.position.Z) passing = follower.speed;
            return passing >= 0f || followerAi.pulledOver;
        }, 30f));
        w.Seconds(1f);

        Assert.Empty(log.touched);
        Assert.True(MathF.Abs(leader.speed) < 1f, $"still moving at {leader.speed:0.0} km/h");
        Assert.True(OffRoute(w.Route, leader.transform.position) >= 4f, $"only {OffRoute(w.Route, leader.transform.position):0.0} m off the line");
        Assert.True(leader.transform.position.Z > 300f, "it stopped before the line");
        Assert.True(leader.upright);
        if (followerFinishesToo)
        {
            Assert.True(follower.GetComponent<AIDriver>()!.pulledOver);
            Assert.True(OffRoute(w.Route, follower.transform.position) >= 4f);
        }
        else Assert.True(passing > 60f, $"the racing car was held up: {passing:0} km/h going by");
    }
}

/// <summary>An opponent that cannot back out of where it is wedged is put back on the track.</summary>
public class WedgedOpponentTests
{
    [Fact]
    public void An_opponent_driving_into_a_wall_again_and_again_is_put_back_at_its_last_node()
    {
        using var w = new RaceEventsWorld(opponents: 1);
        w.Player.GetComponent<CarController>()!.canControl = false;
        var opponent = w.Opponents.Single().gameObject;
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 2f, 60f);
        wall.AddComponent<BoxCollider>().size = new Vector3(60f, 4f, 2f);
        RaceEventsWorld.Put(w.Player, new Vector3(200f, 0.3f, 400f));
        RaceEventsWorld.Put(opponent, new Vector3(0f, 0.3f, 20f));
        w.Start();
        // As the level's opponents carry them.
        var regen = opponent.GetComponent<PlayerCarRegenerator>() ?? opponent.AddComponent<PlayerCarRegenerator>();
        if (opponent.GetComponent<AICar>() == null) opponent.AddComponent<AICar>();
        var ai = opponent.GetComponent<AIDriver>()!;
        int gaveUp = 0;
        ai.GaveUp += () => gaveUp++;
        // Put back means dropped onto its last passed node from above and pushed off again.
        Assert.True(w.RunUntil(() => regen.canAddForce && opponent.transform.position.Y > 2f, 30f),
            $"never put back on the track: at {opponent.transform.position}, gave up {gaveUp} times");
        Assert.Equal(1, gaveUp);
        Assert.Equal(0, Log.Errors);
    }
}
