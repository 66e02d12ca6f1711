/*
 * Times the real renderer on one synthetic scene drawn in two ways, through the same window. Run
 * opens the window, calls Measure for the merged props and then for the separate ones, and joins
 * the two result strings. Measure has BuildScene fill the world, warms up a new renderer and then
 * loops over World.Step and DrawFrame until its time is up. The world and the random generator are
 * static state shared by both passes, so each pass resets the one and seeds the other before it
 * builds.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyvault.Desktop.Rendering;
using Skyvault.Engine;
using Color = Skyvault.Engine.Color;
using Material = Skyvault.Engine.Material;
using Mesh = Skyvault.Engine.Mesh;
using Image = Skyvault.Engine.Image;
using Texture2D = Skyvault.Engine.Texture2D;

namespace Skyvault.Bench;

/// <summary>
/// Frames per second of the real window (1280×720, no frame cap) with a level's worth of drawing:
/// 2,000 props in eight materials, 200 particles and a full-screen UI of 100 elements. Measured twice:
/// with the props merged by <see cref="StaticBatcher"/> as a level does, and with every prop drawn on its own.
/// Needs a display (run under xvfb-run on a server).
/// </summary>
public static class RenderBench
{
    const int Props = 2000, UiElements = 100;
    const double Seconds = 5.0, RawSeconds = 3.0;

    public static string Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "skipped: no display";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Skyvault render bench");
        if (!Raylib.IsWindowReady()) return "skipped: no window could be opened";
        // Raylib reads 0 as no limit; with a limit it would wait out the rest of a frame, and that
        // wait would be counted as frame time.
        Raylib.SetTargetFPS(0);
        try
        {
            var merged = Measure(batch: true, Seconds);
            var raw = Measure(batch: false, RawSeconds);
            return $"merged: {merged}; separate: {raw}";
        }
        finally
        {
            Raylib.CloseWindow();
            World.Reset();
        }
    }

    static string Measure(bool batch, double seconds)
    {
        World.Reset();
        Rng.Seed(1);
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        BuildScene(batch);
        using var renderer = new DesktopRenderer();
        renderer.Init();
        // Warm up: uploads, font atlas, the particles reaching their steady count.
        for (int i = 0; i < 30; i++) { World.Step(1f / 60f); renderer.DrawFrame(); }

        int frames = 0;
        // Bytes are counted round DrawFrame alone, while the stopwatch also covers World.Step, so
        // the two figures don't describe the same work.
        long drawAlloc = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            World.Step(1f / 60f);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            renderer.DrawFrame();
            drawAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            frames++;
        }
        sw.Stop();
        // Draw calls, particles and UI graphics come from the last frame drawn, not from an
        // average over the run.
        var st = renderer.LastFrame;
        double fps = frames / sw.Elapsed.TotalSeconds;
        return $"{fps:0} FPS ({1000.0 / fps:0.0} ms/frame), {st.DrawCalls3D} 3D draw calls, {st.Particles} particles, {st.UIItems} UI graphics, {drawAlloc / Math.Max(1, frames)} bytes allocated per drawn frame";
    }

    static void BuildScene(bool batch)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 80f;
        RenderSettings.fogEndDistance = 400f;
        // Fog takes the horizon colour and is full at 400, while the far plane lies at 600, so
        // geometry has faded out before it is clipped.
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 45f, -70f);
        cam.transform.LookAt(new Vector3(0f, 0f, 60f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 70f;
        c.farClipPlane = 600f;

        var level = new GameObject("Level");
        var ground = new Material("Ground", Color.White, ShaderKind.Lit, Texture2D.Noise(128, new Color(0.25f, 0.42f, 0.18f), new Color(0.35f, 0.55f, 0.22f), 8f))
        { mainTextureScale = new Vector2(40f, 40f) };
        AddProp(level, MeshBuilder.Plane(new Vector2(600f, 600f), 4, 4), ground, new Vector3(0, 0, 60f));

        var meshes = new[] { MeshBuilder.Box(2f, 2f, 2f), MeshBuilder.Cylinder(0.8f, 3f, 12), MeshBuilder.Sphere(1.2f, 8, 12), MeshBuilder.Wedge(3f, 4f, 1.5f) };
        var mats = Enumerable.Range(0, 8).Select(i => new Material("M" + i, Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.95f), i / 7f))
        { specularColor = i % 2 == 0 ? new Color(0.3f, 0.3f, 0.3f) : Color.Black }).ToArray();
        for (int i = 0; i < Props; i++)
        {
            // 50 columns by 40 rows, 5 units apart and centred on x = 0: prop 123 is column 23,
            // row 2, at x = (23 - 24.5) * 5 = -7.5, z = 10.
            int gx = i % 50, gz = i / 50;
            var p = new Vector3((gx - 24.5f) * 5f, 1f, gz * 5f);
            // The mesh changes with each prop and the material after every third, so the pattern
            // repeats after 24 props and uses 24 of the 32 possible mesh and material pairs.
            AddProp(level, meshes[i % meshes.Length], mats[(i / 3) % mats.Length], p).transform.rotation = Quat.Euler(0f, i * 37f % 360f, 0f);
        }
        // Must follow the loop, as the props have to be children of the level by now. The
        // particles and the UI are built outside it and stay out of the merge.
        if (batch) StaticBatcher.Combine(level);

        var fx = new GameObject("Particles");
        fx.transform.position = new Vector3(0f, 3f, 20f);
        var ps = ParticlePresets.Smoke(fx);
        ps.emission.rateOverTime = 120f;
        // 120 a second living 2.5 to 3 s would keep 300 to 360 alive, so this cap sets the steady
        // count.
        ps.maxParticles = 200;
        ps.startLifetime = new MinMax(2.5f, 3f);

        BuildUi();
    }

    static GameObject AddProp(GameObject level, Mesh mesh, Material mat, Vector3 position)
    {
        var go = new GameObject("Prop", level.transform);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.isStatic = true;
        return go;
    }

    static void BuildUi()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < UiElements; i++)
        {
            int col = i % 10, row = i / 10;
            var go = new GameObject("Cell" + i, canvas.transform, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 1f);
            // Anchor and pivot are both the top-left corner, so y is negative going down: cell 37
            // is column 7, row 3, at (1336, -332).
            rt.anchoredPosition = new Vector2(20f + col * 188f, -20f - row * 104f);
            rt.sizeDelta = new Vector2(176f, 92f);
            if (i % 2 == 0)
            {
                var img = go.AddComponent<Image>();
                img.sprite = Sprite.RoundedRect(0.2f);
                img.color = new Color(0.1f, 0.12f, 0.16f, 0.55f);
            }
            else
            {
                var t = go.AddComponent<Text>();
                t.text = "Lap " + i;
                t.fontSize = 34;
                t.alignment = TextAnchor.MiddleCenter;
                t.outline = i % 4 == 1;
            }
        }
    }
}
