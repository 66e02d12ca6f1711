using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

// The validated description of one level, as read from its JSON file (docs/LEVELS.md documents every
// field). Plain records with public fields: the builder reads them, later race components read them
// through LevelInfo on the scene's "Level" object. Distances are metres along the road's centre line.

/// <summary>One level: its track, what sits on it and how it looks.</summary>
public sealed partial class LevelData
{
    /// <summary>The file it came from (for messages).</summary>
    public string source = "";
    public string name = "";
    /// <summary>1-based level number; the scene is "Quillon Levels New " + number.</summary>
    public int number;
    /// <summary>Look preset: road, kerb, rail and prop styles (hills, canyon, snow, city, sky).</summary>
    public string theme = "hills";
    public RaceSetupData race = new();
    public EnvironmentData environment = new();
    /// <summary>Null for a course in the air (no ground at all).</summary>
    public TerrainData? terrain;
    public CloudSeaData? clouds;
    public RoadData road = new();
    public List<RampData> ramps = new();
    public List<GapData> gaps = new();
    public List<WallData> walls = new();
    public List<ObstacleData> obstacles = new();
    public RouteData route = new();
    public GridData grid = new();
    public List<CheckpointData> checkpoints = new();
    public FinishData finish = new();
    public List<TriggerData> triggers = new();
    public List<PickupData> boostPads = new();
    public List<PickupData> nitroPickups = new();
    public List<BrakeZoneData> brakeZones = new();
    public List<PropData> props = new();
    /// <summary>The theme fly-throughs of the opening; empty: two made from the route.</summary>
    public List<IntroPathData> introPaths = new();
    /// <summary>Volumes that slow the race for a moment when a car crosses them.</summary>
    public List<SlowMotionData> slowMotion = new();

    /// <summary>Length of the road's centre line, measured when the file was validated.</summary>
    public float roadLength;

    public string SceneName => LevelCatalog.SceneName(number);
}

/// <summary>Where a thing stands: on the road (distance along it, metres right of the centre, metres above the surface, turn) or at world coordinates.</summary>
public struct Placement
{
    public bool onRoad;
    public float at, offset, up, yaw;
    public Vector3 position;

    public static Placement OnRoad(float at, float offset = 0f, float up = 0f, float yaw = 0f) => new() { onRoad = true, at = at, offset = offset, up = up, yaw = yaw };
    public static Placement At(Vector3 position, float yaw = 0f) => new() { position = position, yaw = yaw };
}

/// <summary>What the race setup of the level scene needs: race kind, opponents, speeds, time limits.</summary>
public sealed class RaceSetupData
{
    /// <summary>The level setup's race kind: circuit, timechallenege, speedtrap, checkpoint or collectobj.</summary>
    public string type = "circuit";
    public int laps = 1;
    public int opponents = 5;
    public int aiMaxSpeed = 120;
    public int playerSpeed = 140;
    public int speedTarget;
    public float targetTime = 60f;
    public float levelLengthDiv = 50f;
    public bool bonus;
    /// <summary>A race type this level is made for (a race controller type name), or "" to let the chosen mode decide.</summary>
    public string raceType = "";
    /// <summary>Coins the level adds to the level-complete reward.</summary>
    public int bonusCoins;
    /// <summary>Opponents' top speed in career mode (the level's entry of the career speed table).</summary>
    public int careerAiSpeed = 120;
    /// <summary>Factor on the opponents' corner speed: below 1 they brake earlier for the bends.</summary>
    public float aiCornering = 1f;
    /// <summary>Opponents' top speed in each of the five challenges and the five tournaments.</summary>
    public int[] challengeAiSpeed = { 120, 120, 120, 120, 120 }, tournamentAiSpeed = { 120, 120, 120, 120, 120 };
}

public sealed class EnvironmentData
{
    /// <summary>"gradient" (the sky gradient) or "solid" (the cameras clear to <see cref="skyColor"/>).</summary>
    public string skyType = "gradient";
    public Color skyTop = new(0.22f, 0.42f, 0.78f), skyHorizon = new(0.72f, 0.82f, 0.92f), skyBottom = new(0.32f, 0.33f, 0.35f);
    public Color skyColor = new(0.19f, 0.3f, 0.47f);
    public bool fog;
    public string fogMode = "linear";
    public Color fogColor = new(0.7f, 0.75f, 0.8f);
    public float fogStart = 100f, fogEnd = 800f, fogDensity = 0.005f;
    public string ambientMode = "trilight";
    public Color ambientSky = new(0.52f, 0.58f, 0.68f), ambientEquator = new(0.38f, 0.40f, 0.42f), ambientGround = new(0.18f, 0.17f, 0.16f);
    /// <summary>Ambient intensity of the sky-box ambient mode (a whole multiple).</summary>
    public int ambientIntensity = 1;
    /// <summary>Sun direction as the light's pitch (degrees down from the horizon) and yaw.</summary>
    public float sunPitch = 50f, sunYaw = 30f;
    public Color sunColor = Color.White;
    public float sunIntensity = 1f;
    /// <summary>"none", "rain" or "snow".</summary>
    public string weather = "none";
    /// <summary>Reflection intensity while a weather reflection map is in use.</summary>
    public float reflectionIntensity = 0.5f;
    /// <summary>Wet patches on the road in rain (the level setup shows them only while it rains).</summary>
    public int puddles;
    public float cameraFar = 1500f;
}

public sealed class TerrainData
{
    /// <summary>Side of the square of ground, centred on the track.</summary>
    public float size = 1400f;
    /// <summary>Grid cell size of the ground mesh.</summary>
    public float cell = 10f;
    /// <summary>Height of the ground far from the road (added to the road's height where it follows the road).</summary>
    public float height;
    /// <summary>"grass", "sand", "snow", "dirt" or "concrete".</summary>
    public string texture = "grass";
    public Color color = new(0.32f, 0.55f, 0.22f), color2 = new(0.22f, 0.42f, 0.15f);
    /// <summary>Metres per texture repeat.</summary>
    public float tile = 24f;
    /// <summary>Rolling hills: height range and feature size.</summary>
    public float hillHeight, hillScale = 250f;
    /// <summary>0: hills stand on <see cref="height"/>; 1: they rise from the road's own height (mountain passes).</summary>
    public float followRoad = 1f;
    /// <summary>Flat ground beside the road edge, then <see cref="blend"/> metres to the hills.</summary>
    public float flatten = 6f, blend = 40f;
    /// <summary>A water sheet at this height (null: none).</summary>
    public float? waterLevel;
    public Color waterColor = new(0.2f, 0.42f, 0.55f);
    /// <summary>The tag of the ground's colliders ("Ground"; "DesertGround" kicks up sand).</summary>
    public string tag = "Ground";
}

/// <summary>A sea of clouds under a course in the air, with a catch floor so a fallen car comes to rest.</summary>
public sealed class CloudSeaData
{
    public float height = -60f;
    public float size = 3000f;
    public Color color = new(0.95f, 0.96f, 1f), color2 = new(0.78f, 0.84f, 0.95f);
}

public sealed class RoadPointData
{
    public Vector3 position;
    /// <summary>0 = the road's default width.</summary>
    public float width;
    /// <summary>Degrees; positive raises the left edge (leans into a right-hand bend).</summary>
    public float banking;
}

public sealed class RoadData
{
    public bool closed;
    public float width = 14f;
    public List<RoadPointData> points = new();
    public int lanes = 2;
    public float kerbWidth = 1f, kerbHeight = 0.08f;
    public float shoulderWidth = 2f, shoulderDrop = 0.3f;
    /// <summary>The road is a slab this thick (its sides show where it ends or floats).</summary>
    public float thickness = 0.6f;
    /// <summary>"none", "left", "right" or "both": guard rails / walls along the whole road.</summary>
    public string rails = "none", walls = "none";
    public float wallHeight = 1.1f;
    public float sampleSpacing = 2f;
    /// <summary>Metres per dash of the lane markings.</summary>
    public float markingLength = 8f;
    public Color? color;
}

public sealed class LandingData
{
    public float length = 20f, height = 2.5f;
    /// <summary>Extra metres between the end of the gap and the landing ramp's high end.</summary>
    public float distance;
}

public sealed class RampData
{
    public string name = "Ramp";
    /// <summary>The ramp's foot (low end); on the road or free-standing.</summary>
    public Placement place;
    public float length = 18f, height = 3f, width = 10f;
    /// <summary>Metres of road removed after the lip (0: the car lands on the road beyond).</summary>
    public float gap;
    public float gapDepth = 10f;
    public LandingData? landing;

    public float LipDistance => place.at + length;
    public float GapEnd => LipDistance + gap;
    /// <summary>Where the landing ramp's high end stands (when there is one).</summary>
    public float LandingStart => GapEnd + (landing?.distance ?? 0f);
    public float JumpEnd => landing is { } l ? LandingStart + l.length : GapEnd;
}

/// <summary>A stretch of road removed (a drop or a gap to jump over from a crest).</summary>
public sealed class GapData
{
    public float at, length, depth = 10f;
    public float End => at + length;
}

public sealed class WallData
{
    /// <summary>Along the road: from/to distances and a side. Otherwise a free-standing box.</summary>
    public bool alongRoad;
    public float from, to;
    public string side = "both";
    /// <summary>"wall" (concrete barrier) or "rail" (guard rail).</summary>
    public string kind = "wall";
    public float height = 1.1f;
    /// <summary>Extra metres out from the road edge.</summary>
    public float offset;
    public Placement place;
    public Vector3 size = new(1f, 1.1f, 10f);
}

public sealed class ObstacleData
{
    /// <summary>"box", "barrel" or "cone".</summary>
    public string kind = "box";
    public string name = "";
    public string tag = "Obstacle";
    public Placement place;
    public Vector3 size = new(1.2f, 1.2f, 1.2f);
}

public sealed class RouteData
{
    /// <summary>Metres between generated nodes.</summary>
    public float spacing = 20f;
    /// <summary>Distance of the first node (default: the start line).</summary>
    public float? start;
    /// <summary>Explicit nodes (world positions) instead of generated ones.</summary>
    public List<Vector3>? nodes;
    /// <summary>Height of the nodes above the road surface.</summary>
    public float height = 0.5f;
}

public sealed class GridData
{
    public int slots = 8;
    /// <summary>Distance of the start line; the slots stand two by two behind it.</summary>
    public float startLine = 60f;
    public float rowSpacing = 9f;
    /// <summary>Metres left and right of the centre for the two columns.</summary>
    public float lateral = 3.2f;
    /// <summary>The right column stands this much further back.</summary>
    public float stagger = 3f;

    /// <summary>Distance of slot i (slot 0 front left, slot 1 front right, ...).</summary>
    public float SlotDistance(int i) => startLine - 5f - (i / 2) * rowSpacing - (i % 2) * stagger;
    public float SlotOffset(int i) => i % 2 == 0 ? -lateral : lateral;
    public float BackDistance => SlotDistance(Math.Max(0, slots - 1)) - 4f;
}

public sealed class CheckpointData
{
    public float at;
    /// <summary>"TimeCheckpoint" or "Speedtrap".</summary>
    public string type = "TimeCheckpoint";
    public float timeToAdd = 15f;
    public string name = "";
}

public sealed class FinishData
{
    /// <summary>Distance of the finish line (default: behind the grid on a circuit, near the end on an open road).</summary>
    public float? at;
    public bool banner = true;
    public float At => at ?? 0f;
}

public sealed class TriggerChildData
{
    public string name = "Target";
    public Placement place;
    public bool active = true;
}

/// <summary>A named trigger volume the race reacts to by its name or tag.</summary>
public sealed class TriggerData
{
    public string name = "";
    public string tag = "Untagged";
    public Placement place;
    /// <summary>Width across the road, height, depth along the road (zero: the road's width plus its kerbs, 6 m, 4 m).</summary>
    public Vector3 size;
    public bool active = true;
    public List<TriggerChildData> children = new();
}

public sealed class PickupData
{
    public string name = "";
    public string tag = "Untagged";
    public Placement place;
}

public sealed class BrakeZoneData
{
    public string name = "BrakeZone";
    public float at, length = 40f;
    public float targetSpeed = 80f;
}

public sealed class PropData
{
    /// <summary>tree, pine, rock, cactus, building, lamp, billboard, cloud, mesa.</summary>
    public string kind = "tree";
    /// <summary>"single" (one at a place), "scatter" (count at random beside the road) or "row" (every so many metres).</summary>
    public string mode = "single";
    public Placement place;
    public int count;
    public float every;
    public float from, to = float.MaxValue;
    public string side = "both";
    /// <summary>Metres from the road's outer edge: the scatter range, or (x) the row's distance.</summary>
    public Vector2 distance = new(10f, 80f);
    public Vector2 scale = new(0.8f, 1.3f);
    /// <summary>For clouds: height range (absolute).</summary>
    public Vector2 height = new(-40f, -10f);
    public int seed = 1;
    /// <summary>Buildings with lit windows, lamps with light pools on the road.</summary>
    public bool lit;
    public Color? color;
}

/// <summary>One fly-through of the level's opening: camera points in order, flown in <see cref="seconds"/>.</summary>
public sealed class IntroPathData
{
    public float seconds = 5f;
    public List<Placement> points = new();
    /// <summary>"grid": every point looks at the player's grid slot; "ahead": along the path.</summary>
    public string look = "grid";
}

/// <summary>A slow-motion volume on the track; it fires once per race.</summary>
public sealed class SlowMotionData
{
    public Placement place;
    /// <summary>Width across the road, height, depth along the road (zero: the road's width plus its kerbs, 8 m, 4 m).</summary>
    public Vector3 size;
    /// <summary>The camera viewpoint to use, −1 for a random one.</summary>
    public int view = -1;
    /// <summary>The clock's speed during the effect; 0 means a quarter.</summary>
    public float timeScale;
    /// <summary>"player": only the player's car fires it; "all": the first car through uses it up.</summary>
    public string who = "player";
}
