using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

public sealed partial class LevelBuild
{
    /// <summary>"Traffic" (with its <see cref="TrafficController"/>), or null for a level without traffic.</summary>
    public GameObject? traffic;
}

/// <summary>
/// Builds a level's traffic:
/// <code>
/// Traffic          TrafficController (AIPlayers: Spawners, Path: Lanes)
///   Lanes          Lane n (or its name): Point1..n, each facing along the lane
///   Spawners       TrafficSpawner n: CreateTrafficVehicles on its lane, at its side, facing its way
/// </code>
/// The vehicles themselves appear when the spawners start.
/// </summary>
public static class LevelTraffic
{
    /// <summary>Metres a spawner stands from the lane line, on its own side (the vehicles' <c>Offsetvalue</c>).</summary>
    public const float SideOffset = 5f;

    static Mesh? _markerMesh;
    static Material? _markerMaterial;

    public static void Build(LevelBuild b)
    {
        var data = b.data;
        if (data.traffic.Count == 0) return;
        var root = b.traffic = new GameObject("Traffic", b.root.transform);
        var lanes = new GameObject("Lanes", root.transform);
        var spawners = new GameObject("Spawners", root.transform);
        var controller = root.AddComponent<TrafficController>();
        controller.AIPlayers = spawners;
        controller.Path = lanes;

        int n = 0;
        for (int li = 0; li < data.traffic.Count; li++)
        {
            var lane = data.traffic[li];
            var points = LanePoints(b.track, lane);
            var laneGo = new GameObject(lane.name.Length > 0 ? lane.name : "Lane " + (li + 1), lanes.transform);
            for (int i = 0; i < points.Count; i++)
            {
                var p = new GameObject("Point" + (i + 1), laneGo.transform);
                p.transform.SetPositionAndRotation(points[i], Quat.LookRotation(Along(points, i), Vec.Up));
            }
            foreach (var s in lane.spawners)
            {
                var (pos, forward) = AlongLane(points, s.at);
                bool reverse = s.direction == "Reverse";
                if (reverse) forward = -forward;
                var heading = Quat.LookRotation(forward, Vec.Up);
                var go = new GameObject("TrafficSpawner " + ++n, spawners.transform);
                go.transform.SetPositionAndRotation(pos + heading.Rotate(Vec.Right) * SideOffset, heading);
                go.AddComponent<MeshFilter>().sharedMesh = _markerMesh ??= MeshBuilder.Cylinder(0.6f, 1.2f, 8, true, Axis.Y, 0f);
                go.AddComponent<MeshRenderer>().sharedMaterial = _markerMaterial ??= new Material("Traffic Spawner Marker", new Color(1f, 0.55f, 0.1f), ShaderKind.Unlit);
                var spawner = go.AddComponent<CreateTrafficVehicles>();
                spawner.Waypointcontainer = laneGo.transform;
                spawner.Currentdirection = reverse ? CreateTrafficVehicles.Direction.Reverse : CreateTrafficVehicles.Direction.Straight;
                spawner.Checkisnightmode = s.night;
            }
        }
    }

    /// <summary>The lane's points: the given ones, or the stretch of road sampled every <c>spacing</c> metres (its end included).</summary>
    public static List<Vector3> LanePoints(LevelTrack track, TrafficLaneData lane)
    {
        if (lane.points is { } given) return new List<Vector3>(given);
        var list = new List<Vector3>();
        int steps = Math.Max(2, (int)MathF.Round(lane.length / lane.spacing));
        for (int i = 0; i <= steps; i++)
        {
            float s = lane.from + lane.length * i / steps;
            list.Add(track.SurfacePoint(s, lane.offset) + Vec.Up * lane.up);
        }
        return list;
    }

    static Vector3 Along(List<Vector3> pts, int i)
    {
        var d = i + 1 < pts.Count ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
        d.Y = 0f;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vec.Forward;
    }

    /// <summary>The point a distance along the lane line and the lane's flat direction there.</summary>
    static (Vector3 position, Vector3 forward) AlongLane(List<Vector3> pts, float at)
    {
        float left = at;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            float len = Vector3.Distance(pts[i], pts[i + 1]);
            if (left <= len || i + 2 == pts.Count)
                return (Vector3.Lerp(pts[i], pts[i + 1], len > 0f ? Mathx.Clamp01(left / len) : 0f), Along(pts, i));
            left -= len;
        }
        return (pts[0], Along(pts, 0));
    }
}
