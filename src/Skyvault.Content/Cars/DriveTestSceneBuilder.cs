/*
 * Builds the whole drive test scene in code from one closed spline, which decides where nearly
 * everything goes. Build makes the sky, sun and ground first, then samples the spline by distance
 * for the road mesh, the waypoint nodes, the two road ramps, the start line and the grid slots.
 * The order matters: the waypoint container must exist before the opponents that are given it, and
 * the player before the camera that targets it. Ramp and Pedals are helpers for the jumps and the
 * touch controls. Besides the scene objects, Build sets static state in RenderSettings,
 * CarController and AIDriver.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Cars;

/// <summary>
/// "DriveTest": a flat field with a looping road, two jump ramps on it and a big one beside it, the
/// garage's selected car (<c>GameDataHandler.Selected_car</c>) under the player's control, opponents
/// following the road, the race camera and the on-screen pedals. Nothing waits for an intro or a start.
/// </summary>
public static class DriveTestSceneBuilder
{
    /// <summary>Opponents on the grid behind the player.</summary>
    public static int Opponents = 3;

    /// <summary>Control points of the loop (clockwise seen from above).</summary>
    public static readonly Vector3[] Loop =
    {
        new(0, 0, -80), new(90, 0, -80), new(135, 0, -45), new(125, 0, 25), new(70, 0, 55),
        new(10, 0, 35), new(-50, 0, 75), new(-115, 0, 45), new(-120, 0, -30), new(-70, 0, -80),
    };

    /// <summary>
    /// Also sets the grid stagger, a quarter of this (4 m) to either side of the centre line. The
    /// ramps have their own fixed widths and don't follow it.
    /// </summary>
    public const float RoadWidth = 16f;

    public static void Build(Scene scene)
    {
        RenderSettings.skyTopColor = new Color(0.2f, 0.42f, 0.85f);
        RenderSettings.skyHorizonColor = new Color(0.75f, 0.85f, 0.95f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.96f, 0.9f);

        // Ground: one static box on the Ground layer, drawn as a tiled field.
        var ground = new GameObject("Ground");
        ground.layer = Physics.GroundLayer;
        ground.tag = "Ground";
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(1200f, 1f, 1200f);
        // The box is 1 m thick, so dropping its centre by half a metre puts the top face at y = 0,
        // level with the drawn field and the spline.
        box.center = new Vector3(0f, -0.5f, 0f);
        var field = new GameObject("Field", ground.transform);
        field.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(new Vector2(1200f, 1200f), 1, 1, new Vector2(150f, 150f));
        var grass = Texture2D.Noise(128, new Color(0.3f, 0.55f, 0.2f), new Color(0.4f, 0.65f, 0.25f), 6f, 3, 3);
        field.AddComponent<MeshRenderer>().sharedMaterial = new Material("Grass", Color.White, ShaderKind.Lit, grass);
        field.GetComponent<MeshRenderer>()!.isStatic = true;

        var spline = new RoadSpline(Loop.Select(p => new RoadPoint(p, RoadWidth)).ToArray(), closed: true, RoadWidth);
        var road = new GameObject("Road");
        // The road is only a mesh with no collider: cars on it drive on the ground box. The 2 cm
        // lift keeps its surface from flickering against the grass at y = 0.
        road.transform.position = new Vector3(0f, 0.02f, 0f);
        road.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.RoadStrip(spline, new RoadOptions { kerbWidth = 1f, kerbHeight = 0.02f, uvLength = 12f });
        var asphalt = new Material("Asphalt", Color.White, ShaderKind.Lit, Texture2D.RoadMarkings(256, 3, new Color(0.32f, 0.32f, 0.34f), new Color(0.25f, 0.25f, 0.27f), Color.White));
        var kerb = new Material("Kerb", Color.White, ShaderKind.Lit, Texture2D.Stripes(64, 64, 1, 0.5f, Color.White, new Color(0.85f, 0.1f, 0.1f), alongV: true));
        // The order must match the strip's submeshes: asphalt first, then kerb.
        road.AddComponent<MeshRenderer>().sharedMaterials = new[] { asphalt, kerb };
        road.GetComponent<MeshRenderer>()!.isStatic = true;

        // The route: a node every 10 m down the middle of the road.
        var route = new GameObject("Waypoints");
        // Rounding down makes the real gap slightly over 10 m: a 605 m loop gives 60 nodes about
        // 10.08 m apart. Dividing the length by the node count spreads them evenly, and the last
        // node stops one gap short of the start, so the closed loop has no doubled point.
        int nodes = (int)(spline.Length / 10f);
        for (int i = 0; i < nodes; i++)
        {
            var f = spline.Sample(spline.Length * i / nodes);
            var node = new GameObject("Node" + i, route.transform);
            node.transform.position = f.position;
            node.transform.rotation = Quat.LookRotation(f.forward);
        }

        // Jumps: two on the road, a big one in the field.
        var ramp = new Material("Ramp", new Color(0.95f, 0.6f, 0.1f)) { specularColor = new Color(0.2f, 0.2f, 0.2f) };
        // A 10 m ramp on the 16 m road leaves about 3 m free on each side to drive round. This one
        // sits a fixed 60 m past the start, while the second is placed by a share of the length
        // and moves if the loop changes.
        Ramp("Ramp1", spline.Sample(60f), 10f, 12f, 2f, ramp);
        Ramp("Ramp2", spline.Sample(spline.Length * 0.55f), 10f, 10f, 1.6f, ramp);
        Ramp("BigRamp", new RoadFrame(new Vector3(0f, 0f, -20f), Vec.Right, Vec.Back, Vec.Up, 10f, 0f, 0f), 12f, 14f, 3.5f, ramp);

        // Cars: the player at the start line, the opponents on a staggered grid behind.
        var start = spline.Sample(0f);
        // Car numbers count from 1, so a selection of 0 gives car 1 and one past the end gives the
        // last car.
        int number = Math.Clamp(GameDataHandler.Selected_car, 1, CarCatalog.PlayerCarCount);
        var template = Resources.LoadTemplate(CarCatalog.PlayerCarPath(number));
        CarController? player = null;
        // With no template the scene is still built, only without a player car, and the camera's
        // target below stays null.
        if (template is not null)
        {
            var go = EngineObject.Instantiate(template, start.position + Vec.Up * 0.05f, Quat.LookRotation(start.forward));
            go.name = template.name;
            player = go.GetComponent<CarController>();
            CarController.MainCar = player;
        }
        for (int i = 0; i < Opponents; i++)
        {
            // Slots are measured back from the end of the closed loop, which is also the start
            // line: opponent 0 is 10 m behind the player, opponent 1 is 20 m, opponent 2 is 30 m.
            var slot = spline.Sample(spline.Length - 10f * (i + 1));
            // The remainder wraps round the opponent templates, numbered from 1, so a grid larger
            // than the catalogue repeats cars.
            var t = Resources.LoadTemplate(CarCatalog.OpponentPath(i % CarCatalog.OpponentCount + 1));
            if (t is null) continue;
            // Even slots go 4 m to one side and odd slots 4 m to the other. The 5 cm lift starts
            // the car just clear of the ground.
            var pos = slot.position + slot.right * ((i % 2 == 0 ? -1f : 1f) * RoadWidth * 0.25f) + Vec.Up * 0.05f;
            var go = EngineObject.Instantiate(t, pos, Quat.LookRotation(slot.forward));
            go.name = t.name + i;
            go.GetComponent<AIDriver>()!.waypointContainer = route.transform;
        }
        // A static flag shared by the drivers, not set per car; it is raised once every opponent
        // has its route.
        AIDriver.RaceStarted = true;

        var camGo = new GameObject("RaceCamera") { tag = Camera.MainCameraTag };
        camGo.transform.position = start.position - start.forward * 8f + Vec.Up * 3f;
        var cam = camGo.AddComponent<Camera>();
        // From the loop the furthest corner of the field is roughly 1,000 m away, so the whole
        // ground stays inside the view distance.
        cam.farClipPlane = 1500f;
        camGo.AddComponent<AudioListener>();
        var chase = camGo.AddComponent<RaceCamera>();
        chase.target = player;
        chase.introFinished = true;

        Pedals();
    }

    /// <summary>
    /// Only the frame's position and forward direction are used. One wedge mesh serves both drawing
    /// and collision, so the slope seen is the slope driven, and the layer and tag match the
    /// ground's so that a ramp counts as ground too.
    /// </summary>
    static void Ramp(string name, RoadFrame at, float width, float length, float height, Material material)
    {
        var go = new GameObject(name);
        go.layer = Physics.GroundLayer;
        go.tag = "Ground";
        go.transform.position = at.position;
        go.transform.rotation = Quat.LookRotation(at.forward);
        var mesh = MeshBuilder.Wedge(width, length, height);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
    }

    /// <summary>The mobile pedals and steering buttons along the bottom of the screen.</summary>
    static void Pedals()
    {
        var canvas = UiKit.Canvas("DriveControls");
        var root = canvas.transform;
        var faint = new Color(1f, 1f, 1f, 0.22f);
        void Button(string name, ControlButtonKind kind, Vector2 anchor, Vector2 position, SpriteIcon? icon)
        {
            var img = UiKit.Image(name, root, anchor, position, new Vector2(150, 150), faint, Sprite.RoundedRect(0.3f));
            img.gameObject.AddComponent<ControlButton>().kind = kind;
            // The icon lies over its button, so it is taken out of raycasts to let touches reach
            // the image that carries the ControlButton.
            if (icon is { } i) UiKit.Image(name + "Icon", img.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90), new Color(1, 1, 1, 0.7f), Sprite.Icon(i)).raycastTarget = false;
        }
        Button("Btn_Left", ControlButtonKind.Left, new Vector2(0f, 0f), new Vector2(110, 110), SpriteIcon.ArrowLeft);
        Button("Btn_Right", ControlButtonKind.Right, new Vector2(0f, 0f), new Vector2(290, 110), SpriteIcon.ArrowRight);
        // Right-hand buttons are anchored to the bottom right corner, so their x offsets are
        // negative to move inwards. Centres 180 apart leave a gap of 30 between the 150-wide
        // buttons.
        Button("Btn_Brake", ControlButtonKind.Brake, new Vector2(1f, 0f), new Vector2(-290, 110), SpriteIcon.ArrowDown);
        Button("Btn_Gas", ControlButtonKind.Gas, new Vector2(1f, 0f), new Vector2(-110, 110), SpriteIcon.ArrowUp);
        Button("Btn_Nitro", ControlButtonKind.Nitro, new Vector2(1f, 0f), new Vector2(-110, 290), SpriteIcon.Nitro);
    }
}
