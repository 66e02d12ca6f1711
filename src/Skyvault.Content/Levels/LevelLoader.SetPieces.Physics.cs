using System.Numerics;

namespace Skyvault.Content.Levels;

public static partial class LevelLoader
{
    /// <summary>The words a falling-objects piece may drop.</summary>
    public static readonly string[] FallingItems = { "crate", "barrel", "log" };

    /// <summary>The scene name a physics piece gets without a "name"; null for the other kinds.</summary>
    static string? PhysicsPieceName(string kind) => kind switch
    {
        "parabola" => "Stunt Van",
        "fallingObjects" => "Falling Objects",
        "debris" => "Debris",
        "crates" => "Crates",
        "movingTraffic" => "Moving Truck",
        "movingVehicle" => "Idling Vehicle",
        _ => null,
    };

    /// <summary>The physics pieces that wait for the player in a trigger of their own placing (debris is its own trigger).</summary>
    static bool PhysicsPieceTriggered(string kind) => kind is "parabola" or "fallingObjects" or "movingTraffic";

    sealed partial class Reader
    {
        void ReadPhysicsPiece(JObj o, SetPieceData p)
        {
            switch (p.kind)
            {
                case "parabola":
                    p.target = ReadSubPlacement(o, "target");
                    p.height = o.Float("height", -200f, 500f, 25f);
                    p.speed = o.Float("speed", 1f, 500f, 60f);
                    p.duration = o.Float("duration", 0.1f, 30f, 2f);
                    p.fps = o.Int("fps", 1, 120, 30);
                    break;
                case "fallingObjects":
                    p.count = o.Int("count", 1, 24, 6);
                    p.item = o.Word("item", FallingItems, "crate");
                    p.mass = o.Float("mass", 1f, 5000f, p.item == "log" ? 150f : 40f);
                    break;
                case "debris":
                    p.count = o.Int("count", 1, 40, 12);
                    p.mass = o.Float("mass", 0.5f, 500f, 8f);
                    break;
                case "crates":
                    p.count = o.Int("count", 1, 20, 5);
                    p.mass = o.Float("mass", 0.5f, 500f, 12f);
                    break;
                case "movingTraffic":
                    p.distance = o.Float("distance", 1f, 2000f, 60f);
                    p.seconds = o.Float("seconds", 0.5f, 120f, 6f);
                    break;
                case "movingVehicle":
                    p.mass = o.Float("mass", 50f, 20000f, 900f);
                    break;
            }
        }

        /// <summary>What a physics piece needs beyond its fields' ranges, checked once the entry is read.</summary>
        void CheckPhysicsPiece(JObj o, SetPieceData p)
        {
            if (p.kind == "parabola")
            {
                var (from, _) = PoseOf(p.place);
                var (to, _) = PoseOf(p.target);
                if (Vector3.Distance(from, to) < 2f) throw o.FailAt("target", "is where the van starts; a lob needs somewhere to go");
                if (p.duration * p.fps > 3000f) throw o.FailAt("fps", $"{p.duration} s at {p.fps} a second is over 3000 points on the path");
            }
        }
    }
}
