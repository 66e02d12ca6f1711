/*
 * Fills a scene entirely from code, with no asset files named here: Build sets the global render
 * settings, then creates the world, the cameras and a canvas of controls. Ground, Track and Props
 * hang their objects under one Level object, which is handed to the static batcher once all three
 * have run. The car stays outside that object because a Spinner turns it, and it is passed to
 * Effects, which fixes the exhaust flames to it. Cameras and Interface share one lazily created
 * render texture: the map camera draws into it and the control panel shows it. The small helpers
 * (Prop, Part, Ui, Stretch, Img, Label) do the object creation for the larger methods.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Scenes;

/// <summary>
/// A look-at-everything scene for the renderer: a lit test track (banked road loop with kerbs, a ramp,
/// props in every kind of material, particles, fog, sky) seen from above and behind, with a panel of
/// every UI control on top. Start it with --scene Gallery.
/// </summary>
public static class GallerySceneBuilder
{
    public const string SceneName = "Gallery";

    /// <summary>
    /// The alpha of 0.82 lets the scene show faintly through both users of this colour, the HUD box
    /// and the control panel.
    /// </summary>
    static readonly Color Panel = new(0.07f, 0.09f, 0.13f, 0.82f);
    static readonly Color Accent = new(1f, 0.62f, 0.12f);
    static readonly Color Ink = new(0.93f, 0.95f, 0.98f);
    static readonly Color Muted = new(0.62f, 0.68f, 0.76f);

    public static void Build(Scene scene)
    {
        Environment();
        // Parent of the static world only. The car, effects, cameras and canvas are created
        // outside it, so the batching step is not given them.
        var level = new GameObject("Level");
        Ground(level.transform);
        Track(level.transform);
        Props(level.transform);
        var car = Car();
        Effects(car);
        Cameras();
        // Has to follow Ground, Track and Props, since it is given the Level object and can only
        // work on what hangs there by now. A new static prop must be created before this line.
        StaticBatcher.Combine(level);
        Interface();
    }

    // ---------- world ----------

    static void Environment()
    {
        RenderSettings.skyTopColor = new Color(0.16f, 0.36f, 0.72f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.86f, 0.94f);
        RenderSettings.skyBottomColor = new Color(0.45f, 0.5f, 0.45f);
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.5f, 0.58f, 0.72f);
        RenderSettings.ambientEquatorColor = new Color(0.42f, 0.44f, 0.44f);
        RenderSettings.ambientGroundColor = new Color(0.22f, 0.2f, 0.17f);
        RenderSettings.fog = true;
        // Linear fog grows evenly between the two distances: none up to 70, half at 165, full from
        // 260 on, so the far edge of the ground fades into the fog colour.
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.74f, 0.82f, 0.9f);
        RenderSettings.fogStartDistance = 70f;
        RenderSettings.fogEndDistance = 260f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(48f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.05f;
    }

    /// <summary>
    /// Creates one mesh object of the world and returns it so that the caller can adjust it, as
    /// Track does with its materials. Position is set in world space. Props count as static unless
    /// the caller says otherwise, so anything that is to move must pass isStatic: false.
    /// </summary>
    static GameObject Prop(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, bool isStatic = true)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        // A null euler skips the assignment and leaves the object's starting rotation; otherwise e
        // is the unwrapped value in degrees.
        if (euler is { } e) go.transform.rotation = Quat.Euler(e);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.isStatic = isStatic;
        return go;
    }

    /// <summary>
    /// Unlike Prop, this places the piece in the car's local space and leaves the static flag
    /// alone, so the piece follows the car when the root turns.
    /// </summary>
    static void Part(string name, GameObject car, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, car.transform);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    static void Ground(Transform level)
    {
        // The texture repeats 75 times across a plane 600 units wide, which makes one tile 8 units
        // when the plane's UVs run from 0 to 1. Change the scale together with the plane size to
        // keep the grain of the grass.
        var grass = new Material("Grass", Color.White, ShaderKind.Lit,
            Texture2D.Noise(256, new Color(0.25f, 0.43f, 0.17f), new Color(0.38f, 0.58f, 0.23f), scale: 16f, octaves: 4, seed: 3, contrast: 1.8f))
        { mainTextureScale = new Vector2(75f, 75f) };
        // Sits 0.02 below zero so that it does not share a plane with the undersides of props
        // standing at y = 0, which would flicker.
        Prop("Ground", level, MeshBuilder.Plane(new Vector2(600f, 600f), 8, 8), grass, new Vector3(0, -0.02f, 0));
    }

    static void Track(Transform level)
    {
        // An oval with one crest, banked into its two bends.
        var points = new List<RoadPoint>();
        // Twelve points lie 30 degrees apart. The first is not repeated at the end, because
        // closed: true below joins the last point back to it.
        const int n = 12;
        for (int i = 0; i < n; i++)
        {
            // Tau * i is computed first and is a float, so the division by the integer n keeps its
            // fraction; i = 3 gives a quarter turn.
            float a = MathF.Tau * i / n;
            // An ellipse with half-axes 46 and 30 around (0, 6): i = 0 gives (0, 0, 36) and i = 3
            // gives (46, 0, 6). The map camera hangs over the same centre, so move both together.
            var p = new Vector3(MathF.Sin(a) * 46f, 0f, MathF.Cos(a) * 30f + 6f);
            // Runs from 0 in the middle of the long sides (i = 0 and 6) to 1 at the two ends (i =
            // 3 and 9). Multiplied by 12 it gives the banking: 0 at i = 0, 6 at i = 1, 12 at i =
            // 3. The absolute value gives both ends the same sign.
            float bend = MathF.Abs(MathF.Sin(a));
            // The three raised points surround i = 6, on the side nearest the main camera. The
            // others stay at 0.05, just clear of the ground plane. The height goes in as its own
            // argument, while p.y remains 0.
            float height = i is 5 or 6 or 7 ? 2.5f : 0.05f;
            points.Add(new RoadPoint(p, 11f, 12f * bend, height));
        }
        var road = new Material("Asphalt", Color.White, ShaderKind.Lit,
            Texture2D.RoadMarkings(256, 2, new Color(0.33f, 0.33f, 0.35f), new Color(0.24f, 0.24f, 0.26f), new Color(0.95f, 0.95f, 0.9f)))
        { specularColor = new Color(0.08f, 0.08f, 0.08f), shininess = 0.3f };
        var kerb = new Material("Kerb", Color.White, ShaderKind.Lit,
            Texture2D.Stripes(8, 64, 2, 0.5f, new Color(0.92f, 0.92f, 0.92f), new Color(0.82f, 0.1f, 0.08f), alongV: true));
        var shoulder = new Material("Gravel", Color.White, ShaderKind.Lit,
            Texture2D.Noise(128, new Color(0.5f, 0.46f, 0.4f), new Color(0.66f, 0.62f, 0.55f), scale: 16f, seed: 9, contrast: 1.4f));
        var side = new Material("Concrete", new Color(0.62f, 0.62f, 0.6f));
        var mesh = MeshBuilder.RoadStrip(points, closed: true, new RoadOptions
        {
            sampleSpacing = 2f, uvLength = 12f, kerbWidth = 1.1f, kerbHeight = 0.1f, kerbUvLength = 4f,
            shoulderWidth = 2.5f, shoulderDrop = 0.3f, thickness = 0.6f,
        });
        // Prop assigns a single material, which the next statement replaces with the full set.
        var go = Prop("Track", level, mesh, road, Vector3.Zero);
        // The order road, kerb, shoulder, side has to agree with the order in which the strip mesh
        // lays out its parts; swapping two entries would put a surface on the wrong part. The !
        // holds because Prop has just added a MeshRenderer.
        go.GetComponent<MeshRenderer>()!.sharedMaterials = new[] { road, kerb, shoulder, side };
    }

    static void Props(Transform level)
    {
        var rampPaint = new Material("Ramp", Color.White, ShaderKind.Lit,
            Texture2D.Stripes(64, 64, 6, 0.5f, new Color(1f, 0.78f, 0.1f), new Color(0.12f, 0.12f, 0.12f), alongV: true))
        { specularColor = new Color(0.2f, 0.2f, 0.2f) };
        // The wedge is placed at y = 0, whereas the boxes and cylinders below are raised by half
        // their height.
        Prop("Ramp", level, MeshBuilder.Wedge(8f, 14f, 3.2f), rampPaint, new Vector3(2f, 0f, 12f));

        var red = new Material("Red", new Color(0.85f, 0.16f, 0.12f)) { specularColor = new Color(0.3f, 0.3f, 0.3f), shininess = 0.5f };
        var chrome = new Material("Chrome", new Color(0.55f, 0.62f, 0.75f)) { specularColor = Color.White, shininess = 0.85f, reflectColor = new Color(0.6f, 0.6f, 0.6f) };
        var green = new Material("Green", new Color(0.18f, 0.62f, 0.3f));
        var cone = new Material("Cone", new Color(1f, 0.45f, 0.05f));
        var neon = new Material("Neon", new Color(0.05f, 0.3f, 0.35f)) { emissionColor = new Color(0.1f, 0.85f, 1f) };
        var glass = new Material("Glass", new Color(0.55f, 0.8f, 1f, 0.35f), ShaderKind.Transparent) { specularColor = Color.White, shininess = 0.9f };
        var checker = new Material("Checker", Color.White, ShaderKind.Lit, Texture2D.Checker(64, 8, Color.White, new Color(0.1f, 0.1f, 0.12f)));

        // Heights here are half the size of the shape, so that it rests on y = 0: a 2.2 crate sits
        // at 1.1, the ball at its radius of 1.6 and the 5 unit pillar at 2.5. Resizing a prop
        // means changing its y as well.
        Prop("Crate", level, MeshBuilder.Box(2.2f, 2.2f, 2.2f), red, new Vector3(-14f, 1.1f, 14f), new Vector3(0, 20, 0));
        Prop("Crate2", level, MeshBuilder.Box(1.6f, 1.6f, 1.6f), red, new Vector3(-16.5f, 0.8f, 11.5f), new Vector3(0, -15, 0));
        Prop("Ball", level, MeshBuilder.Sphere(1.6f, 16, 24), chrome, new Vector3(13f, 1.6f, 6f));
        Prop("Pillar", level, MeshBuilder.Cylinder(1.1f, 5f, 24), green, new Vector3(16f, 2.5f, 16f));
        // Six cones in a row, 1.8 apart and centred on x = 0: i = 0 stands at -4.5 and i = 5 at
        // 4.5.
        for (int i = 0; i < 6; i++)
            Prop("TrafficCone" + i, level, MeshBuilder.Cylinder(0.38f, 0.9f, 16, topRadius: 0.05f), cone, new Vector3(-4.5f + i * 1.8f, 0.45f, 4f));
        Prop("NeonBlock", level, MeshBuilder.Box(1.2f, 3.6f, 1.2f), neon, new Vector3(9f, 1.8f, 18f));
        // The board is 6 wide around x = -8, so its edges are at -11 and -5. The poles below stand
        // at -11.1 and -4.9 with a radius of 0.12, which makes each overlap an edge by 0.02 and
        // leaves no gap.
        Prop("CheckerFlag", level, MeshBuilder.Box(6f, 1.5f, 0.2f), checker, new Vector3(-8f, 4.2f, 24f));
        Prop("FlagPoleL", level, MeshBuilder.Cylinder(0.12f, 5f, 8), chrome, new Vector3(-11.1f, 2.5f, 24f));
        Prop("FlagPoleR", level, MeshBuilder.Cylinder(0.12f, 5f, 8), chrome, new Vector3(-4.9f, 2.5f, 24f));
        // Hangs under Level like the other props but is the one not flagged static. Its material
        // is blended, and blending depends on the order in which surfaces are drawn.
        Prop("GlassDome", level, MeshBuilder.Sphere(2.4f, 14, 20), glass, new Vector3(-19f, 2.4f, 2f), isStatic: false);
    }

    /// <summary>
    /// Builds the car as an empty root with mesh children, so that turning the root turns body,
    /// wheels, lamps and label as one. The root is returned because Effects needs it.
    /// </summary>
    static GameObject Car()
    {
        var paint = new Material("CarPaint", new Color(0.1f, 0.32f, 0.85f)) { specularColor = new Color(0.9f, 0.9f, 0.9f), shininess = 0.8f, reflectColor = new Color(0.35f, 0.35f, 0.4f) };
        var tyre = new Material("Tyre", new Color(0.08f, 0.08f, 0.09f));
        var window = new Material("CarGlass", new Color(0.08f, 0.12f, 0.18f)) { specularColor = Color.White, shininess = 0.9f, reflectColor = new Color(0.4f, 0.45f, 0.5f) };
        var lamp = new Material("Headlamp", new Color(1f, 1f, 0.9f), ShaderKind.Unlit) { emissionColor = new Color(0.4f, 0.4f, 0.3f) };

        var car = new GameObject("PlayerCar") { tag = "Player" };
        car.transform.position = new Vector3(-6f, 0f, 0f);
        car.transform.rotation = Quat.Euler(0f, 12f, 0f);
        // The body's height offset is given to the mesh builder and its part stays at zero, while
        // the cabin is raised through its local position. The body reaches up to 0.895 and the
        // cabin starts at 0.87, so they overlap slightly and no seam shows.
        Part("Body", car, MeshBuilder.Box(new Vector3(2f, 0.55f, 4.3f), new Vector3(0, 0.62f, 0)), paint, Vector3.Zero);
        Part("Cabin", car, MeshBuilder.Box(1.55f, 0.5f, 2f), window, new Vector3(0, 1.12f, -0.3f));
        // One mesh serves all four wheels. Its axis runs along X, across the car, and the height
        // of 0.42 used below equals the radius, so the tyres just touch y = 0.
        var wheel = MeshBuilder.Cylinder(0.42f, 0.34f, 18, axis: Axis.X);
        foreach (var (x, z) in new[] { (-1f, 1.35f), (1f, 1.35f), (-1f, -1.35f), (1f, -1.35f) })
            Part("Wheel", car, wheel, tyre, new Vector3(x, 0.42f, z));
        // The body ends at z = 2.15. A lamp 0.06 deep centred on 2.16 therefore stands 0.04 proud
        // of it rather than lying flush.
        foreach (var x in new[] { -0.65f, 0.65f })
            Part("Headlamp", car, MeshBuilder.Box(0.4f, 0.16f, 0.06f), lamp, new Vector3(x, 0.7f, 2.16f));
        var label = new GameObject("NameLabel", car.transform);
        label.transform.localPosition = new Vector3(0, 2.6f, 0);
        var text = label.AddComponent<TextMesh3D>();
        text.text = "Racer 1";
        text.characterSize = 0.9f;
        text.color = new Color(1f, 0.9f, 0.35f);
        // Anchoring at the bottom centre makes the text grow upwards from its point above the
        // roof, so a larger character size does not push it down into the car.
        text.anchor = new Vector2(0.5f, 0f);
        text.bold = true;
        return car;
    }

    static void Effects(GameObject car)
    {
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            // The flames are children of the car and start just behind its rear face at z = -2.15,
            // so they swing round with it. The three effects after the loop have no parent and
            // stay where they are in the world.
            var exhaust = new GameObject("Exhaust", car.transform);
            exhaust.transform.localPosition = new Vector3(x, 0.45f, -2.2f);
            exhaust.transform.localRotation = Quaternion.Identity;
            ParticlePresets.Flame(exhaust);
        }
        var sparks = new GameObject("Sparks");
        // Follows from the ramp's numbers: x is 2 + 8/2, z is 12 + 14/2 and y is its height of
        // 3.2. Move the sparks when the ramp moves.
        sparks.transform.position = new Vector3(6f, 3.2f, 19f);
        ParticlePresets.Sparks(sparks);
        var rain = new GameObject("Rain");
        rain.transform.position = new Vector3(-22f, 0f, 8f);
        ParticlePresets.Rain(rain, area: 22f, height: 14f);
        var smoke = new GameObject("Smoke");
        // This is the top of the green pillar, which stands at the same x and z and is 5 high.
        smoke.transform.position = new Vector3(16f, 5f, 16f);
        ParticlePresets.Smoke(smoke);
        // Goes on the root, not on a part, so that every child turns too.
        car.AddComponent<Spinner>();
    }

    static void Cameras()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(-17f, 11f, -24f);
        // LookAt works out the direction from the current position, so the position has to be set
        // first.
        cam.transform.LookAt(new Vector3(3f, 0.5f, 9f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        // The farthest corner of the ground is roughly 455 units from this camera, well inside the
        // far plane, so the ground is not cut off before the fog hides it.
        c.farClipPlane = 700f;
        c.nearClipPlane = 0.3f;

        // A top-down map camera drawing into a texture that the panel shows.
        var map = new GameObject("MapCamera");
        map.transform.position = new Vector3(0f, 120f, 6f);
        map.transform.rotation = Quat.Euler(90f, 0f, 0f);
        var mc = map.AddComponent<Camera>();
        mc.orthographic = true;
        // Half the visible height. With the 256 by 192 texture the half width is 42 * 4/3 = 56.
        // The track reaches about 39 in z and 55 in x once half its width, the kerb and the
        // shoulder are added, so it just fits. A wider track or another texture shape needs a new
        // value.
        mc.orthographicSize = 42f;
        // A lower depth is drawn earlier, so the map texture is filled before the main view that
        // comes with the panel.
        mc.depth = -1f;
        mc.clearFlags = CameraClearFlags.SolidColor;
        mc.backgroundColor = new Color(0.12f, 0.18f, 0.12f);
        mc.farClipPlane = 300f;
        mc.targetTexture = MapTexture;
    }

    static RenderTexture? _map;
    /// <summary>
    /// Created on first use and then kept in the static field, so the camera and the panel get the
    /// same texture whichever asks first, and a later Build reuses it.
    /// </summary>
    static RenderTexture MapTexture => _map ??= new RenderTexture(256, 192);

    /// <summary>Turns the show car slowly so the highlights move.</summary>
    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// At 8 degrees a second a full turn takes 45 seconds.
        /// </summary>
        public float degreesPerSecond = 8f;
        public override void Update() => transform.Rotate(Vec.Up, degreesPerSecond * Time.deltaTime, true);
    }

    /// <summary>Puts the caret in the name field so the gallery shows a focused field.</summary>
    sealed class FocusOnStart : Behaviour
    {
        /// <summary>
        /// Waits for Start, by which time InputControl has set up the field's text and limits. It
        /// looks for the field on its own object and does nothing if there is none.
        /// </summary>
        public override void Start() => GetComponent<InputField>()?.ActivateInputField();
    }

    // ---------- interface ----------

    static RectTransform Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Asking for a RectTransform at creation is what makes the cast on the next line valid.
        // Stretch relies on the same thing.
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // Both anchors sit on one point, so sizeDelta is the real size and position is the offset
        // of the pivot from that point. When no pivot is given it equals the anchor: an element
        // anchored to the right edge at x = -28 keeps a margin of 28.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    static RectTransform Stretch(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // The anchors lie on opposite corners of the parent, so the element follows the parent's
        // size and the offsets act as margins. SliderControl overwrites them where the margins
        // differ per side.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    static Image Img(RectTransform rt, Sprite? sprite, Color color)
    {
        var img = rt.gameObject.AddComponent<Image>();
        // Null is allowed: Section passes it for the thin rule, which is a plain coloured
        // rectangle.
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    static Text Label(RectTransform rt, string s, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, bool outline = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.outline = outline;
        t.outlineColor = new Color(0f, 0f, 0f, 0.75f);
        t.outlineDistance = 2f;
        // Text must not catch the pointer, or a caption would take clicks meant for the control
        // beneath it.
        t.raycastTarget = false;
        return t;
    }

    static void Interface()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        Hud(root);

        // The control panel on the right.
        var panel = Ui("ControlPanel", root, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(560f, 1000f));
        Img(panel, Sprite.RoundedRect(0.04f), Panel);
        var title = Ui("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(500f, 60f));
        Label(title, "CONTROL GALLERY", 40, Accent, TextAnchor.MiddleCenter, bold: true, outline: true);

        // A cursor measured from the panel's top edge, negative downwards. Section lowers it by 44
        // and each block then subtracts its own height: the buttons land at -154, the slider at
        // -308, the toggle at -432, the bars at -576 and the icons at -790. The map frame then
        // ends at -976, inside the panel's 1000, so little room is left for another section.
        float y = -110f;
        Section(panel, "Buttons", ref y);
        ButtonControl(panel, "PlayButton", "Race", new Vector2(-170f, y), SpriteIcon.Play, interactable: true);
        var hover = ButtonControl(panel, "GarageButton", "Garage", new Vector2(0f, y), SpriteIcon.Car, interactable: true);
        // White replaces the 0.84 grey that ButtonControl sets, so this button looks brighter at
        // rest than its neighbours.
        var cb = hover.colors; cb.normalColor = Color.White; hover.colors = cb;   // lighter: the hover look
        ButtonControl(panel, "LockedButton", "Locked", new Vector2(170f, y), SpriteIcon.Lock, interactable: false);
        y -= 110f;

        Section(panel, "Slider", ref y);
        SliderControl(panel, new Vector2(0f, y));
        y -= 80f;

        Section(panel, "Toggle and input", ref y);
        ToggleControl(panel, new Vector2(-120f, y));
        InputControl(panel, new Vector2(120f, y));
        y -= 100f;

        Section(panel, "Fill amounts", ref y);
        FillImages(panel, y);
        y -= 170f;

        Section(panel, "Icons and map", ref y);
        // Leaves y alone, because the icons on the left and the map on the right share one row.
        Icons(panel, y);
        var mapFrame = Ui("MapFrame", panel, new Vector2(0.5f, 1f), new Vector2(140f, y - 10f), new Vector2(230f, 176f), new Vector2(0.5f, 1f));
        Img(mapFrame, Sprite.RoundedRect(0.08f), new Color(1f, 1f, 1f, 0.9f));
        // An inset of 6 leaves 218 by 164 for the map, close to the 4:3 shape of the texture, so
        // the picture is barely distorted.
        var map = Stretch("Map", mapFrame, 6f);
        map.gameObject.AddComponent<RawImage>().texture = MapTexture;
    }

    static void Section(RectTransform panel, string text, ref float y)
    {
        var rt = Ui("Section " + text, panel, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(500f, 34f), new Vector2(0.5f, 1f));
        Label(rt, text.ToUpperInvariant(), 22, Muted, TextAnchor.MiddleLeft, bold: true);
        var line = Ui("Rule", rt, new Vector2(0.5f, 0f), new Vector2(0f, -2f), new Vector2(500f, 2f), new Vector2(0.5f, 0f));
        Img(line, null, new Color(1f, 1f, 1f, 0.15f)).raycastTarget = false;
        // Passed back through ref: 34 for the heading plus a gap of 10, so the caller can place
        // its controls straight at y.
        y -= 44f;
    }

    static Button ButtonControl(RectTransform panel, string name, string caption, Vector2 pos, SpriteIcon icon, bool interactable)
    {
        var rt = Ui(name, panel, new Vector2(0.5f, 1f), pos, new Vector2(156f, 64f), new Vector2(0.5f, 1f));
        Img(rt, Sprite.RoundedGradient(0.3f, new Color(1f, 0.74f, 0.2f), new Color(0.93f, 0.45f, 0.08f)), Color.White);
        var b = rt.gameObject.AddComponent<Button>();
        b.interactable = interactable;
        // Read, changed and written back, so that the button receives the new colour whether or
        // not the block is a copy. Grey at rest leaves room for a brighter hover.
        var colors = b.colors;
        colors.normalColor = new Color(0.84f, 0.84f, 0.84f);
        b.colors = colors;
        var iconRt = Ui("Icon", rt, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f));
        // With raycasts off on the icon, clicks on it reach the button's own background.
        Img(iconRt, Sprite.Icon(icon), new Color(0.15f, 0.08f, 0.02f)).raycastTarget = false;
        var textRt = Ui("Text", rt, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(100f, 50f), new Vector2(0f, 0.5f));
        Label(textRt, caption, 26, new Color(0.15f, 0.08f, 0.02f), TextAnchor.MiddleLeft, bold: true);
        return b;
    }

    static void SliderControl(RectTransform panel, Vector2 pos)
    {
        var rt = Ui("VolumeSlider", panel, new Vector2(0.5f, 1f), pos + new Vector2(-40f, 0f), new Vector2(380f, 36f), new Vector2(0.5f, 1f));
        var bg = Stretch("Background", rt, 0f);
        // Replaces the even margins from Stretch with 12 at top and bottom only, leaving a bar 12
        // high in the 36 high slider. The fill area below must use the same numbers to lie exactly
        // over it.
        bg.offsetMin = new Vector2(0f, 12f); bg.offsetMax = new Vector2(0f, -12f);
        Img(bg, Sprite.RoundedRect(0.5f), new Color(1f, 1f, 1f, 0.18f));
        var area = Stretch("Fill Area", rt, 0f);
        area.offsetMin = new Vector2(0f, 12f); area.offsetMax = new Vector2(0f, -12f);
        var fill = Stretch("Fill", area, 0f);
        Img(fill, Sprite.RoundedRect(0.5f), Accent);
        var handleArea = Stretch("Handle Slide Area", rt, 0f);
        var handle = Ui("Handle", handleArea, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34f, 34f), new Vector2(0.5f, 0.5f));
        // Turns the point anchor from Ui into one that spans the parent's full height. On a
        // stretched axis sizeDelta is added to the parent's size, so 0 now means full height while
        // the width stays 34.
        handle.anchorMin = new Vector2(0f, 0f); handle.anchorMax = new Vector2(0f, 1f); handle.sizeDelta = new Vector2(34f, 0f);
        var hImg = Img(handle, Sprite.Circle, Color.White);
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.targetGraphic = hImg;
        // Set after the fill and handle are assigned, so that the slider has the parts it moves to
        // show the value.
        s.value = 0.65f;
        var valueRt = Ui("Value", panel, new Vector2(0.5f, 1f), pos + new Vector2(200f, 0f), new Vector2(80f, 36f), new Vector2(0.5f, 1f));
        var v = Label(valueRt, "65 %", 26, Ink, TextAnchor.MiddleRight);
        // Attached after the value is set, so the first text comes from the literal "65 %" above;
        // change the two together. Later a value of 0.4 is shown as "40 %".
        s.onValueChanged.AddListener(x => v.text = $"{MathF.Round(x * 100f)} %");
    }

    static void ToggleControl(RectTransform panel, Vector2 pos)
    {
        var rt = Ui("SoundToggle", panel, new Vector2(0.5f, 1f), pos, new Vector2(220f, 56f), new Vector2(0.5f, 1f));
        var box = Ui("Background", rt, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48f, 48f), new Vector2(0f, 0.5f));
        var boxImg = Img(box, Sprite.RoundedRect(0.25f), new Color(1f, 1f, 1f, 0.92f));
        var check = Stretch("Checkmark", box, 8f);
        var checkImg = Img(check, Sprite.Icon(SpriteIcon.Check), new Color(0.1f, 0.55f, 0.25f));
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = boxImg;
        // The tick is the graphic that follows isOn, while the box is the one tinted on
        // interaction, so isOn is set only once both are known.
        t.graphic = checkImg;
        t.isOn = true;
        var label = Ui("Label", rt, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(160f, 48f), new Vector2(0f, 0.5f));
        Label(label, "Sound on", 26, Ink);
    }

    static void InputControl(RectTransform panel, Vector2 pos)
    {
        var rt = Ui("NameField", panel, new Vector2(0.5f, 1f), pos, new Vector2(240f, 56f), new Vector2(0.5f, 1f));
        Img(rt, Sprite.RoundedRect(0.2f), new Color(1f, 1f, 1f, 0.95f));
        var textRt = Stretch("Text", rt, 12f);
        var text = Label(textRt, "", 26, new Color(0.1f, 0.1f, 0.12f));
        var phRt = Stretch("Placeholder", rt, 12f);
        var ph = Label(phRt, "Enter name...", 26, new Color(0.45f, 0.45f, 0.5f));
        // Label only knows bold or normal and writes fontStyle itself, so italic has to be set
        // afterwards.
        ph.fontStyle = FontStyle.Italic;
        var f = rt.gameObject.AddComponent<InputField>();
        // Text and placeholder are assigned before the content, so the field has somewhere to show
        // it. The placeholder appears only when the field is emptied; the starting text has 8
        // characters, within the limit of 14.
        f.textComponent = text;
        f.placeholder = ph;
        f.characterLimit = 14;
        f.text = "Skyvault";
        // Must be on the same object as the InputField, which it finds with GetComponent.
        rt.gameObject.AddComponent<FocusOnStart>();
    }

    static void FillImages(RectTransform panel, float y)
    {
        var bar = Ui("NitroBarBack", panel, new Vector2(0.5f, 1f), new Vector2(-90f, y), new Vector2(300f, 30f), new Vector2(0.5f, 1f));
        Img(bar, Sprite.RoundedRect(0.5f), new Color(1f, 1f, 1f, 0.15f));
        var fill = Stretch("NitroBar", bar, 0f);
        var f = Img(fill, Sprite.RoundedGradient(0.5f, new Color(0.2f, 0.85f, 1f), new Color(0.45f, 0.3f, 1f), GradientDirection.Horizontal), Color.White);
        // fillAmount only takes effect in Filled mode. At 0.72 the bar shows 216 of its 300 units
        // and the faint backing shows the rest.
        f.type = ImageType.Filled; f.fillMethod = FillMethod.Horizontal; f.fillAmount = 0.72f;

        var vBack = Ui("FuelBack", panel, new Vector2(0.5f, 1f), new Vector2(110f, y + 4f), new Vector2(40f, 130f), new Vector2(0.5f, 1f));
        Img(vBack, Sprite.RoundedRect(0.3f), new Color(1f, 1f, 1f, 0.15f));
        var v = Img(Stretch("Fuel", vBack, 0f), Sprite.RoundedRect(0.3f), new Color(0.3f, 0.9f, 0.4f));
        v.type = ImageType.Filled; v.fillMethod = FillMethod.Vertical; v.fillAmount = 0.45f;

        var ringBack = Ui("TimerBack", panel, new Vector2(0.5f, 1f), new Vector2(200f, y + 4f), new Vector2(120f, 120f), new Vector2(0.5f, 1f));
        Img(ringBack, Sprite.Circle, new Color(1f, 1f, 1f, 0.12f));
        var ring = Img(Stretch("Timer", ringBack, 0f), Sprite.Circle, Accent);
        // The ring starts at the top and covers 0.66 of the circle, about 238 degrees. The "66%"
        // below is fixed text, so change both together.
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.66f; ring.fillOrigin = (int)Origin360.Top;
        var ringText = Stretch("TimerText", ringBack, 0f);
        Label(ringText, "66%", 28, Ink, TextAnchor.MiddleCenter, bold: true, outline: true);

        var grad = Ui("Gradient", panel, new Vector2(0.5f, 1f), new Vector2(-90f, y - 54f), new Vector2(300f, 70f), new Vector2(0.5f, 1f));
        Img(grad, Sprite.RoundedGradient(0.15f, new Color(0.95f, 0.3f, 0.45f), new Color(0.3f, 0.2f, 0.8f), GradientDirection.Horizontal), Color.White);
        Label(Stretch("GradientText", grad, 14f), "Gradient panel", 26, Color.White, TextAnchor.MiddleCenter, bold: true, outline: true);
    }

    static void Icons(RectTransform panel, float y)
    {
        var icons = new[] { SpriteIcon.Star, SpriteIcon.Coin, SpriteIcon.Gear, SpriteIcon.Nitro, SpriteIcon.SoundOn, SpriteIcon.Home };
        // Paired with the icons by index; a shorter list would throw in the loop below.
        var tints = new[] { new Color(1f, 0.85f, 0.2f), new Color(1f, 0.75f, 0.15f), Muted, new Color(0.3f, 0.85f, 1f), Ink, Ink };
        for (int i = 0; i < icons.Length; i++)
        {
            // Three per row: the remainder picks the column and the integer division the row. For
            // i = 4 that is column 1, row 1, so x = -158 and y is 90 below the start.
            var rt = Ui("Icon" + icons[i], panel, new Vector2(0.5f, 1f), new Vector2(-230f + (i % 3) * 72f, y - 10f - (i / 3) * 80f), new Vector2(56f, 56f), new Vector2(0.5f, 1f));
            Img(rt, Sprite.Icon(icons[i]), tints[i]);
        }
    }

    /// <summary>
    /// Lays out the race display with fixed sample figures that nothing here updates. Each text is
    /// anchored to a corner of the box with its pivot in the same corner, so its offsets are
    /// margins from that corner.
    /// </summary>
    static void Hud(Transform root)
    {
        var box = Ui("HudBox", root, new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(420f, 190f), new Vector2(0f, 1f));
        Img(box, Sprite.RoundedRect(0.1f), Panel);
        Label(Ui("Position", box, new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(200f, 90f), new Vector2(0f, 1f)), "1ST", 76, Accent, TextAnchor.MiddleLeft, bold: true, outline: true);
        Label(Ui("Lap", box, new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(180f, 40f), new Vector2(1f, 1f)), "LAP 2/3", 30, Ink, TextAnchor.MiddleRight, bold: true);
        Label(Ui("Time", box, new Vector2(1f, 1f), new Vector2(-24f, -62f), new Vector2(180f, 40f), new Vector2(1f, 1f)), "01:23.45", 30, Muted, TextAnchor.MiddleRight);
        Label(Ui("Speed", box, new Vector2(0f, 0f), new Vector2(24f, 16f), new Vector2(372f, 60f), new Vector2(0f, 0f)), "128 km/h  ·  Gear 4", 34, Ink, TextAnchor.MiddleLeft, outline: true);
    }
}
