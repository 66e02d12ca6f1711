using System.Globalization;
using System.Numerics;
using System.Text;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Hosting;

/// <summary>
/// The --record-route tool: while a level is driven (by hand or --autodrive) a node is dropped every
/// <see cref="Spacing"/> metres of the player's car, on the road surface plus the route's usual half metre,
/// and the lap is written as the "route" section a level file takes, ready to paste. Recording starts
/// with the race and ends when the car is back at its first node (a circuit, given up to
/// <see cref="AfterRaceSeconds"/> past the finish), the race ends, the level is left or the run ends. No node is dropped while the car is in the air or over a ramp: a respawn there
/// would put the car into a trench or onto a slope.
/// </summary>
public sealed class RouteRecorder : Behaviour
{
    /// <summary>The file asked for, or null when no recording was asked.</summary>
    public static string? File { get; private set; }
    public static float Spacing { get; private set; } = DefaultSpacing;
    public const float DefaultSpacing = 20f;
    /// <summary>Height of a node above the road surface (the level files' route default).</summary>
    public const float NodeHeight = 0.5f;
    /// <summary>The longest a circuit's recording runs on past the race's end to close the lap.</summary>
    public const float AfterRaceSeconds = 15f;

    /// <summary>The nodes of the current recording, in driving order.</summary>
    public readonly List<Vector3> Nodes = new();
    /// <summary>True once this level's lap has been written (or given up on).</summary>
    public bool Done { get; private set; }
    float _driven, _afterRace;
    Vector3 _lastCarPos;
    bool _hasLastPos;

    /// <summary>Arms the tool for this run (from the options); every level scene loaded afterwards records.</summary>
    public static void Begin(GameOptions o)
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        File = o.RecordRouteFile;
        Spacing = o.RecordRouteSpacing ?? DefaultSpacing;
        if (File is null) return;
        SceneManager.sceneLoaded += OnSceneLoaded;
        Log.Info($"Route recording: a node every {Spacing.ToString("0.##", CultureInfo.InvariantCulture)} m into {File}");
    }

    /// <summary>The run's end: writes what the live recorder has and disarms the tool.</summary>
    public static void End()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (File is not null && GameObject.FindObjectOfType<RouteRecorder>(true) is { } live) live.Finish("the run ended");
        File = null;
    }

    static void OnSceneLoaded(Scene scene)
    {
        if (!scene.name.StartsWith(Levels.LevelCatalog.ScenePrefix, StringComparison.Ordinal)) return;
        new GameObject("RouteRecorder").AddComponent<RouteRecorder>();
    }

    public override void Update()
    {
        if (Done || File is null) return;
        var rm = RaceManager.instance;
        // A race records from its start; a level without one (drive-only) from the first frame.
        if (rm != null && !rm.raceStarted) return;
        var car = Car(rm);
        if (car == null) return;
        var pos = car.transform.position;
        if (_hasLastPos) _driven += Vector3.Distance(pos, _lastCarPos);
        _lastCarPos = pos;
        _hasLastPos = true;

        if (Nodes.Count > 2 && _driven > MathF.Max(200f, 6f * Spacing) && Flat(pos - Nodes[0]) < 0.75f * Spacing)
        {
            // Back where it started: a circuit's lap is closed. A last node almost on the first would double it.
            if (Flat(Nodes[^1] - Nodes[0]) < 0.5f * Spacing) Nodes.RemoveAt(Nodes.Count - 1);
            Finish("the lap closed");
            return;
        }
        if (rm != null && rm.raceCompleted)
        {
            // A circuit's finish lies behind the grid, short of the first node: a car still rolling gets a
            // little longer to close the lap, so the route does not end in a long gap.
            bool circuit = Levels.LevelInfo.Current is { data.road.closed: true };
            _afterRace += Time.deltaTime;
            if (!circuit || _afterRace > AfterRaceSeconds || MathF.Abs(car.speed) < 5f) { Finish("the race ended"); return; }
        }

        if (Nodes.Count > 0 && Vector3.Distance(Nodes[^1], pos) < Spacing) return;
        if (car.wheelsGrounded < 2) return;
        if (!Physics.Raycast(pos + Vec.Up, Vec.Down, out var hit, 4f, 1 << Physics.GroundLayer, QueryTriggerInteraction.Ignore)) return;
        if (hit.collider.transform.parent is { } p && p.gameObject.name == "Ramps") return;
        Nodes.Add(hit.point + Vec.Up * NodeHeight);
    }

    public override void OnDestroy() => Finish("the level was left");

    static CarController? Car(RaceManager? rm)
    {
        if (rm != null && rm.player && rm.player!.GetComponent<CarController>() is { } mine) return mine;
        return CarController.MainCar;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Writes the recording once; later calls do nothing.</summary>
    public void Finish(string why)
    {
        if (Done || File is not { } file) return;
        Done = true;
        if (Nodes.Count < 2)
        {
            Log.Warning($"Route recording: {why} with {Nodes.Count} node(s); a route needs at least 2, nothing written to {file}");
            return;
        }
        try
        {
            WriteDurably(file, ToJson(Nodes));
            float length = 0f;
            for (int i = 1; i < Nodes.Count; i++) length += Vector3.Distance(Nodes[i - 1], Nodes[i]);
            Log.Info($"Route recording: {why}; {Nodes.Count} nodes over {length:0} m written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Route recording: cannot write {file}: {e.Message}");
        }
    }

    /// <summary>The "route" section of a level file with these nodes, one node a line.</summary>
    public static string ToJson(IReadOnlyList<Vector3> nodes)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"route\": { \"nodes\": [\n");
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            sb.Append("    { \"position\": [").Append(Num(n.X)).Append(", ").Append(Num(n.Y)).Append(", ").Append(Num(n.Z)).Append("] }");
            sb.Append(i + 1 < nodes.Count ? ",\n" : "\n");
        }
        sb.Append("  ] }\n}\n");
        return sb.ToString();
    }

    static string Num(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    // A half-written file must never stand in for a route: write beside it, then swap it in.
    static void WriteDurably(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var tmp = full + ".tmp";
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            System.IO.File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { if (System.IO.File.Exists(tmp)) System.IO.File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
