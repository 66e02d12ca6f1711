using System.Globalization;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

/// <summary>What a level will cost once built, counted from its validated data before anything is made.</summary>
/// <param name="Objects">Scene objects the level makes (props one each, road pieces, route nodes, triggers ...).</param>
/// <param name="Triangles">Triangles of everything it draws at full detail, before merging.</param>
/// <param name="Parts">The same by field of the file ("road", "terrain", "props", "setPieces" ...; "" for the level's frame).</param>
public readonly record struct LevelCost(int Objects, long Triangles, IReadOnlyList<LevelCostPart> Parts);

/// <summary>One field's share of a <see cref="LevelCost"/>; <see cref="Entries"/> is -1 for a field that is no list.</summary>
public readonly record struct LevelCostPart(string Field, int Entries, long Objects, long Triangles);

public static partial class LevelLoader
{
    // Every entry passing its own limits is not enough: 400 entries of 5,000 trees each pass them all and
    // would take tens of gigabytes once merged. The biggest shipped level makes about 1,100 objects and
    // 140,000 triangles; these leave room for levels about seven times as rich (one at the triangle budget
    // takes some 300 MB) and stop a file long before it could hang the load or run the machine out of memory.
    /// <summary>The most scene objects a level may make.</summary>
    public const int MaxObjects = 8_000;
    /// <summary>The most triangles a level may draw (full detail, before merging).</summary>
    public const int MaxTriangles = 1_000_000;

    /// <summary>Triangles of each prop kind at full detail (its largest variant; a building is a box without a floor).</summary>
    static readonly Dictionary<string, int> PropTriangles = new(StringComparer.Ordinal)
    {
        ["tree"] = 206, ["pine"] = 81, ["rock"] = 80, ["cactus"] = 100, ["building"] = 10, ["lamp"] = 36,
        ["billboard"] = 38, ["cloud"] = 630, ["mesa"] = 90,
    };

    // Stand-ins for the entries whose cost does not grow with a number in the file: a set piece is a
    // model or two with its triggers, a traffic spawner a van of its own once the race starts.
    const int SetPieceObjects = 30, SetPieceTriangles = 2_000;
    const int SpawnerObjects = 12, SpawnerTriangles = 1_500;
    const int EntryTriangles = 40;

    /// <summary>Counts what a validated level will make (see <see cref="LevelCost"/>).</summary>
    public static LevelCost CostOf(LevelData d) => CostOf(d, Array.Empty<(string, int)>());

    /// <summary>The fields whose entries <see cref="CostOf(LevelData)"/> counts by what they hold.</summary>
    static readonly HashSet<string> CountedLists = new(StringComparer.Ordinal)
    {
        "ramps", "gaps", "walls", "obstacles", "checkpoints", "triggers", "boostPads", "nitroPickups", "brakeZones",
        "slowMotion", "props", "setPieces", "traffic",
    };

    /// <summary>With the file's top-level lists: one that the count does not know yet costs as a set piece an entry.</summary>
    static LevelCost CostOf(LevelData d, IEnumerable<(string key, int count)> fileLists)
    {
        ArgumentNullException.ThrowIfNull(d);
        var parts = new List<LevelCostPart>();
        void Add(string field, int entries, double objects, double triangles) =>
            parts.Add(new LevelCostPart(field, entries, (long)Math.Ceiling(objects), (long)Math.Ceiling(triangles)));
        float length = d.roadLength;
        var road = d.road;

        // The road: pieces of RoadMesher.PieceLength, a ring every sampleSpacing, two triangles per profile segment and ring.
        int segments = 1 + (road.kerbWidth > 0 ? 2 : 0) + (road.shoulderWidth > 0 ? 2 : 0) + (road.thickness > 0 ? 3 : 0);
        double rings = Math.Ceiling(length / road.sampleSpacing);
        double sidesOfRoad = SideCount(road.rails) * 7.0 + SideCount(road.walls) * 3.5;
        Add("road", -1, 1 + Math.Ceiling(length / RoadMesher.PieceLength) * (1 + SideCount(road.rails) * 2 + SideCount(road.walls)),
            rings * segments * 2 + length * sidesOfRoad);

        if (d.terrain is { } t)
        {
            double cells = Math.Ceiling(t.size / t.cell);
            Add("terrain", -1, 4 + Math.Ceiling(cells * cells / 1024.0), cells * cells * 2 + 72);
        }
        if (d.clouds is not null) Add("clouds", -1, 3, 32);

        Add("ramps", d.ramps.Count, d.ramps.Sum(r => r.landing is null ? 1 : 2), d.ramps.Sum(r => r.landing is null ? 12 : 24));
        Add("gaps", d.gaps.Count, d.gaps.Count, 0);
        // A wall along the road is a few triangles a metre on each side (a rail with its posts about twice as many).
        Add("walls", d.walls.Count,
            d.walls.Sum(w => w.alongRoad ? Math.Ceiling((w.to - w.from) / RoadMesher.PieceLength) * SideCount(w.side) * (w.kind == "rail" ? 2 : 1) : 1),
            d.walls.Sum(w => w.alongRoad ? (w.to - w.from) * SideCount(w.side) * (w.kind == "rail" ? 7.0 : 3.5) : 12));
        Add("obstacles", d.obstacles.Count, d.obstacles.Count, d.obstacles.Count * EntryTriangles);
        double nodes = d.route.nodes?.Count ?? Math.Ceiling(length / d.route.spacing);
        Add("route", -1, 1 + nodes, 0);
        Add("grid", -1, 1 + d.grid.slots, d.grid.slots * 36);
        Add("checkpoints", d.checkpoints.Count, d.checkpoints.Count * 2, d.checkpoints.Count * EntryTriangles);
        Add("triggers", d.triggers.Count, d.triggers.Sum(x => 1 + x.children.Count), 0);
        Add("boostPads", d.boostPads.Count, d.boostPads.Count * 2, d.boostPads.Count * EntryTriangles);
        Add("nitroPickups", d.nitroPickups.Count, d.nitroPickups.Count * 2, d.nitroPickups.Count * EntryTriangles);
        Add("brakeZones", d.brakeZones.Count, d.brakeZones.Count, 0);
        Add("slowMotion", d.slowMotion.Count, d.slowMotion.Count, 0);
        Add("intro", d.introPaths.Count, d.introPaths.Sum(p => 1 + p.points.Count), 0);

        // Props: one object each; a row places one every "every" metres on each of its sides.
        double propObjects = 0, propTriangles = 0;
        foreach (var p in d.props)
        {
            double n = p.mode switch
            {
                "scatter" => p.count,
                "row" => (Math.Floor((Math.Min(p.to, length) - p.from) / p.every) + 1) * SideCount(p.side),
                _ => 1,
            };
            // A lit lamp also lays a pool of light on the road.
            propObjects += n * (p.kind == "lamp" && p.lit ? 2 : 1);
            propTriangles += n * (PropTriangles.TryGetValue(p.kind, out var tris) ? tris : 100);
        }
        Add("props", d.props.Count, propObjects, propTriangles);

        // Counted by entry, whatever their kind.
        Add("setPieces", d.setPieces.Count, 1 + d.setPieces.Count * SetPieceObjects, d.setPieces.Count * SetPieceTriangles);
        int spawners = d.traffic.Sum(l => l.spawners.Count);
        double lanePoints = d.traffic.Sum(l => l.points?.Count ?? Math.Floor((l.to - l.from) / l.spacing) + 1);
        Add("traffic", d.traffic.Count, (d.traffic.Count > 0 ? 3 : 0) + d.traffic.Count + lanePoints + spawners * SpawnerObjects, spawners * SpawnerTriangles);

        foreach (var (key, count) in fileLists)
            if (!CountedLists.Contains(key) && count > 0) Add(key, count, count * SetPieceObjects, count * SetPieceTriangles);

        // The level's frame: Level, Track, the groups, the finish with its banner, markings, sun, camera.
        Add("", -1, 60, 600);

        long objects = parts.Sum(p => p.Objects), triangles = parts.Sum(p => p.Triangles);
        return new LevelCost((int)Math.Min(int.MaxValue, objects), triangles, parts);
    }

    static int SideCount(string side) => side switch { "both" => 2, "left" or "right" => 1, _ => 0 };

    static string Thousands(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Rejects a level that would make more than <see cref="MaxObjects"/> objects or draw more than <see cref="MaxTriangles"/> triangles, naming the field that costs most.</summary>
    static void CheckBudget(LevelData d, JObj root)
    {
        var cost = CostOf(d, root.ArrayLengths());
        if (cost.Objects > MaxObjects)
            throw Over(root, cost, cost.Parts.Where(p => p.Field.Length > 0).MaxBy(p => p.Objects), "objects", cost.Objects, p => p.Objects, MaxObjects);
        if (cost.Triangles > MaxTriangles)
            throw Over(root, cost, cost.Parts.Where(p => p.Field.Length > 0).MaxBy(p => p.Triangles), "triangles", cost.Triangles, p => p.Triangles, MaxTriangles);
    }

    static LevelFormatException Over(JObj root, LevelCost cost, LevelCostPart worst, string what, long total, Func<LevelCostPart, long> of, int max)
    {
        string entries = worst.Entries == 1 ? "1 entry makes" : $"{Thousands(worst.Entries)} entries make";
        string who = worst.Entries >= 0 ? $"{entries} about {Thousands(of(worst))} {what}" : $"about {Thousands(of(worst))} {what}";
        return root.Fail(worst.Field, $"{who} of the level's {Thousands(total)}; a level may have at most {Thousands(max)} {what}");
    }

    /// <summary>
    /// Before any entry is read: a file whose lists alone hold more entries than a level may have objects
    /// is refused at once, so a file of hundreds of thousands of entries costs no more than its parse.
    /// </summary>
    static void CheckEntryCount(JObj root)
    {
        var lists = root.ArrayLengths().ToList();
        long entries = lists.Sum(l => (long)l.count);
        if (entries <= MaxObjects) return;
        var (key, count) = lists.MaxBy(l => l.count);
        throw root.FailAt(key, $"{Thousands(count)} entries ({Thousands(entries)} in all the file's lists); a level may have at most {Thousands(MaxObjects)} objects");
    }

    /// <summary>The race types a level can be raced as: the one it names, or else its own type and every ramp mode's.</summary>
    public static IReadOnlyList<RaceManager.RaceType> RaceTypesOf(LevelData d)
    {
        if (d.race.raceType.Length > 0) return new[] { Enum.Parse<RaceManager.RaceType>(d.race.raceType) };
        var types = new List<RaceManager.RaceType>();
        if (RaceManager.RaceTypeOfLevelSetup(Enum.Parse<Leveldata_Ingame.M_RaceType>(d.race.type)) is { } own) types.Add(own);
        // Every level shows on the level page of each ramp mode, and the chosen mode decides its race.
        foreach (var mode in RampModes)
            if (RaceManager.RaceTypeOfRampMode(mode) is { } m && !types.Contains(m)) types.Add(m);
        return types;
    }

    /// <summary>The ramp menu's modes ("SelectedMode").</summary>
    public static readonly string[] RampModes = { "Zephyrun", "SpeedTrap", "Checkpoint" };

    /// <summary>
    /// A race that counts checkpoints of a type needs at least one of them: without a time checkpoint a
    /// checkpoint race never ends, and without a speed trap a speed-trap race cannot be won.
    /// </summary>
    static void CheckRaceGates(LevelData d, JObj root)
    {
        var missing = RaceTypesOf(d)
            .Select(t => (type: t, gate: RaceRules.For(t).CountedCheckpoints))
            .Where(x => x.gate is { } g && !d.checkpoints.Any(c => c.type == g.ToString()))
            .OrderBy(x => x.gate == CheckpointType.Speedtrap)
            .ToList();
        if (missing.Count == 0) return;
        static string Thing(CheckpointType? g) => g == CheckpointType.Speedtrap ? "speed trap (type \"Speedtrap\")" : "time checkpoint (type \"TimeCheckpoint\")";
        string what = string.Join(" nor ", missing.Select(m => Thing(m.gate)));
        string why;
        if (d.race.raceType.Length > 0) why = $"the level's race type {missing[0].type} (race.raceType) counts them";
        else
        {
            var modes = missing.Select(m => $"\"{RampModes.First(r => RaceManager.RaceTypeOfRampMode(r) == m.type)}\"").ToList();
            why = $"the level can be raced in the ramp mode{(modes.Count > 1 ? "s" : "")} {string.Join(" and ", modes)}, which count{(modes.Count > 1 ? "" : "s")} them (or give race.raceType)";
        }
        throw root.Fail("checkpoints", $"no {what}; {why}, so at least one {(missing.Count > 1 ? "of each " : "")}is needed");
    }
}

