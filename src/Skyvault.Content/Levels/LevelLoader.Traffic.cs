/*
 * Reads one traffic lane, given either as world points or as a stretch of the road, together with
 * its spawners. ReadTrafficLane works out the lane's length in whichever form was given, then
 * passes it to ReadTrafficSpawner as the upper limit for a spawner's position. The road and its
 * gaps must have been read before.
 */
using System.Numerics;

namespace Skyvault.Content.Levels;

public static partial class LevelLoader
{
    public static readonly string[] TrafficDirections = { "Straight", "Reverse" };

    sealed partial class Reader
    {
        TrafficLaneData ReadTrafficLane(JObj o)
        {
            var lane = new TrafficLaneData { name = o.Str("name", "") };
            bool stretch = o.Has("from") || o.Has("to");
            if (stretch && o.Has("points")) throw o.FailAt("points", "give either \"points\" or a stretch of the road (\"from\", \"to\"), not both");
            if (o.Has("points"))
            {
                lane.points = o.List("points", p => { var v = p.Vec3("position", -20000f, 20000f); p.End(); return v; });
                if (lane.points.Count < 3) throw o.FailAt("points", $"{lane.points.Count} lane points, at least 3 needed");
                for (int i = 1; i < lane.points.Count; i++)
                {
                    // A point lane's length is the sum of its straight legs, so one distance
                    // serves both the 1 m minimum and the total.
                    float d = Vector3.Distance(lane.points[i], lane.points[i - 1]);
                    if (d < 1f) throw o.Fail($"{o.PathOf("points")}[{i}]", $"at the same place as points[{i - 1}] (lane points must be at least 1 m apart)");
                    lane.length += d;
                }
            }
            else
            {
                if (!stretch) throw o.FailAt("from", "missing (give \"from\" and \"to\", a stretch of the road, or \"points\")");
                lane.from = Distance(o, "from");
                lane.to = Distance(o, "to");
                lane.offset = o.Float("offset", -300f, 300f, 0f);
                lane.spacing = o.Float("spacing", 4f, 100f, 20f);
                lane.up = o.Float("up", 0f, 10f, 0.5f);
                if (lane.to <= lane.from) throw o.FailAt("to", $"{JObj.Num(lane.to)} must be beyond from ({JObj.Num(lane.from)})");
                lane.length = lane.to - lane.from;
                // Three points need two full steps: at the default spacing of 20 m a lane from 100
                // to 139 m fails and one from 100 to 140 m passes.
                if (lane.length < 2f * lane.spacing)
                    throw o.FailAt("to", $"the lane is {JObj.Num(lane.length)} m long: with points every {JObj.Num(lane.spacing)} m it needs at least {JObj.Num(2f * lane.spacing)} m (3 points)");
                // The lane must keep 2 m clear of a gap on both sides: with a gap from 200 to 210
                // m it may end at 198 m or begin at 212 m.
                foreach (var g in _gaps)
                    if (lane.to > g.from - 2f && lane.from < g.to + 2f)
                        throw o.FailAt("to", $"the lane ({JObj.Num(lane.from)} to {JObj.Num(lane.to)} m) crosses the road gap of {g.path} ({JObj.Num(g.from)} to {JObj.Num(g.to)} m)");
            }
            // Read after both branches, since the callback needs the finished length.
            lane.spawners = o.List("spawners", s => ReadTrafficSpawner(s, lane.length), required: true);
            if (lane.spawners.Count == 0) throw o.FailAt("spawners", "empty; a lane needs at least one spawner");
            o.End();
            return lane;
        }

        static TrafficSpawnerData ReadTrafficSpawner(JObj o, float laneLength)
        {
            var s = new TrafficSpawnerData
            {
                at = o.Float("at", 0f, laneLength),
                direction = o.Word("direction", TrafficDirections, "Straight"),
                night = o.Bool("night", false),
            };
            o.End();
            return s;
        }
    }
}
