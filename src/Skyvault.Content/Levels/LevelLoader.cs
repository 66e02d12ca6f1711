/*
 * Parses level JSON and copies it field by field into one LevelData, stopping at the first broken
 * rule. Load parses the text and hands its root to a Reader, whose Read walks the sections in a
 * fixed order; TryLoad wraps Load for callers that want a message. The Reader's methods share the
 * spline, the road length and the list of road gaps, so ReadRoad runs first, then grid, ramps and
 * gaps, then whatever is checked against them. A section reader fetches its fields, calls End on
 * its object, and usually compares the fields with each other afterwards.
 */
using System.Numerics;
using System.Text.Json;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

/// <summary>
/// Reads a level file into a validated <see cref="LevelData"/> and builds its scene objects. A file is
/// either good as a whole or rejected with one <see cref="LevelFormatException"/> naming the file and the
/// field; nothing half-read ever reaches the builder.
/// </summary>
public static partial class LevelLoader
{
    public static readonly string[] Themes = { "hills", "canyon", "snow", "city", "sky" };
    /// <summary>
    /// Words for the race's "type". The separate "raceType" field is checked against
    /// NamedRaceTypes, which is built from the race controller's enum.
    /// </summary>
    public static readonly string[] RaceTypes = { "circuit", "timechallenege", "speedtrap", "checkpoint", "collectobj" };
    public static readonly string[] Sides = { "left", "right", "both" };
    /// <summary>
    /// For the road's own rails and walls, where "none" is a choice. Sides lacks it, because a wall
    /// or a row of props that is listed has to stand somewhere.
    /// </summary>
    public static readonly string[] EdgeChoices = { "none", "left", "right", "both" };
    public static readonly string[] TerrainTextures = { "grass", "sand", "snow", "dirt", "concrete" };
    public static readonly string[] ObstacleKinds = { "box", "barrel", "cone" };
    public static readonly string[] PropKinds = { "tree", "pine", "rock", "cactus", "building", "lamp", "billboard", "cloud", "mesa" };
    public static readonly string[] CheckpointTypes = { "TimeCheckpoint", "Speedtrap" };

    /// <summary>
    /// The tags a level object may carry: the ones the race, the AI and the effects react to. A tag outside
    /// this list is almost always a typo ("Finsh"), so it is rejected; add new reacting tags here.
    /// The cars' own tags ("Player", "Opponent", "AI") are not for level objects.
    /// </summary>
    public static readonly string[] Tags =
    {
        "Untagged", "Finish", "Obstacle", "obstacles", "Falling", "NitroTrigger", "500yards", "lcslowmotion",
        "Ground", "DesertGround", "lccars", "Respawn", "EditorOnly",
    };

    /// <summary>The most a jump's straight may turn (degrees, seen from above) from the ramp's foot to <see cref="JumpRunout"/> past its end.</summary>
    public const float MaxJumpTurn = 12f;
    /// <summary>Metres of straight road wanted past the end of a jump.</summary>
    public const float JumpRunout = 40f;

    /// <summary>
    /// Level files may hold comments and trailing commas. Nesting deeper than 32 makes the parser
    /// throw, and Load reports that as invalid JSON, like a syntax error.
    /// </summary>
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    /// <summary>
    /// Parses and validates a level file; throws <see cref="LevelFormatException"/> for the first problem found.
    /// With <paramref name="number"/> the level takes that number whatever its file says (a player's own
    /// level is numbered after the game's), and the file's "number" may be left out.
    /// </summary>
    public static LevelData Load(string json, string sourceName, int? number = null)
    {
        // A null text is a caller's mistake, not a bad level: it raises ArgumentNullException,
        // which TryLoad lets through.
        ArgumentNullException.ThrowIfNull(json);
        sourceName = string.IsNullOrEmpty(sourceName) ? "(level)" : sourceName;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            // A path such as "$.road.points" is cut to "road.points"; a bare "$" or no path at all
            // gives an empty field name.
            throw new LevelFormatException(sourceName, e.Path is { Length: > 1 } p ? p.TrimStart('$', '.') : "", $"not valid JSON{where}");
        }
        // JsonElement reads from the document's memory, so the whole read has to finish before the
        // document is disposed.
        using (doc)
        {
            var root = new JObj(doc.RootElement, "", sourceName);
            var d = new Reader(root, number).Read();
            root.End();
            d.source = sourceName;
            return d;
        }
    }

    /// <summary>Like <see cref="Load"/>, with the problem as a message instead of an exception.</summary>
    public static bool TryLoad(string json, string sourceName, out LevelData? data, out string? error, int? number = null)
    {
        // On success error is null, on failure data is. Only a LevelFormatException becomes a
        // message; other exceptions pass through to the caller.
        try { data = Load(json, sourceName, number); error = null; return true; }
        catch (LevelFormatException e) { data = null; error = e.Message; return false; }
    }

    /// <summary>Builds the level's scene objects (see <see cref="LevelBuilder"/>).</summary>
    public static LevelBuild Build(LevelData data) => LevelBuilder.Build(data);

    /// <summary>The reading of one file: the road first, so every later distance can be checked against its length.</summary>
    sealed partial class Reader
    {
        readonly JObj _root;
        readonly LevelData _d = new();
        /// <summary>
        /// Null until ReadRoad has built it. Road placements, jump checks and PoseOf sample it, so
        /// none of them can run earlier.
        /// </summary>
        RoadSpline _spline = null!;
        float _length;
        /// <summary>
        /// Stretches without road, in metres along it, from ramps with a gap and from "gaps"
        /// entries alike; path names the field for error messages. The list is complete once Read
        /// reaches CheckGaps, and InGap and the checks of tunnels and traffic lanes search it.
        /// </summary>
        readonly List<(float from, float to, string path)> _gaps = new();

        /// <summary>
        /// The number set by the caller, or null to take the file's.
        /// </summary>
        readonly int? _number;

        public Reader(JObj root, int? number) { _root = root; _number = number; }

        /// <summary>
        /// Serves checks that compare entries, where the offending entry's JObj is no longer at
        /// hand and only its path was kept.
        /// </summary>
        LevelFormatException Fail(string path, string problem) => _root.Fail(path, problem);

        /// <summary>
        /// Fills _d section by section, and the order matters. The road gives the length that
        /// limits distances; CheckGaps and ReadFinish need the grid; obstacles, checkpoints,
        /// finish, pickups, set pieces and traffic test themselves against _gaps. Moving one of
        /// those above the ramps or gaps would raise no error: its check would just pass against a
        /// list not yet filled.
        /// </summary>
        public LevelData Read()
        {
            var r = _root;
            CheckEntryCount(r);
            _d.name = r.Str("name");
            if (_number is { } given)
            {
                // The file's number is still read and range-checked when the caller's wins, so 0
                // or 101 fails either way.
                if (r.Has("number")) r.Int("number", 1, 100);
                _d.number = given;
            }
            else _d.number = r.Int("number", 1, 100);
            _d.theme = r.Word("theme", Themes, "hills");
            ReadRoad(r.Obj("road"));
            _d.race = ReadRace(r.ObjOrNull("race"));
            _d.environment = ReadEnvironment(r.ObjOrNull("environment"));
            _d.terrain = r.ObjOrNull("terrain") is { } t ? ReadTerrain(t) : null;
            _d.clouds = r.ObjOrNull("clouds") is { } c ? ReadClouds(c) : null;
            _d.grid = ReadGrid(r.ObjOrNull("grid"));
            _d.ramps = r.List("ramps", ReadRamp);
            _d.gaps = r.List("gaps", ReadGap);
            // Waits for both lists, because a ramp's gap and a "gaps" entry can overlap each
            // other.
            CheckGaps();
            _d.walls = r.List("walls", ReadWall);
            _d.obstacles = r.List("obstacles", ReadObstacle);
            _d.route = ReadRoute(r.ObjOrNull("route"));
            _d.checkpoints = r.List("checkpoints", ReadCheckpoint);
            _d.finish = ReadFinish(r.ObjOrNull("finish"));
            _d.triggers = r.List("triggers", ReadTrigger);
            _d.boostPads = r.List("boostPads", o => ReadPickup(o, "BoostPad"));
            _d.nitroPickups = r.List("nitroPickups", o => ReadPickup(o, "NitroPickup"));
            _d.brakeZones = r.List("brakeZones", ReadBrakeZone);
            _d.props = r.List("props", ReadProp);
            if (r.ObjOrNull("intro") is { } intro)
            {
                _d.introPaths = intro.List("paths", ReadIntroPath);
                intro.End();
            }
            _d.setPieces = r.List("setPieces", ReadSetPiece);
            _d.slowMotion = r.List("slowMotion", ReadSlowMotion);
            _d.traffic = r.List("traffic", ReadTrafficLane);
            _d.roadLength = _length;
            // These last two checks take the filled LevelData, so a new section has to be read
            // above them to be seen.
            CheckRaceGates(_d, r);
            CheckBudget(_d, r);
            return _d;
        }

        // ---------- road ----------

        void ReadRoad(JObj o)
        {
            // The road data is filled in place; the spline and the length are derived from it at
            // the end, after the points have passed their checks.
            var road = _d.road;
            road.closed = o.Bool("closed", false);
            road.width = o.Float("width", 4f, 60f, 14f);
            road.points = o.List("points", ReadPoint, required: true);
            if (road.points.Count < 3) throw o.FailAt("points", $"{road.points.Count} control points, at least 3 needed");
            // Only neighbours are compared, so a road may pass the same place twice, as a figure
            // of eight does.
            for (int i = 1; i < road.points.Count; i++)
                if (Vector3.Distance(road.points[i].position, road.points[i - 1].position) < 1f)
                    throw o.Fail($"{o.PathOf("points")}[{i}]", $"at the same place as points[{i - 1}] (control points must be at least 1 m apart)");
            // On a closed road the last and first points are neighbours too, so the 1 m minimum
            // also holds across the seam.
            if (road.closed && Vector3.Distance(road.points[^1].position, road.points[0].position) < 1f)
                throw o.Fail($"{o.PathOf("points")}[{road.points.Count - 1}]", "repeats the first point; a closed road joins its last point to its first by itself");
            road.lanes = o.Int("lanes", 1, 6, 2);
            // Leaving "kerbs" out means a width of 0, while an empty object gives the default 1 m.
            // The shoulder works alike, with 0 m against 2 m.
            if (o.ObjOrNull("kerbs") is { } k)
            {
                road.kerbWidth = k.Float("width", 0f, 4f, 1f);
                road.kerbHeight = k.Float("height", 0f, 0.5f, 0.08f);
                k.End();
            }
            else road.kerbWidth = 0f;
            if (o.ObjOrNull("shoulder") is { } s)
            {
                road.shoulderWidth = s.Float("width", 0f, 20f, 2f);
                road.shoulderDrop = s.Float("drop", 0f, 5f, 0.3f);
                s.End();
            }
            else road.shoulderWidth = 0f;
            road.thickness = o.Float("thickness", 0f, 20f, 0.6f);
            road.rails = o.Word("rails", EdgeChoices, "none");
            road.walls = o.Word("walls", EdgeChoices, "none");
            road.wallHeight = o.Float("wallHeight", 0.3f, 10f, 1.1f);
            road.sampleSpacing = o.Float("sampleSpacing", 0.5f, 10f, 2f);
            road.markingLength = o.Float("markingLength", 1f, 100f, 8f);
            road.color = o.Has("color") ? o.Color("color") : null;
            o.End();

            // A point width of 0 marks a point without its own, which then takes the road's width:
            // 14 m unless the file says otherwise.
            var pts = road.points.Select(p => new RoadPoint(p.position, p.width > 0 ? p.width : road.width, p.banking)).ToArray();
            _spline = new RoadSpline(pts, road.closed, road.width);
            _length = _spline.Length;
            // The minimum is tested on the length the spline reports, so it cannot move up to the
            // other point checks.
            if (_length < 200f) throw o.FailAt("points", $"the road is {JObj.Num(_length)} m long, at least 200 m needed");
        }

        /// <summary>
        /// The width's fallback of 0 lies outside the 4 to 60 range, so it cannot be confused with
        /// a width from the file; ReadRoad takes it as "use the road's width".
        /// </summary>
        RoadPointData ReadPoint(JObj o)
        {
            var p = new RoadPointData
            {
                position = new Vector3(o.Float("x", -20000f, 20000f), o.Float("y", -2000f, 5000f, 0f), o.Float("z", -20000f, 20000f)),
                width = o.Float("width", 4f, 60f, 0f),
                banking = o.Float("banking", -45f, 45f, 0f),
            };
            o.End();
            return p;
        }

        // ---------- distances and placements ----------

        float Distance(JObj o, string key) => o.Float(key, 0f, _length);
        /// <summary>
        /// Here the key may be left out. Both forms limit a given value to the road's length, so
        /// they are of no use before ReadRoad has set it.
        /// </summary>
        float Distance(JObj o, string key, float fallback) => o.Float(key, 0f, _length, fallback);

        /// <summary>
        /// Reads a placement from the keys of the object it is given, which may hold other fields
        /// too. It therefore does not call End: the caller does, after its own last read. "offset"
        /// and "up" are read only with "at", as they are relative to the road.
        /// </summary>
        Placement ReadPlacement(JObj o)
        {
            bool at = o.Has("at"), pos = o.Has("position");
            if (at && pos) throw o.FailAt("position", "give either \"at\" (distance along the road) or \"position\", not both");
            if (pos)
                return Placement.At(o.Vec3("position", -20000f, 20000f), o.Float("yaw", -360f, 360f, 0f));
            if (!at) throw o.FailAt("at", "missing (give \"at\", the distance along the road, or \"position\" [x, y, z])");
            return Placement.OnRoad(Distance(o, "at"), o.Float("offset", -300f, 300f, 0f), o.Float("up", -100f, 500f, 0f), o.Float("yaw", -360f, 360f, 0f));
        }

        // ---------- race and looks ----------

        /// <summary>The race controller's type names a level may ask for, "" for none.</summary>
        static readonly string[] NamedRaceTypes = new[] { "" }.Concat(Enum.GetNames<RaceManager.RaceType>()).ToArray();

        /// <summary>
        /// A missing "race" returns RaceSetupData as constructed, while a present one, even if
        /// empty, takes the fallbacks written here.
        /// </summary>
        static RaceSetupData ReadRace(JObj? o)
        {
            var r = new RaceSetupData();
            if (o is null) return r;
            r.type = o.Word("type", RaceTypes, "circuit");
            r.laps = o.Int("laps", 1, 1000, 1);
            r.opponents = o.Int("opponents", 0, 20, 5);
            r.aiMaxSpeed = o.Int("aiMaxSpeed", 0, 500, 120);
            r.playerSpeed = o.Int("playerSpeed", 0, 500, 140);
            r.speedTarget = o.Int("speedTarget", 0, 1000, 0);
            r.targetTime = o.Float("targetTime", 1f, 3600f, 60f);
            r.levelLengthDiv = o.Float("levelLengthDiv", 0.01f, 100000f, 50f);
            r.bonus = o.Bool("bonus", false);
            r.raceType = o.Word("raceType", NamedRaceTypes, "");
            r.bonusCoins = o.Int("bonusCoins", 0, 1_000_000, 0);
            r.aiCornering = o.Float("aiCornering", 0.3f, 1.5f, 1f);
            // The AI speeds start from aiMaxSpeed, and "aiSpeed" replaces them one by one: with
            // aiMaxSpeed 130 and only career 150 given, career is 150 while the five challenge and
            // five tournament speeds stay at 130.
            r.careerAiSpeed = r.aiMaxSpeed;
            r.challengeAiSpeed = Enumerable.Repeat(r.aiMaxSpeed, 5).ToArray();
            r.tournamentAiSpeed = Enumerable.Repeat(r.aiMaxSpeed, 5).ToArray();
            if (o.ObjOrNull("aiSpeed") is { } sp)
            {
                r.careerAiSpeed = sp.Int("career", 0, 500, r.aiMaxSpeed);
                r.challengeAiSpeed = SpeedRow(sp, "challenge", r.challengeAiSpeed);
                r.tournamentAiSpeed = SpeedRow(sp, "tournament", r.tournamentAiSpeed);
                sp.End();
            }
            o.End();
            return r;
        }

        /// <summary>Five whole speeds in km/h, 0..500: one per challenge or tournament.</summary>
        static int[] SpeedRow(JObj o, string key, int[] fallback)
        {
            // Without the key the fallback array itself is returned, not a copy.
            if (o.FloatsOrNull(key, 5, 0f, 500f) is not { } f) return fallback;
            // The values arrive as floats, so 120.5 has to be refused here; the cast below would
            // silently cut it to 120. The entry number in the message counts from 0.
            for (int i = 0; i < f.Length; i++)
                if (f[i] != MathF.Floor(f[i])) throw o.FailAt(key, $"entry {i}: {JObj.Num(f[i])} is not a whole number");
            return f.Select(v => (int)v).ToArray();
        }

        /// <summary>
        /// Sky, fog, ambient and sun are optional blocks, and one left out keeps the values
        /// EnvironmentData starts with. Without "environment" at all, weather, camera range and
        /// puddles keep theirs too.
        /// </summary>
        static EnvironmentData ReadEnvironment(JObj? o)
        {
            var e = new EnvironmentData();
            if (o is null) return e;
            if (o.ObjOrNull("sky") is { } s)
            {
                e.skyType = s.Word("type", new[] { "gradient", "solid" }, "gradient");
                e.skyTop = s.Color("top", e.skyTop);
                e.skyHorizon = s.Color("horizon", e.skyHorizon);
                e.skyBottom = s.Color("bottom", e.skyBottom);
                // When not given, this takes the horizon colour just read, so it has to follow
                // that line.
                e.skyColor = s.Color("color", e.skyHorizon);
                s.End();
            }
            if (o.ObjOrNull("fog") is { } f)
            {
                // Naming the block turns fog on; "enabled": false keeps the settings but switches
                // it off.
                e.fog = f.Bool("enabled", true);
                e.fogMode = f.Word("mode", new[] { "linear", "exponential", "exponentialSquared" }, "linear");
                e.fogColor = f.Color("color", e.fogColor);
                e.fogStart = f.Float("start", 0f, 100000f, e.fogStart);
                e.fogEnd = f.Float("end", 0f, 100000f, e.fogEnd);
                e.fogDensity = f.Float("density", 0f, 1f, e.fogDensity);
                // Tested for linear fog alone, and after the fallbacks are in: a file that gives
                // only "start" can fail against the default end.
                if (e.fogMode == "linear" && e.fogEnd <= e.fogStart) throw f.FailAt("end", $"{JObj.Num(e.fogEnd)} must be beyond start ({JObj.Num(e.fogStart)})");
                f.End();
            }
            if (o.ObjOrNull("ambient") is { } a)
            {
                e.ambientMode = a.Word("mode", new[] { "flat", "trilight", "skybox" }, "trilight");
                e.ambientSky = a.Color("sky", e.ambientSky);
                e.ambientEquator = a.Color("equator", e.ambientEquator);
                e.ambientGround = a.Color("ground", e.ambientGround);
                e.ambientIntensity = a.Int("intensity", 0, 8, 1);
                a.End();
            }
            if (o.ObjOrNull("sun") is { } sun)
            {
                e.sunPitch = sun.Float("pitch", -90f, 90f, e.sunPitch);
                e.sunYaw = sun.Float("yaw", -360f, 360f, e.sunYaw);
                e.sunColor = sun.Color("color", e.sunColor);
                e.sunIntensity = sun.Float("intensity", 0f, 8f, 1f);
                sun.End();
            }
            e.weather = o.Word("weather", new[] { "none", "rain", "snow" }, "none");
            e.cameraFar = o.Float("cameraFar", 50f, 20000f, 1500f);
            e.reflectionIntensity = o.Float("reflectionIntensity", 0f, 8f, 0.5f);
            // Depends on the weather read above: rain brings 40 puddles by default, other weather
            // 0.
            e.puddles = o.Int("puddles", 0, 400, e.weather == "rain" ? 40 : 0);
            o.End();
            return e;
        }

        static TerrainData ReadTerrain(JObj o)
        {
            var t = new TerrainData
            {
                size = o.Float("size", 100f, 8000f, 1400f),
                cell = o.Float("cell", 2f, 100f, 10f),
                height = o.Float("height", -2000f, 2000f, 0f),
                texture = o.Word("texture", TerrainTextures, "grass"),
            };
            t.color = o.Color("color", t.color);
            // Defaults to the main colour moved a quarter of the way to black, so a channel of 0.8
            // becomes 0.6. The main colour has to be read first.
            t.color2 = o.Color("color2", Color.Lerp(t.color, Color.Black, 0.25f));
            t.tile = o.Float("tile", 1f, 500f, 24f);
            // Limits the grid's size, as cells grow with the square of the side: 1400 m in 10 m
            // cells is 140 a side, 8000 m in 20 m cells is 400 and just passes, 8000 m in 10 m
            // cells is 800 and fails.
            if ((int)(t.size / t.cell) > 400) throw o.FailAt("cell", $"{JObj.Num(t.cell)} m cells make a {(int)(t.size / t.cell)}-cell grid; at most 400 cells a side");
            if (o.ObjOrNull("hills") is { } h)
            {
                t.hillHeight = h.Float("height", 0f, 2000f, 20f);
                t.hillScale = h.Float("scale", 10f, 10000f, 250f);
                h.End();
            }
            t.followRoad = o.Float("followRoad", 0f, 1f, 1f);
            t.flatten = o.Float("flatten", 0f, 200f, 6f);
            t.blend = o.Float("blend", 1f, 1000f, 40f);
            // Without "water" the level and colour stay as TerrainData sets them; with it, "level"
            // has no fallback.
            if (o.ObjOrNull("water") is { } w)
            {
                t.waterLevel = w.Float("level", -2000f, 2000f);
                t.waterColor = w.Color("color", t.waterColor);
                w.End();
            }
            t.tag = o.Word("tag", new[] { "Ground", "DesertGround" }, "Ground");
            o.End();
            return t;
        }

        /// <summary>
        /// The two colours fall back to those CloudSeaData is created with.
        /// </summary>
        static CloudSeaData ReadClouds(JObj o)
        {
            var c = new CloudSeaData
            {
                height = o.Float("height", -5000f, 5000f, -60f),
                size = o.Float("size", 100f, 20000f, 3000f),
            };
            c.color = o.Color("color", c.color);
            c.color2 = o.Color("color2", c.color2);
            o.End();
            return c;
        }

        // ---------- grid, jumps ----------

        GridData ReadGrid(JObj? o)
        {
            // Without a "grid" the defaults of GridData apply, and they are still tested for room
            // behind the start line.
            var g = new GridData();
            if (o is not null)
            {
                g.slots = o.Int("slots", 0, 40, 8);
                g.startLine = Distance(o, "startLine", MathF.Min(60f, _length));
                g.rowSpacing = o.Float("rowSpacing", 4f, 40f, 9f);
                g.lateral = o.Float("lateral", 0.5f, 20f, 3.2f);
                g.stagger = o.Float("stagger", 0f, 20f, 3f);
                o.End();
                if (g.slots < 6) throw o.FailAt("slots", $"{g.slots} grid slots, at least 6 needed");
                // BackDistance is the road distance at the grid's rear, and below 0 it would lie
                // before the road begins. With a start line at 20 m and a BackDistance of -7, the
                // message asks for 27 m.
                if (g.BackDistance < 0f)
                    throw o.FailAt("startLine", $"{JObj.Num(g.startLine)} m leaves no room for {g.slots} slots behind the start line (needs {JObj.Num(g.startLine - g.BackDistance)} m)");
                float halfRoad = _d.road.width * 0.5f;
                // Slots must stay 1 m inside the road's edge: on a 14 m road lateral may be 6 m at
                // most.
                if (g.lateral > halfRoad - 1f) throw o.FailAt("lateral", $"{JObj.Num(g.lateral)} m puts the slots off a {JObj.Num(_d.road.width)} m road");
            }
            else if (g.BackDistance < 0f) throw _root.FailAt("grid", $"missing, and the default start line at {JObj.Num(g.startLine)} m has no room for 8 slots");
            return g;
        }

        /// <summary>
        /// Reads a ramp and, when it stands on the road, makes sure the jump fits: not wider than
        /// the road, enough road after it, and nearly straight all the way. Its gap then joins
        /// _gaps.
        /// </summary>
        RampData ReadRamp(JObj o)
        {
            // The default width is 10 m, or 2 m less than the road where that is narrower: 4 m on
            // a 6 m road.
            var r = new RampData
            {
                name = o.Str("name", "Ramp"),
                place = ReadPlacement(o),
                length = o.Float("length", 2f, 200f, 18f),
                height = o.Float("height", 0.2f, 50f, 3f),
                width = o.Float("width", 1f, 60f, MathF.Max(1f, MathF.Min(10f, _d.road.width - 2f))),
                gap = o.Float("gap", 0f, 300f, 0f),
                gapDepth = o.Float("gapDepth", 1f, 2000f, 10f),
            };
            if (o.ObjOrNull("landing") is { } l)
            {
                // The landing is 80% as high as the ramp unless the file says otherwise: 2.4 m for
                // a 3 m ramp.
                r.landing = new LandingData
                {
                    length = l.Float("length", 2f, 200f, 20f),
                    height = l.Float("height", 0.2f, 50f, r.height * 0.8f),
                    distance = l.Float("distance", 0f, 300f, 0f),
                };
                l.End();
            }
            o.End();
            // A ramp at a world position has no distance along the road, so a gap or landing is
            // refused and the road checks below are skipped.
            if (!r.place.onRoad)
            {
                if (r.gap > 0f) throw o.FailAt("gap", "a gap needs a ramp standing on the road (give \"at\")");
                if (r.landing is not null) throw o.FailAt("landing", "a landing ramp needs a ramp standing on the road (give \"at\")");
                return r;
            }
            // Takes the width at the ramp's foot, which can differ from the road's general width,
            // and allows for the kerbs on both sides: 14 m with 1 m kerbs takes a ramp of up to 16
            // m.
            float roadHere = _spline.Sample(r.place.at).width;
            if (r.width > roadHere + 2f * _d.road.kerbWidth)
                throw o.FailAt("width", $"{JObj.Num(r.width)} m is wider than the road there ({JObj.Num(roadHere)} m)");
            float end = r.JumpEnd;
            // Holds on a closed road too, so a jump cannot run over the seam: on a 1000 m road it
            // has to end by 960 m.
            if (end + JumpRunout > _length)
                throw o.FailAt("at", _d.road.closed
                    ? $"the jump ({JObj.Num(r.place.at)} to {JObj.Num(end)} m, plus {JObj.Num(JumpRunout)} m to land) runs over the loop's seam at {JObj.Num(_length)} m; move it"
                    : $"the jump ends at {JObj.Num(end)} m, too close to the end of the {JObj.Num(_length)} m road (needs {JObj.Num(JumpRunout)} m beyond)");
            float turn = TurnBetween(r.place.at, end + JumpRunout);
            if (turn > MaxJumpTurn)
                throw o.FailAt("at", $"the road turns {JObj.Num(turn)}° between the ramp and {JObj.Num(JumpRunout)} m past its end; a jump needs a straight (at most {JObj.Num(MaxJumpTurn)}°)");
            // Recorded only after the ramp has passed its checks. The missing stretch begins at
            // the lip, not at the ramp's foot.
            if (r.gap > 0f) _gaps.Add((r.LipDistance, r.GapEnd, o.PathOf("gap")));
            return r;
        }

        /// <summary>
        /// At least 1 m of road must remain after the gap, even on a closed road: at 500 m of road
        /// it ends by 499 m. Overlaps are left to CheckGaps, which sees the ramps' gaps as well.
        /// </summary>
        GapData ReadGap(JObj o)
        {
            var g = new GapData { at = Distance(o, "at"), length = o.Float("length", 1f, 300f), depth = o.Float("depth", 1f, 2000f, 10f) };
            o.End();
            if (g.End > _length - 1f) throw o.FailAt("length", $"the gap runs to {JObj.Num(g.End)} m, past the end of the {JObj.Num(_length)} m road");
            _gaps.Add((g.at, g.End, o.Path));
            return g;
        }

        /// <summary>
        /// Sorting by start leaves only neighbours to compare: when each gap starts 5 m or more
        /// past the one before, no other pair can meet. After a gap ending at 120 m the next may
        /// start at 125 m.
        /// </summary>
        void CheckGaps()
        {
            var sorted = _gaps.OrderBy(g => g.from).ToList();
            for (int i = 1; i < sorted.Count; i++)
                if (sorted[i].from < sorted[i - 1].to + 5f)
                    throw Fail(sorted[i].path, $"the road gap from {JObj.Num(sorted[i].from)} m overlaps (or nearly touches) the one of {sorted[i - 1].path} ending at {JObj.Num(sorted[i - 1].to)} m");
            // The grid needs 5 m of road behind its rear and 10 m past the start line: with the
            // line at 60 m, a gap ahead of it may start at 70 m.
            var g = _d.grid;
            foreach (var (from, to, path) in sorted)
                if (to > g.BackDistance - 5f && from < g.startLine + 10f)
                    throw Fail(path, $"the road gap ({JObj.Num(from)} to {JObj.Num(to)} m) cuts into the starting grid ({JObj.Num(g.BackDistance)} to {JObj.Num(g.startLine)} m)");
        }

        /// <summary>
        /// Counts 2 m on either side as part of the gap, the borders themselves excluded: for a gap
        /// from 100 to 110 m, 98 is clear and 98.5 is not.
        /// </summary>
        bool InGap(float s) => _gaps.Any(g => s > g.from - 2f && s < g.to + 2f);

        /// <summary>Largest horizontal heading change (degrees) of the road between two distances, measured from the first heading.</summary>
        float TurnBetween(float a, float b)
        {
            // Samples the road every 2 m and compares each heading with the one at a, not with the
            // previous sample. A road that bends 8° left and then swings to 10° right of its first
            // heading gives 10, not 18.
            var f0 = Flat(_spline.Sample(a).forward);
            float worst = 0f;
            for (float s = a; s <= b; s += 2f) worst = MathF.Max(worst, Vec.Angle(f0, Flat(_spline.Sample(s).forward)));
            return worst;
        }

        /// <summary>
        /// Drops the height before normalising, so a climb or a dip does not count as a turn.
        /// </summary>
        static Vector3 Flat(Vector3 v) => new Vector3(v.X, 0f, v.Z).Normalized();

        // ---------- walls, obstacles ----------

        WallData ReadWall(JObj o)
        {
            // Either "from" or "to" alone selects a wall along the road, which then needs both,
            // and which has a side, a height and an offset. Without them the wall is a
            // free-standing piece with a placement and a full size.
            var w = new WallData { kind = o.Word("kind", new[] { "wall", "rail" }, "wall") };
            if (o.Has("from") || o.Has("to"))
            {
                w.alongRoad = true;
                w.from = Distance(o, "from");
                w.to = Distance(o, "to");
                if (w.to <= w.from) throw o.FailAt("to", $"{JObj.Num(w.to)} must be beyond from ({JObj.Num(w.from)})");
                w.side = o.Word("side", Sides, "both");
                w.height = o.Float("height", 0.3f, 20f, w.kind == "rail" ? 0.8f : 1.1f);
                w.offset = o.Float("offset", -5f, 100f, 0f);
            }
            else
            {
                w.place = ReadPlacement(o);
                w.size = o.Vec3("size", 0.05f, 1000f);
            }
            o.End();
            return w;
        }

        ObstacleData ReadObstacle(JObj o)
        {
            // The kind is read first because the name and the size fall back on it.
            var b = new ObstacleData { kind = o.Word("kind", ObstacleKinds, "box") };
            b.name = o.Str("name", b.kind switch { "barrel" => "Obstacle Barrel", "cone" => "Obstacle Cone", _ => "Obstacle Box" });
            b.tag = o.Word("tag", Tags, "Obstacle");
            b.place = ReadPlacement(o);
            var fallback = b.kind switch { "barrel" => new Vector3(0.9f, 1.2f, 0.9f), "cone" => new Vector3(0.6f, 0.9f, 0.6f), _ => new Vector3(1.4f) };
            b.size = o.Vec3OrNull("size", 0.1f, 50f) ?? fallback;
            o.End();
            // Only obstacles placed by road distance are tested; a world position has no distance
            // to compare with the gaps.
            if (b.place.onRoad && InGap(b.place.at)) throw o.FailAt("at", $"{JObj.Num(b.place.at)} m is over a road gap");
            return b;
        }

        // ---------- race objects ----------

        RouteData ReadRoute(JObj? o)
        {
            // Without "route" the defaults of RouteData stand. With it, "start" stays null when
            // left out, so that "not given" differs from a start at 0.
            var r = new RouteData();
            if (o is null) return r;
            r.spacing = o.Float("spacing", 4f, 100f, 20f);
            r.start = o.FloatOrNull("start", 0f, _length);
            r.height = o.Float("height", 0f, 10f, 0.5f);
            // Leaving "nodes" out and giving an empty list are different: the first is accepted,
            // the second fails the minimum of 2.
            if (o.Has("nodes"))
            {
                r.nodes = o.List("nodes", n => { var v = n.Vec3("position", -20000f, 20000f); n.End(); return v; });
                if (r.nodes.Count < 2) throw o.FailAt("nodes", $"{r.nodes.Count} route nodes, at least 2 needed");
            }
            o.End();
            return r;
        }

        /// <summary>
        /// The time to add defaults to 15 for a TimeCheckpoint and 0 for a Speedtrap, so the type
        /// has to be known before it.
        /// </summary>
        CheckpointData ReadCheckpoint(JObj o)
        {
            var c = new CheckpointData { at = Distance(o, "at"), type = o.Word("type", CheckpointTypes, "TimeCheckpoint") };
            c.timeToAdd = o.Float("timeToAdd", 0f, 3600f, c.type == "TimeCheckpoint" ? 15f : 0f);
            c.name = o.Str("name", "");
            o.End();
            if (InGap(c.at)) throw o.FailAt("at", $"{JObj.Num(c.at)} m is over a road gap; a checkpoint must stand on the road");
            return c;
        }

        /// <summary>
        /// Settles where the finish line stands, and runs the same checks whether the place came
        /// from the file or was worked out here. It needs the grid and the full list of gaps.
        /// </summary>
        FinishData ReadFinish(JObj? o)
        {
            var f = new FinishData();
            if (o is not null)
            {
                f.at = o.FloatOrNull("at", 0f, _length);
                f.banner = o.Bool("banner", true);
                o.End();
            }
            var g = _d.grid;
            // On a closed road the line goes 3 m behind the grid's rear, wrapped at the seam: a
            // BackDistance of 1 on a 500 m loop gives -2 and so 498 m. On an open road it goes 40
            // m before the end, but at least 50 m past the start line: a start at 60 m on a 500 m
            // road gives 460 m.
            f.at ??= _d.road.closed ? Mathx.Repeat(g.BackDistance - 3f, _length) : MathF.Max(g.startLine + 50f, _length - 40f);
            string path = o is null ? "finish" : o.PathOf("at");
            if (InGap(f.At)) throw Fail(path, $"{JObj.Num(f.At)} m is over a road gap; the finish line must stand on the road");
            // The grid is widened by 2 m at both ends; the closed road's default, 3 m behind the
            // rear, stays just outside it.
            if (f.At >= g.BackDistance - 2f && f.At <= g.startLine + 2f)
                throw Fail(path, $"{JObj.Num(f.At)} m lies on the starting grid ({JObj.Num(g.BackDistance)} to {JObj.Num(g.startLine)} m): the cars would finish as they start");
            // On a loop a finish behind the start line is reached at the end of the lap; on an
            // open road the cars would never come to it.
            if (!_d.road.closed && f.At < g.startLine)
                throw Fail(path, $"{JObj.Num(f.At)} m is behind the start line ({JObj.Num(g.startLine)} m) of an open road");
            return f;
        }

        /// <summary>
        /// Each point is an object holding just a placement, and the callback closes it. Two points
        /// are the least that make a path.
        /// </summary>
        IntroPathData ReadIntroPath(JObj o)
        {
            var p = new IntroPathData
            {
                seconds = o.Float("seconds", 0.5f, 30f, 5f),
                look = o.Word("look", new[] { "grid", "ahead" }, "grid"),
            };
            p.points = o.List("points", c => { var pl = ReadPlacement(c); c.End(); return pl; }, required: true);
            if (p.points.Count < 2) throw o.FailAt("points", $"{p.points.Count} point(s), a fly-through needs at least 2");
            o.End();
            return p;
        }

        /// <summary>
        /// A size left out becomes zero, which cannot come from the file, where 0.1 is the smallest
        /// allowed.
        /// </summary>
        SlowMotionData ReadSlowMotion(JObj o)
        {
            var m = new SlowMotionData
            {
                place = ReadPlacement(o),
                size = o.Vec3OrNull("size", 0.1f, 2000f) ?? Vector3.Zero,
                view = o.Int("view", -1, 15, -1),
                timeScale = o.Float("timeScale", 0f, 1f, 0f),
                who = o.Word("who", new[] { "player", "all" }, "player"),
            };
            o.End();
            return m;
        }

        /// <summary>
        /// A trigger may carry children, each with its own placement, read by the same rules as the
        /// trigger's. The children are not themselves searched for further children.
        /// </summary>
        TriggerData ReadTrigger(JObj o)
        {
            var t = new TriggerData
            {
                name = o.Str("name"),
                tag = o.Word("tag", Tags, "Untagged"),
                place = ReadPlacement(o),
                size = o.Vec3OrNull("size", 0.1f, 2000f) ?? Vector3.Zero,
                active = o.Bool("active", true),
            };
            t.children = o.List("children", c =>
            {
                var ch = new TriggerChildData { name = c.Str("name", "Target"), place = ReadPlacement(c), active = c.Bool("active", true) };
                c.End();
                return ch;
            });
            o.End();
            return t;
        }

        /// <summary>
        /// Shared by boost pads and nitro pickups, which differ only in their default name. As with
        /// obstacles, only a pickup placed by road distance is tested against the gaps.
        /// </summary>
        PickupData ReadPickup(JObj o, string defaultName)
        {
            var p = new PickupData { name = o.Str("name", defaultName), tag = o.Word("tag", Tags, "Untagged"), place = ReadPlacement(o) };
            o.End();
            if (p.place.onRoad && InGap(p.place.at)) throw o.FailAt("at", $"{JObj.Num(p.place.at)} m is over a road gap");
            return p;
        }

        BrakeZoneData ReadBrakeZone(JObj o)
        {
            var b = new BrakeZoneData
            {
                name = o.Str("name", "BrakeZone"),
                at = Distance(o, "at"),
                length = o.Float("length", 1f, 2000f, 40f),
                targetSpeed = o.Float("targetSpeed", 5f, 500f),
            };
            o.End();
            // On a closed road the zone may run past the seam. On an open 500 m road a 40 m zone
            // has to begin by 460 m.
            if (!_d.road.closed && b.at + b.length > _length) throw o.FailAt("length", $"the zone runs to {JObj.Num(b.at + b.length)} m, past the end of the {JObj.Num(_length)} m road");
            return b;
        }

        PropData ReadProp(JObj o)
        {
            var p = new PropData { kind = o.Word("kind", PropKinds) };
            // The mode follows from the keys present: "count" scatters props, "every" sets them in
            // a row, and neither means a single prop with a placement. Scatter and row cover a
            // stretch of road, by default its whole length.
            bool scatter = o.Has("count"), row = o.Has("every");
            if (scatter && row) throw o.FailAt("every", "give \"count\" (scatter) or \"every\" (a row), not both");
            p.scale = o.Range("scale", 0.05f, 50f, new Vector2(0.8f, 1.3f));
            p.seed = o.Int("seed", int.MinValue, int.MaxValue, 1);
            p.lit = o.Bool("lit", false);
            p.color = o.Has("color") ? o.Color("color") : null;
            p.height = o.Range("height", -5000f, 5000f, new Vector2(-40f, -10f));
            if (scatter || row)
            {
                p.mode = scatter ? "scatter" : "row";
                if (scatter) p.count = o.Int("count", 1, 5000);
                else p.every = o.Float("every", 2f, 2000f);
                p.from = Distance(o, "from", 0f);
                p.to = Distance(o, "to", _length);
                if (p.to <= p.from) throw o.FailAt("to", $"{JObj.Num(p.to)} must be beyond from ({JObj.Num(p.from)})");
                p.side = o.Word("side", Sides, "both");
                // A scatter takes a range of distances, 10 to 80 by default. A row takes one
                // number, stored in both components, so 3 becomes the range 3 to 3 and both modes
                // share the field.
                p.distance = scatter ? o.Range("distance", 0f, 5000f, new Vector2(10f, 80f)) : new Vector2(o.Float("distance", -5f, 5000f, 3f));
            }
            else
            {
                p.mode = "single";
                p.place = ReadPlacement(o);
            }
            o.End();
            return p;
        }
    }
}
