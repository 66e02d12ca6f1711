using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Levels;

/// <summary>
/// The opening of a level scene: the intro rig and its two cameras, two theme fly-throughs laid
/// above the road ahead of the grid, three shot paths round the player's grid slot, and the intro
/// canvas (level name, "3" "2" "1", skip).
/// </summary>
public static class IntroBuilder
{
    /// <summary>Seconds of a theme fly-through.</summary>
    public const float ThemeSeconds = 5f;

    public static IntroCam Attach(LevelBuild level, Transform playerSlot, RaceCamera raceCamera, RaceUI hud)
    {
        var root = new GameObject("Intro", level.root.transform);
        // Configured before it wakes: added to an active object it would wake with empty fields.
        root.SetActive(false);
        var intro = root.AddComponent<IntroCam>();

        var rig = new GameObject("Cameraparent", root.transform);
        var main = level.mainCamera.GetComponent<Camera>()!;
        intro.Camera1 = IntroCamera("IntroCamera1", rig.transform, main, depth: 1f, draws: true);
        intro.Camera2 = IntroCamera("IntroCamera2", rig.transform, main, depth: 2f, draws: false);
        intro.Camera3 = main;
        intro.Cameraparent = rig.transform;
        intro.RaceCameraRig = raceCamera.gameObject;
        intro.RaceCameraComponent = raceCamera;
        intro.Racepanelobj = hud.racePanel;

        ThemePaths(level, root.transform, playerSlot.position);
        intro.Pathsets.Add(Shot(root.transform, "Shot1", playerSlot, (-3.5f, 0.9f, 9f), (2.5f, 1.1f, 6f)));       // low, in front, across the nose
        intro.Pathsets.Add(Shot(root.transform, "Shot2", playerSlot, (5f, 1.4f, 2f), (4.5f, 1.8f, -4f)));        // along the side
        intro.Pathsets.Add(Shot(root.transform, "Shot3", playerSlot, (-1.5f, 6f, -12f), (0f, 1.9f, -5.5f)));     // down behind, into the chase view

        // The race's camera effects look at the car from points that ride along with it.
        var viewpoints = new GameObject("CameraViewpoints", root.transform).transform;
        intro.ViewpointRig = viewpoints;
        foreach (var (x, y, z) in new[] { (3.5f, 0.7f, 5f), (0f, 1.2f, 10f), (-5f, 4f, -6f) })
            intro.Camerviewpoints.Add(Point(viewpoints, "View", x, y, z));
        foreach (var (x, y, z) in new[] { (6f, 3f, -4f), (-6f, 2.5f, 3f) })
            intro.Crashpoints.Add(Point(viewpoints, "Crash", x, y, z));

        BuildCanvas(intro, root.transform, level.data.name);
        root.SetActive(true);
        return intro;
    }

    static Camera IntroCamera(string name, Transform parent, Camera main, float depth, bool draws)
    {
        var go = new GameObject(name, parent);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = main.nearClipPlane;
        cam.farClipPlane = main.farClipPlane;
        cam.clearFlags = draws ? main.clearFlags : CameraClearFlags.Nothing;
        cam.backgroundColor = main.backgroundColor;
        // The second camera only carries the zoom; it draws nothing, so the scene is drawn once.
        cam.cullingMask = draws ? Layers.Everything : 0;
        cam.depth = depth;
        cam.enabled = false;
        var anim = go.AddComponent<Animator>();
        anim.controller = new AnimatorController("IntroZoom")
            .AddState("Idle")
            .AddState("Max", new Clip("Changetomax", 1.4f).Add(Curve.Custom("fieldOfView",
                static (g, v) => { if (g.GetComponent<Camera>() is { } c) c.fieldOfView = v; }, (0f, 60f), (1.4f, 72f)).Smooth()), next: "Idle")
            .AddTransition(null, "Max", trigger: "Changetomax");
        return cam;
    }

    static Transform Point(Transform parent, string name, float x, float y, float z)
    {
        var t = new GameObject(name + parent.childCount, parent).transform;
        t.localPosition = new Vector3(x, y, z);
        return t;
    }

    /// <summary>
    /// The level's fly-throughs into its <see cref="Themeintroset"/>: the file's own paths, or else two made
    /// from the route, high above either side of the road ahead of the grid.
    /// </summary>
    static void ThemePaths(LevelBuild level, Transform parent, Vector3 grid)
    {
        var set = level.root.GetComponent<Themeintroset>() ?? level.root.AddComponent<Themeintroset>();
        set.Themepaths.Clear();
        set.Themeintrotimervalues.Clear();
        int n = 0;
        foreach (var p in level.data.introPaths)
        {
            var nodes = p.points.Select(pl => level.track.Pose(pl).position).ToList();
            set.Themepaths.Add(PathOf(parent, "ThemePath" + ++n, nodes, p.look == "ahead" ? null : grid));
            set.Themeintrotimervalues.Add(p.seconds);
        }
        if (n > 0) return;
        var route = RouteCircuit.NodesOf(level.route.transform);
        foreach (var side in new[] { 1f, -1f })
        {
            var path = ThemePath(parent, route, grid, side);
            if (path == null) continue;
            set.Themepaths.Add(path);
            set.Themeintrotimervalues.Add(ThemeSeconds);
        }
    }

    /// <summary>A fly-through high above one side of the road ahead of the grid, coming back towards the cars.</summary>
    static Transform? ThemePath(Transform parent, List<Transform> route, Vector3 grid, float side)
    {
        if (route.Count < 3) return null;
        int nearest = 0;
        for (int i = 1; i < route.Count; i++)
            if (Vector3.DistanceSquared(route[i].position, grid) < Vector3.DistanceSquared(route[nearest].position, grid)) nearest = i;
        var nodes = new List<Vector3>();
        float along = 0f;
        for (int k = 0; k < route.Count && along < 220f; k++)
        {
            var a = route[(nearest + k) % route.Count].position;
            var b = route[(nearest + k + 1) % route.Count].position;
            var dir = b - a;
            if (dir.LengthSquared() < 1e-4f) continue;
            dir = Vector3.Normalize(dir);
            var right = Vector3.Normalize(Vector3.Cross(Vec.Up, dir));
            nodes.Add(a + right * (14f * side) + Vec.Up * (18f - along * 0.05f));
            along += Vector3.Distance(a, b);
        }
        if (nodes.Count < 2) return null;
        nodes.Reverse();
        return PathOf(parent, side > 0 ? "ThemePathRight" : "ThemePathLeft", nodes, grid);
    }

    /// <summary>A path of camera nodes; each looks at <paramref name="lookAt"/>, or with none along the path.</summary>
    static Transform PathOf(Transform parent, string name, List<Vector3> nodes, Vector3? lookAt)
    {
        var path = new GameObject(name, parent).transform;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = new GameObject("Node" + i, path).transform;
            n.position = nodes[i];
            var look = lookAt is { } g ? g + Vec.Up * 1f - nodes[i]
                : i + 1 < nodes.Count ? nodes[i + 1] - nodes[i] : nodes[i] - nodes[Math.Max(0, i - 1)];
            if (look.LengthSquared() > 0.01f) n.rotation = Quat.LookRotation(look);
        }
        return path;
    }

    /// <summary>A short camera move in the player slot's own frame (x right, y up, z forward), aimed at the car.</summary>
    static Transform Shot(Transform parent, string name, Transform slot, (float x, float y, float z) from, (float x, float y, float z) to)
    {
        var path = new GameObject(name, parent).transform;
        for (int i = 0; i < 2; i++)
        {
            var (x, y, z) = i == 0 ? from : to;
            var n = new GameObject("Node" + i, path).transform;
            n.position = slot.TransformPoint(new Vector3(x, y, z));
            var look = slot.position + Vec.Up * 0.8f - n.position;
            if (look.LengthSquared() > 0.01f) n.rotation = Quat.LookRotation(look);
        }
        return path;
    }

    static void BuildCanvas(IntroCam intro, Transform parent, string levelName)
    {
        var canvas = UiKit.Canvas("IntroCanvas", 20, parent);
        var root = canvas.transform;
        intro.Introcanvas = canvas;
        var banner = UiKit.Image("ThemeName", root, UiKit.TopCentre, new Vector2(0f, -150f), new Vector2(1000f, 140f), UiKit.PanelFill, Sprite.RoundedRect(0.3f));
        banner.raycastTarget = false;
        UiKit.Label("ThemeNameText", banner.transform, levelName.ToUpperInvariant(), 76, UiKit.Centre, Vector2.Zero, new Vector2(980f, 130f), UiKit.Gold, bold: true, outline: true);
        intro.Themenameimg = banner;
        GameObject Digit(string name, string text)
        {
            var t = UiKit.Label(name, root, text, 300, UiKit.Centre, new Vector2(0f, 60f), new Vector2(600f, 360f), UiKit.Gold, bold: true, outline: true);
            t.outlineDistance = 8f;
            t.gameObject.SetActive(false);
            return t.gameObject;
        }
        intro.Num3 = Digit("Num3", "3");
        intro.Num2 = Digit("Num2", "2");
        intro.Num1 = Digit("Num1", "1");
        var skip = UiKit.ActionButton("Btn_SkipIntro", root, "SKIP", new Vector2(-60f, 60f), new Vector2(260f, 100f), UiKit.Deep, SpriteIcon.ArrowRight,
            intro, nameof(IntroCam.Skipintro), anchor: UiKit.BottomRight);
        ((RectTransform)skip.transform).pivot = UiKit.BottomRight;
        skip.MarkDefault();
        skip.gameObject.SetActive(false);
        intro.Skipbtn = skip.gameObject;

        // The caption of the crash effect lives on a canvas of its own: the intro canvas is gone by then.
        var effects = UiKit.Canvas("EffectsCanvas", 15, parent);
        var wrecked = UiKit.Label("WreckedText", effects.transform, "WRECKED!", 150, UiKit.Centre, new Vector2(0f, 150f), new Vector2(1400f, 200f), UiKit.Danger, bold: true, outline: true);
        wrecked.outlineDistance = 6f;
        wrecked.gameObject.SetActive(false);
        intro.Wreckedtextobj = wrecked.gameObject;
    }
}
