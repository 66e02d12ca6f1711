/*
 * Covers set pieces from three sides: reading the JSON with its defaults and errors, building the
 * pieces in a BareWorld, and running the canyon level. The small tests put a JSON list into a
 * straight test road, build it and call OnTriggerEnter by hand with a tagged collider. The canyon
 * race uses a GameHost and drops the player's car on the triggers, so there the physics has to
 * find the overlap itself.
 */
using System.Numerics;
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Content.Levels;

/// <summary>Set pieces from a level file: read with clear errors, built into the scene, and alive in the canyon.</summary>
public class SetPieceLevelTests
{
    const string Strip = """
        {
          "name": "Set Piece Strip", "number": 9, "theme": "canyon",
          "terrain": { "size": 600, "cell": 20 },
          "road": { "width": 12, "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 } ] },
          "grid": { "slots": 6, "startLine": 60 },
          "checkpoints": [ { "at": 300 }, { "at": 400, "type": "Speedtrap" } ],
          "setPieces": PIECES
        }
        """;

    /// <summary>
    /// The template is valid JSON only after this replacement, so each test goes through here
    /// before loading.
    /// </summary>
    static string With(string pieces) => Strip.Replace("PIECES", pieces);

    /// <summary>
    /// Leaves out most optional fields, so that the test can tell defaults from values that were
    /// read. Only a few, such as the helicopter's followSpeed of 1.3, are given to prove that they
    /// override.
    /// </summary>
    const string AllKinds = """
        [
          { "kind": "helicopter", "followSpeed": 1.3 },
          { "kind": "drone", "name": "Camera Drone" },
          { "kind": "rock", "trigger": { "at": 150 }, "place": { "at": 250, "offset": -30, "up": 15 }, "target": { "at": 240 } },
          { "kind": "container", "trigger": { "at": 300, "size": [20, 8, 6] }, "place": { "at": 340, "offset": 12, "up": 8 } },
          { "kind": "spikes", "trigger": { "at": 380 }, "place": { "at": 400 } },
          { "kind": "police", "place": { "at": 420, "offset": 9, "yaw": 30 }, "siren": true },
          { "kind": "airliner", "trigger": { "position": [60, 0, 300], "size": [30, 10, 30] }, "flyTrigger": { "at": 480 }, "place": { "position": [60, 0, 320] } }
        ]
        """;

    [Fact]
    public void Every_kind_reads_with_its_defaults_and_builds_its_piece()
    {
        var d = LevelLoader.Load(With(AllKinds), "Pieces.json");
        Assert.Equal(new[] { "helicopter", "drone", "rock", "container", "spikes", "police", "airliner" }, d.setPieces.Select(p => p.kind));
        var heli = d.setPieces[0];
        // Only the 1.3 comes from the file. The name, height, check distance and animation type
        // are defaults.
        Assert.Equal(("Helicopter", 1.3f, 40f, 150f, 1), (heli.name, heli.followSpeed, heli.height, heli.checkDistance, heli.animType));
        Assert.Equal("Camera Drone", d.setPieces[1].name);
        Assert.Null(heli.trigger);
        Assert.Equal(150f, d.setPieces[2].trigger!.place.at);
        Assert.Equal(new Vector3(20, 8, 6), d.setPieces[3].trigger!.size);
        Assert.Equal(0.15f, d.setPieces[6].speed);

        using var w = new BareWorld();
        var b = LevelLoader.Build(d);
        var group = b.setPieces.transform;
        // The helicopter gets the level's own route as its waypoints, the same object and not a
        // copy.
        Assert.Same(b.route.transform, group.Find("Helicopter")!.GetComponent<Helicopterscript>()!.Waypointcontainer);
        // A drone is built from the same component as the helicopter, told apart by this flag.
        Assert.True(group.Find("Camera Drone")!.GetComponent<Helicopterscript>()!.IsDrone);
        var rock = group.Find("Hurled Rock")!.GetComponent<fallingandblast>()!;
        Assert.True(rock.GetComponent<BoxCollider>()!.isTrigger);
        // The rock stays hidden until it is thrown.
        Assert.False(rock.rockprefab!.activeSelf);
        Assert.NotNull(group.Find("Falling Container")!.GetComponent<fallcotainer>()!.conrigidbodies);
        Assert.NotNull(group.Find("Spikes")!.GetComponent<spikesactive>()!.spikes);
        Assert.NotNull(group.Find("Police Car")!.GetComponent<Policevehilcecrash>());
        // The airliner is the one kind here with two trigger areas, from trigger and flyTrigger,
        // and each gets its own component.
        Assert.Equal(2, group.GetComponentsInChildren<Airplanetrigger>().Length);
        // A few draw calls per piece.
        int renderers = group.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length;
        // Hidden parts are counted too. Seven is one renderer for each piece, and the upper limit
        // keeps the pieces cheap to draw.
        Assert.InRange(renderers, 7, 20);
    }

    [Theory]
    [InlineData(false, "Player", true)]
    [InlineData(false, "Opponent", true)]
    [InlineData(true, "Opponent", false)]   // a blast kept for the player
    [InlineData(false, "Untagged", false)]
    public void An_explosion_goes_off_when_a_car_enters_its_trigger_and_its_fire_gives_way(bool playerOnly, string carTag, bool blasts)
    {
        // The two dollar signs make single braces plain JSON and double braces an inserted value.
        // The bool is written out by hand because C# would print True, which JSON does not accept.
        var d = LevelLoader.Load(With($$"""[ { "kind": "explosion", "trigger": { "at": 200 }, "place": { "at": 230, "offset": 10 }, "fire": true, "playerOnly": {{(playerOnly ? "true" : "false")}} } ]"""), "Pieces.json");
        Assert.Equal(("Explosion", true, playerOnly), (d.setPieces[0].name, d.setPieces[0].fire, d.setPieces[0].playerOnly));
        using var w = new BareWorld();
        var b = LevelLoader.Build(d);
        var piece = b.setPieces.transform.Find("Explosion")!.GetComponent<explosioncontrol>()!;
        Assert.True(piece.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(piece.Effect!.activeSelf);
        Assert.True(piece.Fireeffect!.activeSelf);
        Assert.NotEmpty(piece.Effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true));

        var car = new GameObject("Car") { tag = carTag };
        piece.OnTriggerEnter(car.AddComponent<BoxCollider>());
        // Blast and standing fire are opposites: setting off one puts out the other, and a refused
        // car must leave both as they were.
        Assert.Equal(blasts, piece.Effect.activeSelf);
        Assert.Equal(!blasts, piece.Fireeffect.activeSelf);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Opponent", false)]
    public void A_bridge_stands_on_its_piers_until_the_player_enters_then_its_deck_falls(string carTag, bool falls)
    {
        var d = LevelLoader.Load(With("""[ { "kind": "bridge", "trigger": { "at": 200 }, "place": { "at": 240, "offset": 25, "up": 6 } } ]"""), "Pieces.json");
        var data = d.setPieces[0];
        Assert.Equal(("Collapsing Bridge", 24f, 6, 400f), (data.name, data.span, data.pieces, data.mass));
        using var w = new BareWorld();
        var b = LevelLoader.Build(d);
        var piece = b.setPieces.transform.Find("Collapsing Bridge")!.GetComponent<bridgeblast>()!;
        // One rigid body for each of the six deck pieces. They are kinematic at first, so gravity
        // can't pull the deck down before the trigger.
        Assert.Equal(6, piece.Allrigidbodies.Count);
        Assert.All(piece.Allrigidbodies, rb => Assert.True(rb!.isKinematic));
        Assert.False(piece.Effect!.activeSelf);

        var car = new GameObject("Car") { tag = carTag };
        piece.OnTriggerEnter(car.AddComponent<BoxCollider>());
        Assert.All(piece.Allrigidbodies, rb => Assert.Equal(!falls, rb!.isKinematic));
        Assert.Equal(falls, piece.Effect.activeSelf);
        float before = piece.Allrigidbodies[0]!.transform.position.Y;
        w.Frames(30);
        // Thirty frames are half a second, in which a free fall covers about 1.2 m, so 0.5 m
        // separates falling from standing. The comparison must come out false for the opponent.
        Assert.Equal(falls, piece.Allrigidbodies[0]!.transform.position.Y < before - 0.5f);
    }

    /// <summary>
    /// The rock case with place and target both at 250 is refused although the rock starts 20 m up,
    /// so height does not count as distance. The field heigth is misspelt on purpose, to show that
    /// unknown names are reported and not ignored. A fault inside a trigger is named with its full
    /// path, such as setPieces[0].trigger.at.
    /// </summary>
    [Theory]
    [InlineData("[ { \"kind\": \"bridge\", \"trigger\": { \"at\": 200 }, \"place\": { \"at\": 240 }, \"pieces\": 40 } ]", "setPieces[0].pieces", "")]
    [InlineData("[ { \"kind\": \"explosion\", \"place\": { \"at\": 250 } } ]", "setPieces[0].trigger", "missing")]
    [InlineData("[ { \"kind\": \"ufo\" } ]", "setPieces[0].kind", "not one of")]
    [InlineData("[ { \"kind\": \"rock\", \"place\": { \"at\": 250 }, \"target\": { \"at\": 240 } } ]", "setPieces[0].trigger", "missing")]
    [InlineData("[ { \"kind\": \"rock\", \"trigger\": { \"at\": 150 }, \"place\": { \"at\": 250 } } ]", "setPieces[0].target", "missing")]
    [InlineData("[ { \"kind\": \"rock\", \"trigger\": { \"at\": 150 }, \"place\": { \"at\": 250, \"up\": 20 }, \"target\": { \"at\": 250 } } ]", "setPieces[0].target", "some distance")]
    [InlineData("[ { \"kind\": \"container\", \"trigger\": { \"at\": 9000 }, \"place\": { \"at\": 250 } } ]", "setPieces[0].trigger.at", "out of range")]
    [InlineData("[ { \"kind\": \"spikes\", \"trigger\": { \"at\": 100, \"size\": [1, 2] }, \"place\": { \"at\": 120 } } ]", "setPieces[0].trigger.size", "")]
    [InlineData("[ { \"kind\": \"helicopter\", \"trigger\": { \"at\": 100 } } ]", "setPieces[0].trigger", "takes no trigger")]
    [InlineData("[ { \"kind\": \"helicopter\", \"heigth\": 30 } ]", "setPieces[0].heigth", "unknown field")]
    [InlineData("[ { \"kind\": \"police\" } ]", "setPieces[0].place", "missing")]
    [InlineData("[ { \"kind\": \"airliner\", \"trigger\": { \"at\": 100 }, \"place\": { \"at\": 120, \"offset\": 40 } } ]", "setPieces[0].flyTrigger", "missing")]
    public void A_bad_set_piece_field_is_named_in_the_one_error(string pieces, string field, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(With(pieces), "Broken.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void The_canyon_is_built_with_its_helicopter_rock_and_container()
    {
        using var w = new LevelWorld(2);
        // Compares the whole list in file order, so adding, removing or moving a canyon piece
        // means changing this line too.
        Assert.Equal(new[] { "helicopter", "rock", "container", "debris", "fallingObjects" }, w.Data.setPieces.Select(p => p.kind));
        var group = w.Build.setPieces.transform;
        Assert.NotNull(group.Find("Helicopter")!.GetComponent<Helicopterscript>());
        Assert.NotNull(group.Find("Hurled Rock")!.GetComponent<fallingandblast>());
        Assert.NotNull(group.Find("Falling Container")!.GetComponent<fallcotainer>());
    }

    [Fact]
    public void In_a_canyon_race_the_helicopter_leads_the_player_the_rock_is_thrown_and_the_container_drops()
    {
        using var host = new GameHost("Quillon Levels New 2", beforeSceneLoad: () => GameDataHandler.Selected_level = 2);
        Assert.True(host.RunUntil(() => SetPieceKit.PlayerCar != null, 10f), "no player car");
        var level = GameObject.FindObjectOfType<LevelInfo>()!;
        var group = level.build!.setPieces.transform;
        // The helicopter leaves its parent once it runs, as checked below. It may already be gone
        // from the group here, so the search falls back to the whole scene.
        var heli = group.GetComponentInChildren<Helicopterscript>(true) ?? GameObject.FindObjectOfType<Helicopterscript>()!;
        host.Frames(30);
        Assert.Same(heli, Helicopterscript.instance);
        Assert.Null(heli.transform.parent);
        Assert.True(heli.speed > 0f, "the helicopter is not flying");

        var car = SetPieceKit.PlayerBody!;
        // The piece's own position is its trigger. The car is kinematic while it is moved and is
        // then released 1 m above, to fall in and set off a real trigger entry.
        void Drop(string piece)
        {
            var at = group.Find(piece)!.position;
            car.isKinematic = true;
            car.position = at + Vec.Up * 1f;
            car.isKinematic = false;
        }

        var rock = group.Find("Hurled Rock")!.GetComponent<fallingandblast>()!;
        Drop("Hurled Rock");
        // The thrown rock exists only after the trigger fires, so its start position can be taken
        // only once this wait is over.
        Assert.True(host.RunUntil(() => rock.thrown != null, 2f), "entering the trigger threw no rock");
        var thrown = rock.thrown!;
        var start = thrown.transform.position;
        host.Seconds(1f);
        Assert.True(Vector3.Distance(start, thrown.transform.position) > 5f, "the rock did not fly");

        var container = group.Find("Falling Container")!.GetComponent<fallcotainer>()!;
        var box = container.conrigidbodies!;
        // The height is read while the box is still held in place, so the later drop is measured
        // from where it hung.
        float top = box.position.Y;
        Assert.True(box.isKinematic);
        Drop("Falling Container");
        Assert.True(host.RunUntil(() => !box.isKinematic, 2f), "the container was not released");
        Assert.True(container.blast!.activeSelf);
        host.Seconds(1.2f);
        // A free fall of 1.2 s would cover about 7 m. Asking for 2 m leaves room for the frames
        // before release and for an early landing.
        Assert.True(box.position.Y < top - 2f, $"the container fell only {top - box.position.Y} m");
        Assert.True(container.dusts!.activeSelf);
        host.AssertNoErrors();
    }
}
