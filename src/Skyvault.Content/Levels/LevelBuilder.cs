/*
 * Builds a level's scene objects from its data: a "Level" tree for the road, ground, race objects
 * and scenery, and a camera that stands outside that tree. Build makes the empty groups first,
 * then runs the steps of one Ctx in a fixed order, and the steps pass their results on through the
 * LevelBuild and the Ctx's own fields. Most steps place things by a distance along the road, which
 * LevelTrack turns into a position and a direction. The order matters in two places: Environment
 * makes the setup that Camera later writes to, and Ground makes the terrain that Props later
 * samples. Renderers and triangles are counted after the last step, and only then may static
 * meshes be merged.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Levels;

/// <summary>What <see cref="LevelBuilder.Build"/> made: the well-known objects and a few figures.</summary>
public sealed partial class LevelBuild
{
    /// <summary>
    /// The null! fields have no value until Build assigns them: data and track come with the object
    /// itself, the others as the build goes on.
    /// </summary>
    public LevelData data = null!;
    public LevelTrack track = null!;
    /// <summary>
    /// The group objects are assigned before the first step runs. The exceptions are finish and
    /// mainCamera, which stay null until the Finish and Camera steps.
    /// </summary>
    public GameObject root = null!, trackObject = null!, route = null!, gridSlots = null!, checkpoints = null!, finish = null!,
        triggers = null!, pickups = null!, obstacles = null!, props = null!, environment = null!, mainCamera = null!;
    /// <summary>
    /// Set by the Environment step, which also hands the same light to the setup as its Mainlight.
    /// </summary>
    public Light sun = null!;
    /// <summary>The level setup: it applies the sky, fog, light and weather when the scene starts.</summary>
    public Leveldata_Ingame setup = null!;
    /// <summary>The take-off ramps, and the landing ramps of those that have one.</summary>
    public readonly List<GameObject> ramps = new(), landings = new();
    /// <summary>Triangles of everything drawn, counted before merging.</summary>
    public int triangles;
    /// <summary>Mesh renderers made (before merging).</summary>
    public int renderers;
}

/// <summary>
/// Turns a validated <see cref="LevelData"/> into scene objects:
/// <code>
/// Level            LevelInfo, LevelStaticBatch
///   Track          Road/, Barriers/, Ramps/, Ground/ (terrain tiles, water, cloud sea), Markings
///   Route          Waypoint1..n: the race's path nodes and the AI driver's waypoints
///   GridSlots      GridSlot1..n, two by two behind the start line
///   Checkpoints    Checkpoint1.. / SpeedTrap1.. trigger boxes across the road
///   Finish         trigger tagged "Finish" across the road; FinishBanner (chequered arch and line)
///   Triggers       named trigger volumes, brake zones, "Falling" zones under the gaps
///   Pickups        BoostPad / NitroPickup placeholders (trigger + "Visual" child)
///   Obstacles      tagged "Obstacle"
///   Props          scenery
///   Environment    Sun, Rain / Snow
/// Main Camera      (a root of its own) Camera tagged "MainCamera", AudioListener
/// </code>
/// Road, ramps and ground are on the "Ground" layer with the tag "Ground"; triggers on "Ignore Raycast".
/// </summary>
public static partial class LevelBuilder
{
    const int TriggerLayer = Layers.IgnoreRaycast;

    /// <summary>
    /// Throws on null data. The steps read the data without checking it again, so ranges and
    /// spellings must have been validated before this call. The new objects are reachable through
    /// the returned LevelBuild.
    /// </summary>
    public static LevelBuild Build(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var b = new LevelBuild { data = data, track = new LevelTrack(data) };
        var look = new LevelLook(data);
        var root = b.root = new GameObject("Level");
        var info = root.AddComponent<LevelInfo>();
        // The info keeps a reference to b while b is still being filled, so it sees the later
        // fields too, but only once the steps have run.
        info.data = data; info.track = b.track; info.build = b;
        var batch = root.AddComponent<LevelStaticBatch>();

        // The groups exist before any step because steps write into each other's: Ground puts its
        // fall zones under Triggers, and Triggers puts the brake zones there too.
        b.trackObject = Child(root, "Track");
        b.route = Child(root, "Route");
        b.gridSlots = Child(root, "GridSlots");
        b.checkpoints = Child(root, "Checkpoints");
        b.triggers = Child(root, "Triggers");
        b.pickups = Child(root, "Pickups");
        b.obstacles = Child(root, "Obstacles");
        b.props = Child(root, "Props");
        b.environment = Child(root, "Environment");

        // One Ctx serves the whole build. A second one would start without the terrain that Ground
        // stores for Props.
        var ctx = new Ctx(b, look);
        // Must come before Camera, which writes to the setup made here.
        ctx.Environment();
        ctx.Road();
        ctx.Barriers();
        ctx.Ramps();
        // Must come before Props: without the stored terrain, roadside props would stay at road
        // height and only clouds would be scattered.
        ctx.Ground();
        ctx.Markings();
        ctx.Route();
        ctx.Grid();
        ctx.Checkpoints();
        ctx.Finish();
        ctx.Triggers();
        ctx.Pickups();
        ctx.Obstacles();
        ctx.SetPieces();
        ctx.Props();
        // Needs b.root and b.track, and leaves b.traffic null when the level has no traffic lanes.
        LevelTraffic.Build(b);
        ctx.Camera();

        // Inactive objects count as well, because the puddles are switched off when built. The
        // camera is not under root and is not searched.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            b.renderers++;
            // Three indices make one triangle, so a mesh with 36 indices adds 12. A renderer
            // without a mesh is counted above but adds no triangles.
            if (r.mesh is { } m) b.triangles += m.triangles.Length / 3;
        }
        // Built into a live scene (tools, tests): merge now. During a scene load the batcher waits for Start.
        if (root.activeInHierarchy) batch.Batch();
        return b;
    }

    static GameObject Child(GameObject parent, string name) => new(name, parent.transform);

    /// <summary>The state of one build.</summary>
    sealed partial class Ctx
    {
        /// <summary>
        /// The steps write their results to _b. The data, track and look are only fetched here
        /// once, for shorter access.
        /// </summary>
        readonly LevelBuild _b;
        readonly LevelData _d;
        readonly LevelTrack _t;
        readonly LevelLook _look;
        /// <summary>
        /// The middle of the road's bounding box seen from above. Its Y holds the world Z, so read
        /// it back as (X, height, Y).
        /// </summary>
        readonly Vector2 _centre;
        /// <summary>
        /// Null until Ground has run, and it stays null for a level without terrain, so each use
        /// has to test it.
        /// </summary>
        TerrainMesher? _terrain;

        public Ctx(LevelBuild b, LevelLook look)
        {
            _b = b; _d = b.data; _t = b.track; _look = look;
            // The road needs at least one point: Aggregate without a start value throws on an
            // empty sequence.
            var pts = _d.road.points.Select(p => p.position).ToArray();
            // Min and Max work on each axis separately, so lo and hi are corners of a box and need
            // not be road points.
            var lo = pts.Aggregate(Vector3.Min); var hi = pts.Aggregate(Vector3.Max);
            // The middle of the extremes, not the average of the points: X from -100 to 300 gives
            // 100, however many points crowd one end.
            _centre = new Vector2((lo.X + hi.X) * 0.5f, (lo.Z + hi.Z) * 0.5f);
        }

        // ---------- helpers ----------

        static GameObject Renderable(string name, Transform parent, Mesh mesh, Material[] materials, bool isStatic = true)
        {
            var go = new GameObject(name, parent);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            // Materials are matched to the mesh's submeshes by position, so the array must follow
            // the order in which the mesh was put together.
            r.sharedMaterials = materials;
            // Marks whether the renderer may be merged. Pass false for anything that is later
            // moved or switched off by itself.
            r.isStatic = isStatic;
            return go;
        }

        static GameObject Ground(GameObject go, string tag = "Ground")
        {
            // Changes only this object, not its children, and returns the same object so that a
            // collider can be added in the same expression.
            go.layer = Physics.GroundLayer;
            go.tag = tag;
            return go;
        }

        static GameObject Trigger(string name, Transform parent, Vector3 position, Quaternion rotation, Vector3 size, Vector3 center, string tag = "Untagged")
        {
            var go = new GameObject(name, parent) { tag = tag, layer = TriggerLayer };
            // The object stands at the foot of the volume, and callers raise the box by half its
            // height through center. A box 8 high with its centre at 4 covers 0 to 8 above the
            // object.
            go.transform.SetPositionAndRotation(position, rotation);
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.center = center;
            box.isTrigger = true;
            return go;
        }

        /// <summary>Width of a volume laid across the road at a distance: the paved width and a metre each side.</summary>
        float AcrossRoad(float s) => _t.HalfPaved(s) * 2f + 2f;

        // ---------- environment ----------

        // The environment's values go to the level setup, which applies them when the scene starts; the
        // builder only makes the objects they act on (the sun, the weather particles).
        public void Environment()
        {
            var e = _d.environment;
            var setup = _b.setup = new GameObject("LevelSetup", _b.root.transform).AddComponent<Leveldata_Ingame>();
            setup.LevelNumber = _d.number;
            // Only "solid" picks the plain colour, and any other word means the skybox. The fog,
            // ambient and weather choices below fall back to a default in the same way.
            setup._skytype = e.skyType == "solid" ? Leveldata_Ingame.SkyType.solidColor : Leveldata_Ingame.SkyType.skybox;
            setup.skyTopColor = e.skyTop;
            setup.skyHorizonColor = e.skyHorizon;
            setup.skyBottomColor = e.skyBottom;
            setup.solidSkyColor = e.skyColor;
            setup.fog = e.fog;
            setup.fogMode = e.fogMode switch { "exponential" => FogMode.Exponential, "exponentialSquared" => FogMode.ExponentialSquared, _ => FogMode.Linear };
            setup.fogcolor = e.fogColor;
            setup.fogStartDistance = e.fogStart;
            setup.fogEndDistance = e.fogEnd;
            setup.fogDensity = e.fogDensity;
            setup.ambientMode = e.ambientMode switch { "flat" => AmbientMode.Flat, "skybox" => AmbientMode.Skybox, _ => AmbientMode.Trilight };
            // A flat ambient has one colour: the file's "sky" colour.
            setup.gradientSkyColor = e.ambientSky;
            setup.gradientEquatorColor = e.ambientEquator;
            setup.gradientGroundColor = e.ambientMode == "flat" ? e.ambientSky : e.ambientGround;
            setup.SkyboxIntensityMultiple = e.ambientIntensity;
            setup.lightintence = e.sunIntensity;
            setup.lightcolor = e.sunColor;
            setup.Intensitymultiplier = e.reflectionIntensity;
            setup._natureeffect = e.weather switch { "rain" => Leveldata_Ingame.NatureEffects.rainFall, "snow" => Leveldata_Ingame.NatureEffects.snowFall, _ => Leveldata_Ingame.NatureEffects.None };
            setup.IsBonusLevel = _d.race.bonus;
            // The opening's fly-throughs go in here when the intro is built on top of the level.
            _b.root.AddComponent<Themeintroset>();

            var sunGo = new GameObject("Sun", _b.environment.transform);
            // Pitch and yaw fully describe a directional light, so the roll is left at zero.
            sunGo.transform.rotation = Quat.Euler(e.sunPitch, e.sunYaw, 0f);
            var sun = sunGo.AddComponent<Light>();
            sun.color = e.sunColor;
            sun.intensity = e.sunIntensity;
            _b.sun = sun;
            setup.Mainlight = sun;

            // What wet and snowy surfaces mirror: a stormy grey under rain, bright white under snow.
            if (e.weather == "rain")
                setup.Raincubemap = new Cubemap(Color.Lerp(e.skyTop, new Color(0.3f, 0.33f, 0.38f), 0.6f), Color.Lerp(e.skyHorizon, new Color(0.58f, 0.62f, 0.68f), 0.5f), new Color(0.1f, 0.11f, 0.13f));
            else if (e.weather == "snow")
                setup.Snowcubemap = new Cubemap(Color.Lerp(e.skyTop, new Color(0.78f, 0.84f, 0.92f), 0.6f), new Color(0.95f, 0.97f, 1f), new Color(0.82f, 0.86f, 0.92f));
            // Depends on the puddle count alone, not on the weather. The patch is built switched
            // off and handed to the setup.
            if (e.puddles > 0) setup.RainPatch = Puddles(e.puddles);

            // The weather must be "none", "rain" or "snow" by now, because the else branches below
            // treat whatever is not rain as snow.
            if (e.weather != "none")
            {
                var w = new GameObject(e.weather == "rain" ? "Rain" : "Snow", _b.environment.transform);
                if (e.weather == "rain") { ParticlePresets.Rain(w, 50f, 16f); setup.Raineffect = w; }
                else { ParticlePresets.Snow(w, 60f, 14f); setup.Snoweffetc = w; }
                w.AddComponent<FollowMainCamera>();
            }
        }

        /// <summary>
        /// The wet patches of a rainy road: flat, dark, glossy blots just above the asphalt, all in one
        /// mesh, at places drawn from the level number so a level always looks the same.
        /// </summary>
        GameObject Puddles(int count)
        {
            var acc = new MeshAcc(1);
            // The seed depends only on the level number, so adding, removing or reordering a draw
            // in this method moves the puddles of existing levels.
            var rng = new Random(_d.number * 7919);
            // Keeps puddle centres a metre inside the road's edges: a road 12 wide allows -5 to 5.
            // The rims are not limited by it.
            float half = _d.road.width * 0.5f - 1f;
            for (int i = 0; i < count; i++)
            {
                float s = (float)rng.NextDouble() * _t.Length;
                // A place at or near a gap is dropped without a new try, so count is an upper
                // limit and not a promise.
                if (_t.InGap(s, 6f)) continue;
                float lateral = ((float)rng.NextDouble() * 2f - 1f) * half;
                var f = _t.Frame(s);
                // Lifted 3 cm along the road's own up, so that the blot and the asphalt do not
                // flicker through each other, on banked road too.
                var centre = _t.SurfacePoint(f, lateral) + f.up * 0.03f;
                // rx runs from 0.8 to 3 across the road, and rz is 1.2 to 2.6 times that along it,
                // so the blots are stretched in the driving direction.
                float rx = 0.8f + (float)rng.NextDouble() * 2.2f, rz = rx * (1.2f + (float)rng.NextDouble() * 1.4f);
                const int sides = 9;
                // c is the index of the centre vertex. The nine rim vertices follow directly as c
                // + 1 to c + 9, and the triangles below rely on that order.
                int c = acc.Add(centre, f.up, new Vector2(0.5f, 0.5f));
                for (int k = 0; k < sides; k++)
                {
                    float a = k * MathF.Tau / sides;
                    // Pulls each rim point in to between 75% and 100% of the ellipse, which makes
                    // the outline uneven.
                    float wobble = 0.75f + 0.25f * (float)rng.NextDouble();
                    var p = centre + f.right * (MathF.Cos(a) * rx * wobble) + f.forward * (MathF.Sin(a) * rz * wobble);
                    acc.Add(p, f.up, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
                }
                // Wound so the front faces up, whichever way the road's frame turns.
                bool flip = Vector3.Dot(Vector3.Cross(acc.V[c + 2] - centre, acc.V[c + 1] - centre), f.up) < 0f;
                for (int k = 0; k < sides; k++)
                {
                    // The remainder closes the fan: for k = 8, a is c + 9 and b comes round to c +
                    // 1.
                    int a = c + 1 + k, b = c + 1 + (k + 1) % sides;
                    if (flip) acc.Tri(0, c, a, b); else acc.Tri(0, c, b, a);
                }
            }
            var puddle = new Material("Puddle", new Color(0.16f, 0.18f, 0.22f), ShaderKind.Lit)
                { specularColor = new Color(0.9f, 0.9f, 0.95f), shininess = 0.95f, reflectColor = new Color(1f, 1f, 1f) };
            var go = Renderable("RainPatch", _b.environment.transform, acc.ToMesh("Puddles"), new[] { puddle });
            // The patch starts switched off, and the setup's RainPatch is the reference through
            // which it can be shown.
            go.SetActive(false);
            return go;
        }

        // ---------- road ----------

        public void Road()
        {
            // The order must match the submeshes that RoadMesher writes. The asphalt has to stay
            // first, since the weather swap below replaces index 0.
            var mats = new[] { _look.road, _look.kerb, _look.shoulder, _look.roadSide };
            var parent = Child(_b.trackObject, "Road").transform;
            int i = 0;
            // A loop without gaps joins up; everywhere else the slab's ends are closed.
            bool caps = _t.Gaps.Length > 0 || !_t.closed;
            foreach (var (from, to) in _t.PavedStretches())
                foreach (var (a, c) in RoadMesher.Pieces(from, to))
                {
                    // Only the first and last piece of a stretch get a closed end, because the
                    // joints between are covered by the neighbours. The exact float comparison
                    // works as long as Pieces hands back from and to unchanged. The counter goes
                    // up here, before the next line uses it for the object's name.
                    var mesh = RoadMesher.RoadPiece(_t, a, c, caps && a == from, caps && c == to).ToMesh($"Road {++i}");
                    var go = Ground(Renderable($"Road {i}", parent, mesh, mats));
                    go.AddComponent<MeshCollider>().sharedMesh = mesh;
                    // Only levels with weather need other road materials, so dry levels do without
                    // the component.
                    if (_d.environment.weather != "none")
                    {
                        var swap = go.AddComponent<ChangeMaterialForThemeModes>();
                        swap.Default = mats.ToList();
                        // Only the asphalt at index 0 is exchanged. Kerb, shoulder and side keep
                        // their material, and the list keeps its length and order so that it still
                        // fits the mesh.
                        swap.Rain = mats.Select((m, k) => k == 0 ? _look.roadWet : m).ToList();
                        swap.Snow = mats.Select((m, k) => k == 0 ? _look.roadSnow : m).ToList();
                    }
                }
        }

        /// <summary>The parts of [from, to] that are not over a gap.</summary>
        List<(float, float)> MinusGaps(float from, float to)
        {
            var result = new List<(float, float)>();
            // a is the start of the part not yet handled, and it only moves forward. This needs
            // the gaps in rising order. For 0 to 100 with gaps at 20-30 and 60-70, the result is
            // (0, 20), (30, 60) and (70, 100).
            float a = from;
            foreach (var g in _t.Gaps)
            {
                // Gaps that end before the open part or start after the range take nothing away.
                if (g.to <= a || g.from >= to) continue;
                if (g.from > a) result.Add((a, g.from));
                // Max keeps a from moving back when one gap lies inside another.
                a = MathF.Max(a, g.to);
            }
            // Adds nothing when a gap reaches to or past the end of the range.
            if (to > a) result.Add((a, to));
            return result;
        }

        public void Barriers()
        {
            var parent = Child(_b.trackObject, "Barriers").transform;
            var r = _d.road;
            // One count runs through rails and walls alike, so the number in a label is unique
            // among the barriers laid along the road.
            int n = 0;
            void Along(string kind, IEnumerable<(float, float)> spans, string side, float height, float extra)
            {
                // The sign is -1 for left and 1 for right. Each side of each span is cut into
                // pieces and built separately.
                foreach (var sign in SidesOf(side))
                    foreach (var (from, to) in spans)
                        foreach (var (a, c) in RoadMesher.Pieces(from, to))
                        {
                            // Pieces shorter than a metre are left out, so a short open spot can
                            // remain there.
                            if (c - a < 1f) continue;
                            string label = $"{(kind == "rail" ? "Rail" : "Wall")} {(sign < 0 ? "L" : "R")} {++n}";
                            if (kind == "rail")
                            {
                                // A rail is drawn in detail but collides through a separate mesh,
                                // which goes on a child object without a renderer. A wall uses its
                                // one mesh for both.
                                var (vis, col) = RoadMesher.Rail(_t, a, c, sign, height, extra);
                                var go = Renderable(label, parent, vis.ToMesh(label), new[] { _look.rail, _look.railPost });
                                new GameObject("Collision", go.transform).AddComponent<MeshCollider>().sharedMesh = col.ToMesh(label + " collision");
                            }
                            else
                            {
                                var mesh = RoadMesher.Wall(_t, a, c, sign, height, extra).ToMesh(label);
                                Renderable(label, parent, mesh, new[] { _look.wall }).AddComponent<MeshCollider>().sharedMesh = mesh;
                            }
                        }
            }
            var stretches = _t.PavedStretches();
            if (r.rails != "none") Along("rail", stretches, r.rails, 0.8f, 0f);
            // When the road has rails, walls get 0.8 of extra offset so that the two do not share
            // one line. This holds whichever sides they are on.
            if (r.walls != "none") Along("wall", stretches, r.walls, r.wallHeight, r.rails == "none" ? 0f : 0.8f);
            int k = 0;
            foreach (var w in _d.walls)
            {
                if (w.alongRoad)
                {
                    // Unlike the road-wide barriers, an entry gives its own range, so the gaps
                    // have to be cut out of it here.
                    Along(w.kind, MinusGaps(w.from, w.to), w.side, w.height, w.offset);
                    continue;
                }
                var (pos, rot) = _t.Pose(w.place);
                var acc = new MeshAcc(1);
                // The block's origin is at its foot, so the mesh is raised by half its height, and
                // the collider's centre below repeats that shift. Change both together.
                acc.Box(0, Matrix4x4.CreateTranslation(0, w.size.Y * 0.5f, 0), w.size, 3f);
                var go = Renderable($"Wall Block {++k}", parent, acc.ToMesh("Wall Block"), new[] { _look.wall });
                go.transform.SetPositionAndRotation(pos, rot);
                var box = go.AddComponent<BoxCollider>();
                box.size = w.size;
                box.center = new Vector3(0, w.size.Y * 0.5f, 0);
            }
        }

        // ---------- ramps ----------

        public void Ramps()
        {
            var parent = Child(_b.trackObject, "Ramps").transform;
            int i = 0;
            foreach (var r in _d.ramps)
            {
                // Counts every ramp, with or without a landing, so "Landing 3" belongs to the
                // third ramp even if the first two have none.
                i++;
                var wedge = MeshBuilder.Wedge(r.width, r.length, r.height);
                var go = Ground(Renderable($"{r.name} {i}", parent, wedge, new[] { _look.ramp }));
                if (r.place.onRoad)
                {
                    // place.at marks the near end, so the pose is taken half a length further on:
                    // a ramp at 200 with length 10 is placed by the road frame at 205.
                    var f = _t.Frame(r.place.at + r.length * 0.5f);
                    // The yaw is multiplied on the right, so it turns the ramp about its own up
                    // axis after it has been laid on the slope of the road.
                    go.transform.SetPositionAndRotation(_t.SurfacePoint(f, r.place.offset) + f.up * 0.02f, Quat.LookRotation(f.forward, f.up) * Quat.Euler(0f, r.place.yaw, 0f));
                }
                else go.transform.SetPositionAndRotation(r.place.position, Quat.Euler(0f, r.place.yaw, 0f));
                go.AddComponent<MeshCollider>().sharedMesh = wedge;
                _b.ramps.Add(go);

                // A landing is positioned by a distance along the road, so a ramp placed freely in
                // the world gets none.
                if (r.landing is { } l && r.place.onRoad)
                {
                    var lw = MeshBuilder.Wedge(r.width, l.length, l.height);
                    var land = Ground(Renderable($"Landing {i}", parent, lw, new[] { _look.ramp }));
                    // The same half-length shift as for the ramp. The landing takes the ramp's
                    // width and sideways offset but follows the road's direction, not the ramp's
                    // yaw.
                    var f = _t.Frame(r.LandingStart + l.length * 0.5f);
                    // A landing is a ramp turned round: its high end faces the gap.
                    land.transform.SetPositionAndRotation(_t.SurfacePoint(f, r.place.offset) + f.up * 0.02f, Quat.LookRotation(-f.forward, f.up));
                    land.AddComponent<MeshCollider>().sharedMesh = lw;
                    _b.landings.Add(land);
                }
            }
        }

        // ---------- ground ----------

        public void Ground()
        {
            var parent = Child(_b.trackObject, "Ground").transform;
            if (_d.terrain is { } t)
            {
                // Kept in the field because Props needs its heights later.
                _terrain = new TerrainMesher(t, _t, _centre);
                foreach (var (acc, tx, tz) in _terrain.Tiles())
                {
                    var mesh = _terrain.TileMesh(acc, tx, tz);
                    // Terrain tiles carry the tag from the level data in place of the default
                    // "Ground".
                    Ground(Renderable($"Terrain {tx},{tz}", parent, mesh, new[] { _look.terrain }), t.tag).AddComponent<MeshCollider>().sharedMesh = mesh;
                }
                if (t.waterLevel is { } wl)
                {
                    var water = Renderable("Water", parent, MeshBuilder.Plane(new Vector2(_terrain.Extent, _terrain.Extent), 6, 6), new[] { _look.water });
                    // The terrain's origin is a corner, so half the extent leads to its middle.
                    // Origin is two-dimensional, and its Y is the world Z.
                    water.transform.position = new Vector3(_terrain.Origin.X + _terrain.Extent * 0.5f, wl, _terrain.Origin.Y + _terrain.Extent * 0.5f);
                }
                // A car that misses a jump lands in the trench; the AI driver recovers in a "Falling" volume.
                int k = 0;
                foreach (var g in _t.Gaps)
                {
                    float mid = (g.from + g.to) * 0.5f;
                    var f = _t.Frame(mid);
                    // The volume starts a metre below the trench floor and is 6 high: for a depth
                    // of 8 it covers 9 to 3 below the road, so cars on the road or in the air
                    // above do not touch it. It is 10 longer than the gap, 5 at each end.
                    Trigger($"FallZone {++k}", _b.triggers.transform, f.position - Vec.Up * (g.depth + 1f), _t.Heading(mid),
                        new Vector3(AcrossRoad(mid) + 16f, 6f, g.to - g.from + 10f), new Vector3(0, 3f, 0), "Falling");
                }
            }
            if (_d.clouds is { } c)
            {
                // The texture repeats once per 300 units, so a larger sea shows more tiles and not
                // a stretched picture.
                var sea = Renderable("Cloud Sea", parent, MeshBuilder.Plane(new Vector2(c.size, c.size), 4, 4, new Vector2(c.size / 300f, c.size / 300f)), new[] { _look.cloudSea });
                sea.transform.position = new Vector3(_centre.X, c.height, _centre.Y);
                // Under the clouds a floor catches whatever falls; the "Falling" volume above it tells the AI.
                var floor = Ground(new GameObject("Catch Floor", parent));
                // The floor is 2 thick, so its top lies 5 below the clouds, exactly where the
                // falling volume begins. With clouds at -40 the floor's top is at -45 and the
                // volume reaches from -45 to -15.
                floor.transform.position = new Vector3(_centre.X, c.height - 6f, _centre.Y);
                floor.AddComponent<BoxCollider>().size = new Vector3(c.size, 2f, c.size);
                Trigger("FallZone", _b.triggers.transform, new Vector3(_centre.X, c.height - 5f, _centre.Y), Quaternion.Identity,
                    new Vector3(c.size, 30f, c.size), new Vector3(0, 15f, 0), "Falling");
            }
        }

        /// <summary>
        /// Without terrain, or outside its area, the point keeps its own height, so callers can use
        /// the result without a further test.
        /// </summary>
        float GroundHeight(Vector3 p) => _terrain is not null && _terrain.Contains(p.X, p.Z) ? _terrain.Sample(p.X, p.Z) : p.Y;

        // ---------- painted markings ----------

        public void Markings()
        {
            var acc = new MeshAcc(1);
            var g = _d.grid;
            void Paint(float s, float lateral, Vector3 size)
            {
                var f = _t.Frame(s);
                // The matrices apply from left to right: first the turn into the road's frame,
                // then the move. Half the thickness is added so that the underside is 2 cm above
                // the road, which puts a 0.02 thick line at 2 to 4 cm.
                var m = Matrix4x4.CreateFromQuaternion(Quat.LookRotation(f.forward, f.up)) * Matrix4x4.CreateTranslation(_t.SurfacePoint(f, lateral) + f.up * (0.02f + size.Y * 0.5f));
                acc.Box(0, m, size, 0f, bottom: false);
            }
            // The width is read at the start line itself, since it may change along the road.
            Paint(g.startLine, 0f, new Vector3(_t.Frame(g.startLine).width, 0.02f, 0.6f));
            for (int i = 0; i < g.slots; i++)
            {
                // Uses the same distance and offset as the Grid step, so the painted bays and the
                // slot objects stay together.
                float s = g.SlotDistance(i), x = g.SlotOffset(i);
                // The bar across the front of the bay. Its 2.6 width ends flush with the outer
                // edges of the side lines, at 1.2 + 0.1 from the middle.
                Paint(s + 2.6f, x, new Vector3(2.6f, 0.02f, 0.22f));
                // The side lines are 2 long and centred 1.6 ahead of the slot, so they run from
                // 0.6 to 2.6 and meet the front bar.
                Paint(s + 1.6f, x - 1.2f, new Vector3(0.2f, 0.02f, 2.0f));
                Paint(s + 1.6f, x + 1.2f, new Vector3(0.2f, 0.02f, 2.0f));
            }
            Renderable("Markings", _b.trackObject.transform, acc.ToMesh("Markings"), new[] { _look.paint });
        }

        // ---------- race objects ----------

        public void Route()
        {
            var r = _d.route;
            var positions = new List<(Vector3 pos, float s)>();
            if (r.nodes is { } explicitNodes)
            {
                // The projected distance is only used to find a direction for the last node of an
                // open track.
                foreach (var p in explicitNodes) positions.Add((p, _t.Project(p).distance));
            }
            else
            {
                float start = r.start ?? _d.grid.startLine;
                // On a closed track the last node must not land on the first. With length 1000,
                // spacing 20 and start 0, the limit is 990 and the last node is at 980. An open
                // track stops 2 before its end.
                float end = _t.closed ? start + _t.Length - r.spacing * 0.5f : _t.Length - 2f;
                var jumps = _d.ramps.Where(x => x.place.onRoad && x.gap > 0f).Select(x => (x.place.at, x.JumpEnd)).ToList();
                // The spacing must be above zero or this loop would not end. s may run past the
                // track's length on a lap that starts later, so the wrapped w is used for lookups.
                for (float s = start; s <= end; s += r.spacing)
                {
                    float w = _t.Wrap(s);
                    // No node over a gap or on a jump: a respawn there would drop the car into the trench.
                    if (_t.InGap(w, 4f) || jumps.Any(j => w > j.at - 1f && w < j.JumpEnd + 1f)) continue;
                    positions.Add((_t.SurfacePoint(w, 0f) + Vec.Up * r.height, w));
                }
            }
            for (int i = 0; i < positions.Count; i++)
            {
                var go = new GameObject($"Waypoint{i + 1}", _b.route.transform);
                var p = positions[i].pos;
                // Each node faces the next. The last one faces the first on a closed track, and on
                // an open one a point one step along the road's direction.
                var next = i + 1 < positions.Count ? positions[i + 1].pos : _t.closed ? positions[0].pos : p + _t.Frame(positions[i].s).forward;
                go.transform.SetPositionAndRotation(p, Quat.LookRotation(next - p, Vec.Up));
            }
        }

        public void Grid()
        {
            var g = _d.grid;
            for (int i = 0; i < g.slots; i++)
            {
                float s = g.SlotDistance(i);
                var go = new GameObject($"GridSlot{i + 1}", _b.gridSlots.transform);
                go.transform.SetPositionAndRotation(_t.SurfacePoint(s, g.SlotOffset(i)) + Vec.Up * 0.4f, _t.Heading(s));
            }
        }

        public void Checkpoints()
        {
            // Each counter goes up only when an unnamed entry needs it. A named checkpoint, an
            // unnamed one, a speed trap and another unnamed one become the given name,
            // Checkpoint1, SpeedTrap1 and Checkpoint2.
            int time = 0, trap = 0;
            foreach (var c in _d.checkpoints)
            {
                string name = c.name.Length > 0 ? c.name : c.type == "Speedtrap" ? $"SpeedTrap{++trap}" : $"Checkpoint{++time}";
                Trigger(name, _b.checkpoints.transform, _t.SurfacePoint(c.at, 0f), _t.Heading(c.at), new Vector3(AcrossRoad(c.at), 7f, 3f), new Vector3(0, 3.5f, 0));
            }
        }

        public void Finish()
        {
            float s = _d.finish.At;
            var f = _t.Frame(s);
            float across = AcrossRoad(s);
            var fin = _b.finish = Trigger("Finish", _b.root.transform, _t.SurfacePoint(f, 0f), _t.Heading(s), new Vector3(across, 8f, 3f), new Vector3(0, 4f, 0), "Finish");
            // The trigger is made in either case, and only the arch and the line are optional.
            if (!_d.finish.banner) return;
            var banner = new GameObject("FinishBanner", fin.transform);
            banner.transform.SetPositionAndRotation(fin.transform.position, fin.transform.rotation);
            // The chequered line lies on the (banked) road; the arch stands upright.
            var line = new MeshAcc(1);
            // The line is a child of the upright arch, so the road's banked rotation is expressed
            // relative to the finish object by first undoing that object's own rotation.
            var lineRot = Quaternion.Inverse(fin.transform.rotation) * Quat.LookRotation(f.forward, f.up);
            line.Box(0, Matrix4x4.CreateFromQuaternion(lineRot) * Matrix4x4.CreateTranslation(0, 0.035f, 0), new Vector3(f.width, 0.03f, 2.4f), 2.4f, bottom: false);
            Renderable("Finish Line", banner.transform, line.ToMesh("Finish Line"), new[] { _look.checker }).transform.localPosition = Vector3.Zero;
            // AcrossRoad already includes a metre each side, and the posts stand a further metre
            // out. With across at 14, they are centred 8 from the middle.
            float half = across * 0.5f + 1f, height = 6.5f;
            var posts = new MeshAcc(1);
            foreach (var side in new[] { -1f, 1f })
            {
                // Both posts go into one mesh, while each gets a collider object of its own at the
                // same place and size. Keep the two sets of numbers equal.
                posts.Box(0, Matrix4x4.CreateTranslation(side * half, height * 0.5f, 0), new Vector3(0.7f, height, 0.7f));
                var col = new GameObject("Post", banner.transform);
                col.transform.localPosition = new Vector3(side * half, height * 0.5f, 0);
                col.transform.localRotation = Quaternion.Identity;
                col.AddComponent<BoxCollider>().size = new Vector3(0.7f, height, 0.7f);
            }
            var beam = new MeshAcc(1);
            // The beam is 1.6 high around 7.1, so it covers 6.3 to 7.9 and overlaps the tops of
            // the posts. Its extra 0.7 of width reaches their outer faces. It has no collider.
            beam.Box(0, Matrix4x4.CreateTranslation(0, height + 0.6f, 0), new Vector3(half * 2f + 0.7f, 1.6f, 0.5f), 1.6f);
            Renderable("Posts", banner.transform, posts.ToMesh("Finish Posts"), new[] { _look.bannerPost }).transform.localPosition = Vector3.Zero;
            Renderable("Banner", banner.transform, beam.ToMesh("Finish Banner"), new[] { _look.checker }).transform.localPosition = Vector3.Zero;
        }

        public void Triggers()
        {
            int slow = 0;
            foreach (var m in _d.slowMotion)
            {
                var (pos, rot) = _t.Pose(m.place);
                // The road distance is needed for the default width. An object placed freely takes
                // the distance of the nearest stretch of road.
                float s = m.place.onRoad ? m.place.at : _t.Project(pos).distance;
                // A size of zero in the data means the default volume right across the road. The
                // named triggers below follow the same rule with their own height.
                var size = m.size == Vector3.Zero ? new Vector3(AcrossRoad(s), 8f, 4f) : m.size;
                var go = Trigger($"SlowMotion {++slow}", _b.triggers.transform, pos, rot, size, new Vector3(0, size.Y * 0.5f, 0));
                var t = go.AddComponent<Checkslowmotiontrigger>();
                t.Camerviewnumber = m.view;
                t.Tiemrvalue = m.timeScale;
                // Any value other than "all" limits the trigger to the player.
                t.currenttrigger = m.who == "all" ? Checkslowmotiontrigger.trigertype.all : Checkslowmotiontrigger.trigertype.player;
            }
            foreach (var t in _d.triggers)
            {
                var (pos, rot) = _t.Pose(t.place);
                float s = t.place.onRoad ? t.place.at : _t.Project(pos).distance;
                var size = t.size == Vector3.Zero ? new Vector3(AcrossRoad(s), 6f, 4f) : t.size;
                var go = Trigger(t.name, _b.triggers.transform, pos, rot, size, new Vector3(0, size.Y * 0.5f, 0), t.tag);
                // The weather's tunnel switches and sign triggers are named after what they do.
                if (t.name.Contains("StopRainAtTunnel", StringComparison.Ordinal)) go.AddComponent<StopRainAtTunnel>();
                // The match is case-sensitive and finds the word anywhere in the name. The two
                // tests are independent, so one name can bring both components.
                if (t.name.Contains("TunnelObj", StringComparison.Ordinal)) go.AddComponent<TunnelObj>();
                foreach (var c in t.children)
                {
                    // A child's place is given in world or road terms, not relative to its
                    // trigger, so the pose is set in world space after parenting.
                    var (cp, cr) = _t.Pose(c.place);
                    var child = new GameObject(c.name, go.transform);
                    child.transform.SetPositionAndRotation(cp, cr);
                    if (!c.active) child.SetActive(false);
                }
                // Done last, when the components and children are in place, and it switches the
                // children off with their parent.
                if (!t.active) go.SetActive(false);
            }
            foreach (var z in _d.brakeZones)
            {
                // A zone may run over the start line: at 980 with length 60 on a lap of 1000, its
                // middle is 1010, which wraps to 10.
                float mid = _t.Wrap(z.at + z.length * 0.5f);
                // One straight box turned to the road's heading at its middle, so on a bend it
                // does not follow the curve.
                var go = Trigger(z.name, _b.triggers.transform, _t.SurfacePoint(mid, 0f), _t.Heading(mid), new Vector3(AcrossRoad(mid), 6f, z.length), new Vector3(0, 3f, 0));
                go.AddComponent<BrakeZone>().targetSpeed = z.targetSpeed;
            }
        }

        public void Pickups()
        {
            foreach (var p in _d.boostPads)
            {
                var (pos, rot) = _t.Pose(p.place);
                var go = Trigger(p.name, _b.pickups.transform, pos, rot, new Vector3(4.2f, 1.6f, 5f), new Vector3(0, 0.8f, 0), p.tag);
                // The pad is modelled around the trigger's foot and lies almost flat, from 1.5 to
                // 6.5 cm above it.
                var acc = new MeshAcc(1);
                acc.Box(0, Matrix4x4.CreateTranslation(0, 0.04f, 0), new Vector3(3.8f, 0.05f, 4.6f), 0f, bottom: false);
                // The visual is switched off after a pick-up, so it stays a renderer of its own (never merged).
                var vis = Renderable("Visual", go.transform, acc.ToMesh("Boost Pad"), new[] { _look.boostPad }, isStatic: false);
                vis.transform.localPosition = Vector3.Zero;
                vis.transform.localRotation = Quaternion.Identity;
            }
            foreach (var p in _d.nitroPickups)
            {
                var (pos, rot) = _t.Pose(p.place);
                var go = Trigger(p.name, _b.pickups.transform, pos, rot, new Vector3(2.8f, 2.8f, 2.8f), new Vector3(0, 1.4f, 0), p.tag);
                var acc = new MeshAcc(1);
                // The bottle is modelled around its own middle, with the body from -0.6 to 0.6 and
                // the neck on top up to 0.9, so that it turns about itself.
                acc.Cylinder(0, Matrix4x4.CreateTranslation(0, -0.6f, 0), 0.42f, 0.42f, 1.2f, 10);
                acc.Cylinder(0, Matrix4x4.CreateTranslation(0, 0.6f, 0), 0.2f, 0.12f, 0.3f, 8);
                var vis = Renderable("Visual", go.transform, acc.ToMesh("Nitro Pickup"), new[] { _look.nitro }, isStatic: false);
                // Lifting the middle to 1.3 makes the bottle float between 0.7 and 2.2, inside the
                // 2.8 high trigger.
                vis.transform.localPosition = new Vector3(0, 1.3f, 0);
                vis.transform.localRotation = Quaternion.Identity;
                // The spin sits on the visual only, so the trigger box stays still.
                vis.AddComponent<PickupSpin>();
            }
        }

        public void Obstacles()
        {
            foreach (var o in _d.obstacles)
            {
                var (pos, rot) = _t.Pose(o.place);
                var acc = new MeshAcc(1);
                Material mat;
                switch (o.kind)
                {
                    case "barrel":
                        acc.Cylinder(0, Matrix4x4.Identity, o.size.X * 0.5f, o.size.X * 0.5f, o.size.Y, 12);
                        mat = _look.barrel;
                        break;
                    case "cone":
                        // A cone is a 6 cm base plate with the cone proper on top. The plate's
                        // height is taken off the cone, so the whole is exactly size.Y high and
                        // fits its collider.
                        acc.Box(0, Matrix4x4.CreateTranslation(0, 0.03f, 0), new Vector3(o.size.X, 0.06f, o.size.Z));
                        acc.Cylinder(0, Matrix4x4.CreateTranslation(0, 0.06f, 0), o.size.X * 0.38f, o.size.X * 0.06f, o.size.Y - 0.06f, 10);
                        mat = _look.cone;
                        break;
                    // Any other kind becomes a crate of the given size.
                    default:
                        acc.Box(0, Matrix4x4.CreateTranslation(0, o.size.Y * 0.5f, 0), o.size);
                        mat = _look.crate;
                        break;
                }
                var go = Renderable(o.name, _b.obstacles.transform, acc.ToMesh(o.name), new[] { mat });
                go.tag = o.tag;
                go.transform.SetPositionAndRotation(pos, rot);
                // Round shapes also collide as a box of the full size, with the same foot-based
                // origin as their mesh.
                var box = go.AddComponent<BoxCollider>();
                box.size = o.size;
                box.center = new Vector3(0, o.size.Y * 0.5f, 0);
            }
        }

        // ---------- scenery ----------

        static IEnumerable<int> SidesOf(string side) => side switch { "left" => new[] { -1 }, "right" => new[] { 1 }, _ => new[] { -1, 1 } };

        public void Props()
        {
            var factory = new PropFactory(_look, _d.theme);
            var parent = _b.props.transform;
            int n = 0;
            foreach (var p in _d.props)
            {
                // Each group has its own generator, so changing one group leaves the places and
                // shapes of the others alone. Within a group, the order of the draws decides the
                // result.
                var rnd = new System.Random(p.seed * 7919 + _d.number);
                Material[]? tinted = null;
                void Place(Vector3 pos, float yaw, float scale)
                {
                    var prop = factory.Make(p.kind, rnd, p.lit);
                    var mats = prop.materials;
                    // The copies keep the tint away from the look's shared materials. They are
                    // made once per group, from its first prop, and reused for the rest, so props
                    // of one kind must have matching material lists.
                    if (p.color is { } tint)
                        mats = tinted ??= mats.Select(m => new Material(m) { name = m.name + " Tinted", color = m.color * tint }).ToArray();
                    var go = Renderable($"{char.ToUpperInvariant(p.kind[0])}{p.kind[1..]} {++n}", parent, prop.mesh, mats);
                    go.transform.SetPositionAndRotation(pos, Quat.Euler(0f, yaw, 0f));
                    // Buildings ignore the scale, though the callers still draw it from the
                    // generator.
                    if (p.kind != "building") go.transform.localScale = new Vector3(scale);
                    // A prop without a box centre gets no collider. The box is given in the prop's
                    // own units and so grows with its scale.
                    if (prop.boxCenter is { } c)
                    {
                        var box = go.AddComponent<BoxCollider>();
                        box.center = c;
                        box.size = prop.boxSize;
                    }
                }
                // Spread evenly between scale.X and scale.Y: with 0.8 and 1.2, a draw of 0.5 gives
                // 1. Each call uses up one draw, so a caller that needs the value twice must keep
                // it.
                float Scale() => p.scale.X + (float)rnd.NextDouble() * (p.scale.Y - p.scale.X);

                switch (p.mode)
                {
                    case "single":
                    {
                        var (pos, rot) = _t.Pose(p.place);
                        // Beyond the road's outer edge the road surface no longer carries the
                        // prop, so its height comes from the terrain, with the place's up added
                        // again.
                        if (p.place.onRoad && MathF.Abs(p.place.offset) > _t.HalfTotal(p.place.at)) pos.Y = GroundHeight(pos) + p.place.up;
                        Place(pos, Quat.ToEuler(rot).Y, Scale());
                        break;
                    }
                    case "row":
                        // The step every must be above zero or the loop would not end.
                        for (float s = p.from; s <= p.to; s += p.every)
                        {
                            if (_t.InGap(s, 6f)) continue;
                            foreach (var sign in SidesOf(p.side))
                            {
                                // The distance counts from the road's outer edge, not its middle.
                                // A lit lamp at a lateral of 8 with scale 1 gets its light pool at
                                // 8 - 2.45 - 1.5 = 4.05, and the Max stops a pool from crossing
                                // the middle.
                                float lat = sign * (_t.HalfTotal(s) + p.distance.X);
                                var pos = _t.SurfacePoint(s, lat);
                                pos.Y = GroundHeight(pos);
                                // A lamp's arm (+X) reaches over the road.
                                float scale = Scale();
                                // Props on the right are turned half round, so both rows face the
                                // road in the same way.
                                Place(pos, Quat.ToEuler(_t.Heading(s)).Y + (sign > 0 ? 180f : 0f), scale);
                                // The pool of light lies under the head, a little towards the middle of the road.
                                if (p.kind == "lamp" && p.lit) LightPool(s, sign * MathF.Max(0f, MathF.Abs(lat) - 2.45f * scale - 1.5f));
                            }
                        }
                        break;
                    default:
                        // Place and Scale go along as delegates, so scattered props share this
                        // group's generator, tint and running number.
                        Scatter(p, rnd, Place, Scale);
                        break;
                }
            }
        }

        void Scatter(PropData p, System.Random rnd, Action<Vector3, float, float> place, Func<float> scale)
        {
            var sides = SidesOf(p.side).ToArray();
            int placed = 0;
            // Tries random places and drops the unsuitable ones. Six tries per wanted prop bound
            // the work: for a count of 20 it stops after 120, even if fewer were placed.
            for (int attempt = 0; attempt < p.count * 6 && placed < p.count; attempt++)
            {
                // Distance, side, offset, yaw and scale are drawn before any place is rejected, so
                // changing the tests below does not change how many of these draws a try uses.
                float s = p.from + (float)rnd.NextDouble() * (p.to - p.from);
                int sign = sides[rnd.Next(sides.Length)];
                float away = p.distance.X + (float)rnd.NextDouble() * (p.distance.Y - p.distance.X);
                var pos = _t.SurfacePoint(s, sign * (_t.HalfTotal(s) + away));
                float yaw = (float)rnd.NextDouble() * 360f;
                float k = scale();
                // Clouds take their height from the data and skip the road, terrain and water
                // tests.
                if (p.kind == "cloud")
                {
                    pos.Y = p.height.X + (float)rnd.NextDouble() * (p.height.Y - p.height.X);
                    place(pos, yaw, k);
                    placed++;
                    continue;
                }
                // Clear of every part of the road (another stretch may pass close by) and of the trenches.
                var proj = _t.Project(pos);
                // Measured at the nearest stretch, which may not be the one the place was drawn
                // from. With a half width of 8 and a distance.X of 10, the clearance is 8 + 6 *
                // 0.6 + 2 = 13.6.
                float clearance = _t.HalfTotal(proj.distance) + MathF.Min(p.distance.X, 6f) * 0.6f + 2f;
                if (proj.horizontalDistance < clearance) continue;
                // Near a gap the trench is wider than the road, so 14 more is kept free there.
                if (_t.InGap(proj.distance, 12f) && proj.horizontalDistance < clearance + 14f) continue;
                // Scattered props other than clouds need terrain to stand on, so a level without
                // it gets none of them.
                if (_terrain is null || !_terrain.Contains(pos.X, pos.Z)) continue;
                // Sunk by 15 cm so that the foot does not hang in the air on sloping ground.
                pos.Y = _terrain.Sample(pos.X, pos.Z) - 0.15f;
                // Keeps props off the lake bed and a little above the shoreline.
                if (_d.terrain?.waterLevel is { } wl && pos.Y < wl + 0.3f) continue;
                place(pos, yaw, k);
                placed++;
            }
        }

        /// <summary>
        /// Made at the first lamp and then shared by all pools, in later builds too, so it must not
        /// be changed for a single one.
        /// </summary>
        static Mesh? _lightPoolMesh;

        void LightPool(float s, float lateral)
        {
            var f = _t.Frame(s);
            var go = Renderable("Light Pool", _b.props.transform, _lightPoolMesh ??= MeshBuilder.Plane(new Vector2(11f, 11f)), new[] { _look.lightPool });
            // At 6 cm the pool lies above the puddles at 3 cm and the painted lines, whose tops
            // are at 4 cm, so it does not flicker against them.
            go.transform.SetPositionAndRotation(_t.SurfacePoint(f, lateral) + f.up * 0.06f, Quat.LookRotation(f.forward, f.up));
        }

        // ---------- camera ----------

        public void Camera()
        {
            var e = _d.environment;
            // Created without a parent, so it is not part of the Level tree and is not removed or
            // searched along with it.
            var go = _b.mainCamera = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
            var cam = go.AddComponent<Engine.Camera>();
            cam.fieldOfView = 60f;
            cam.nearClipPlane = 0.3f;
            cam.farClipPlane = e.cameraFar;
            // Relies on Environment having made the setup already.
            _b.setup.ingamecam = cam;
            go.AddComponent<AudioListener>();
            // Behind and above the pole slot, looking down the road.
            var g = _d.grid;
            // Slot 0 is the pole slot, read from the same grid data as the GridSlots objects.
            float s = g.SlotDistance(0);
            var slot = _t.SurfacePoint(s, g.SlotOffset(0));
            var fwd = _t.Heading(s).Rotate(Vec.Forward);
            go.transform.position = slot - fwd * 9f + Vec.Up * 3.6f;
            // The target is 25 past the slot and 0.5 above it. From 9 behind and 3.6 up, that is a
            // drop of 3.1 over 34, a view tilted down by about 5 degrees.
            go.transform.LookAt(slot + fwd * 25f + Vec.Up * 0.5f);
        }
    }
}
