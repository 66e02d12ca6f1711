/*
 * Reads one entry of the level's set pieces and checks it. ReadSetPiece takes the kind first,
 * hands scenery kinds to ReadScenery, and for the rest settles name, trigger and place before the
 * kind's own fields; physics kinds get theirs from ReadPhysicsPiece. Checks between two placements
 * follow once the object is closed, through PoseOf, which needs the spline built by ReadRoad.
 */
using System.Numerics;

namespace Skyvault.Content.Levels;

public static partial class LevelLoader
{
    /// <summary>
    /// A kind added here without further changes is accepted, but it reads no fields of its own,
    /// takes no trigger and gets the default name "Airliner".
    /// </summary>
    public static readonly string[] SetPieceKinds = new[] { "helicopter", "drone", "rock", "container", "spikes", "police", "airliner", "explosion", "bridge",
        "parabola", "fallingObjects", "debris", "crates", "movingTraffic", "movingVehicle" }.Concat(SceneryKinds).ToArray();

    sealed partial class Reader
    {
        SetPieceData ReadSetPiece(JObj o)
        {
            var p = new SetPieceData { kind = o.Word("kind", SetPieceKinds) };
            if (SceneryKinds.Contains(p.kind)) return ReadScenery(o, p);
            // PhysicsPieceName gives null for a kind that is not its own, which lets the second
            // switch decide.
            p.name = o.Str("name", PhysicsPieceName(p.kind) ?? p.kind switch
            {
                "helicopter" => "Helicopter", "drone" => "Drone", "rock" => "Hurled Rock", "container" => "Falling Container",
                "spikes" => "Spikes", "police" => "Police Car", "explosion" => "Explosion", "bridge" => "Collapsing Bridge", _ => "Airliner",
            });
            bool flyer = p.kind is "helicopter" or "drone";
            bool triggered = p.kind is "rock" or "container" or "spikes" or "airliner" or "explosion" or "bridge" || PhysicsPieceTriggered(p.kind);
            if (triggered) p.trigger = ReadSetPieceTrigger(o.Obj("trigger"));
            else if (o.Has("trigger")) throw o.FailAt("trigger", $"a {p.kind} runs by itself and takes no trigger");
            // The airliner takes two triggers, and both have to be given.
            if (p.kind == "airliner") p.flyTrigger = ReadSetPieceTrigger(o.Obj("flyTrigger"));
            if (!flyer) p.place = ReadSubPlacement(o, "place");
            switch (p.kind)
            {
                case "helicopter":
                case "drone":
                    p.followSpeed = o.Float("followSpeed", 0.1f, 10f, 1.15f);
                    p.height = o.Float("height", p.kind == "drone" ? 2f : 5f, 500f, p.kind == "drone" ? 12f : 40f);
                    p.checkDistance = o.Float("checkDistance", 10f, 5000f, 150f);
                    p.animType = o.Int("animType", 0, 9, 1);
                    break;
                case "rock":
                    p.target = ReadSubPlacement(o, "target");
                    p.scale = o.Float("scale", 0.2f, 10f, 1.5f);
                    p.mass = o.Float("mass", 1f, 100000f, 800f);
                    break;
                case "container":
                    p.mass = o.Float("mass", 1f, 100000f, 2500f);
                    break;
                case "police":
                    p.siren = o.Bool("siren", true);
                    break;
                case "airliner":
                    p.speed = o.Float("speed", 0.01f, 5f, 0.15f);
                    break;
                case "explosion":
                    p.fire = o.Bool("fire", false);
                    p.playerOnly = o.Bool("playerOnly", false);
                    break;
                case "bridge":
                    p.span = o.Float("span", 6f, 80f, 24f);
                    p.pieces = o.Int("pieces", 2, 16, 6);
                    p.mass = o.Float("mass", 1f, 100000f, 400f);
                    break;
                case "parabola" or "fallingObjects" or "debris" or "crates" or "movingTraffic" or "movingVehicle": ReadPhysicsPiece(o, p); break;
            }
            o.End();
            // Runs after the kind's fields are read because it compares them: the parabola's two
            // placements, and its duration times its fps.
            CheckPhysicsPiece(o, p);
            if (p.kind == "rock")
            {
                // Height is left out of the distance: a target 30 m below the start but only 0.5 m
                // away on the ground is refused, while the parabola's check counts height.
                var (from, _) = PoseOf(p.place);
                var (to, _) = PoseOf(p.target);
                if (new Vector2(to.X - from.X, to.Z - from.Z).Length() < 1f)
                    throw o.FailAt("target", "is straight below or above the throw's start; a rock needs some distance to fly");
            }
            return p;
        }

        /// <summary>
        /// A zero size means that none was given; a size from the file has to lie within 0.1 to
        /// 2000.
        /// </summary>
        SetPieceTriggerData ReadSetPieceTrigger(JObj o)
        {
            var t = new SetPieceTriggerData { place = ReadPlacement(o), size = o.Vec3OrNull("size", 0.1f, 2000f) ?? Vector3.Zero };
            o.End();
            return t;
        }

        /// <summary>A placement given as its own object ({ "at": ... } or { "position": [...] }).</summary>
        Placement ReadSubPlacement(JObj o, string key)
        {
            // The sub-object is closed here because ReadPlacement leaves End to its caller.
            var sub = o.Obj(key);
            var p = ReadPlacement(sub);
            sub.End();
            return p;
        }

        /// <summary>The world point of a placement, for checks at read time.</summary>
        (Vector3 position, float yaw) PoseOf(Placement p)
        {
            // A road placement becomes the sampled road point, moved by offset along the road's
            // right and by up along its up vector. The yaw is handed back as stored, without the
            // road's heading added.
            if (!p.onRoad) return (p.position, p.yaw);
            var f = _spline.Sample(p.at);
            return (f.position + f.right * p.offset + f.up * p.up, p.yaw);
        }
    }
}
