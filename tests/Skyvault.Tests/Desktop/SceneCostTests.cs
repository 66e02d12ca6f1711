/*
 * Checks which materials the scene renderer lights per pixel, that both lighting paths give the
 * same fogged colour, and that a render texture shown in the UI follows its camera. The material
 * table needs no window; the two drawing tests return early without a display and otherwise judge
 * the centre pixel of a 160x120 picture. One cut-out material helper serves both the table and the
 * wall test, where the cutoff alone switches the lighting path.
 */
using System.Numerics;
using Raylib_cs;
using Skyvault.Desktop.Rendering;
using Skyvault.Engine;
using Xunit.Abstractions;
using Color = Skyvault.Engine.Color;
using Material = Skyvault.Engine.Material;

namespace Skyvault.Tests.Desktop;

/// <summary>The cheaper ways of drawing the scene: which surfaces take light per vertex, and that it looks the same.</summary>
public class SceneCostTests
{
    const int W = 160, H = 120;
    readonly ITestOutputHelper _out;
    public SceneCostTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// The sheen and highlight rows sit on either side of the specular limit: 0.08 stays per
    /// vertex, 0.55 with shininess 0.75 goes per pixel. A reflection of only 0.1 is already enough.
    /// The first item of each row is the assertion message, so a failure names its material.
    /// </summary>
    public static TheoryData<string, Material, bool> Materials => new()
    {
        { "plain", new Material("Plain", Color.Gray), false },
        { "unlit", new Material("Unlit", Color.Gray, ShaderKind.Unlit), false },
        { "faint sheen", new Material("Road", Color.White) { specularColor = new Color(0.08f, 0.08f, 0.08f) }, false },
        { "car highlight", new Material("Paint", Color.Red) { specularColor = new Color(0.55f, 0.55f, 0.55f), shininess = 0.75f }, true },
        { "sky reflection", new Material("Wet", Color.White) { reflectColor = new Color(0.1f, 0.1f, 0.1f) }, true },
        { "cut-out", Cutout(0.5f), true },
    };

    /// <summary>
    /// The cutoff is set by property name, and any value above 0 used here, even 0.001, makes the
    /// renderer treat the material as a cut-out.
    /// </summary>
    static Material Cutout(float cutoff)
    {
        var m = new Material("Cut", new Color(0.5f, 0.5f, 0.5f));
        m.SetFloat("_Cutoff", cutoff);
        return m;
    }

    [Theory]
    [MemberData(nameof(Materials))]
    public void Only_sharp_highlights_reflections_and_cut_outs_are_lit_per_pixel(string what, Material m, bool perPixel) =>
        Assert.True(SceneRenderer.NeedsPerPixel(m) == perPixel, what);

    /// <summary>A small lit grey wall half into linear fog (its corners about as far as its middle): per vertex and per pixel it comes out the same colour.</summary>
    [Theory]
    [InlineData(0f)]        // per vertex
    [InlineData(0.001f)]    // a cut-out that cuts nothing: per pixel
    public void A_lit_fogged_wall_looks_the_same_lit_per_vertex_or_per_pixel(float cutoff)
    {
        if (!WindowSmokeTests.HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        var rgba = PictureWindow.Draw(W, H, "Skyvault lighting test", () =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();   // at the origin, looking along +Z
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            new GameObject("Sun").AddComponent<Light>();               // travelling along +Z: straight onto the wall
            RenderSettings.ambientMode = AmbientMode.Flat;
            RenderSettings.ambientSkyColor = new Color(0.2f, 0.2f, 0.2f);
            RenderSettings.ambientIntensity = 1f;
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogColor = new Color(0f, 0f, 1f);
            RenderSettings.fogStartDistance = 0f;
            // With the start at 0 and the wall 12 away, the fog share is 12 / 24 = 0.5. Moving the
            // wall or either distance changes the expected colours below.
            RenderSettings.fogEndDistance = 24f;
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(0f, 0f, 12f);
            // Values worked out at the corners are blended across the face, so the wall stays
            // small against its distance; on a large one the corners would lie deeper in fog than
            // the middle and the two paths would differ.
            wall.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Quad(4f, 4f);
            var m = Cutout(cutoff);
            // Proves that each row takes its intended path; otherwise both could run through the
            // same one and still pass.
            Assert.Equal(cutoff > 0f, SceneRenderer.NeedsPerPixel(m));
            wall.AddComponent<MeshRenderer>().sharedMaterial = m;
        });

        // Grey 0.5 under ambient 0.2 and a full sun: 0.6; half-way into blue fog: (0.3, 0.3, 0.8).
        int c = (H / 2 * W + W / 2) * 4;
        _out.WriteLine($"centre {rgba[c]} {rgba[c + 1]} {rgba[c + 2]}");
        // In bytes 0.3 is 76.5, so 69 to 84 passes; blue at 0.8 is 204, so 196 to 212 passes.
        Assert.InRange(rgba[c], 0.3f * 255 - 8, 0.3f * 255 + 8);
        Assert.InRange(rgba[c + 1], 0.3f * 255 - 8, 0.3f * 255 + 8);
        Assert.InRange(rgba[c + 2], 0.8f * 255 - 8, 0.8f * 255 + 8);
    }

    /// <summary>A map camera draws into a texture now and then; the UI shows its latest picture, not a stale copy.</summary>
    [Fact]
    public unsafe void A_picture_drawn_into_a_texture_shows_in_the_ui_and_follows_each_redraw()
    {
        if (!WindowSmokeTests.HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "Skyvault picture copy test");
        var seen = new List<(byte R, byte G, byte B)>();
        try
        {
            // The using declarations sit inside the try, so the renderer and then the world are
            // disposed before the finally block closes the window and its graphics context goes
            // away.
            using var world = new BareWorld();
            Screen.width = W; Screen.height = H;
            var main = new GameObject("Main").AddComponent<Camera>();
            main.clearFlags = CameraClearFlags.SolidColor;
            main.backgroundColor = Color.Black;
            var texture = new RenderTexture(64, 64);
            var map = new GameObject("Map").AddComponent<Camera>();
            map.clearFlags = CameraClearFlags.SolidColor;
            map.targetTexture = texture;
            var canvas = Skyvault.Game.UiKit.Canvas("HUD");
            // The view covers the whole screen, so the centre pixel comes from the texture and not
            // from the main camera's black background.
            var view = Skyvault.Game.UiKit.Rect("View", canvas.transform, Skyvault.Game.UiKit.Centre, Vector2.Zero, new Vector2(W, H));
            view.gameObject.AddComponent<RawImage>().texture = texture;

            using var renderer = new DesktopRenderer();
            renderer.Init();
            void Frame() => renderer.DrawFrame(() =>
            {
                var img = Raylib.LoadImageFromScreen();
                // The pixel is copied into the list before the image is unloaded, because the
                // pointer is dead after that.
                var px = (byte*)img.Data + (H / 2 * img.Width + W / 2) * 4;
                seen.Add((px[0], px[1], px[2]));
                Raylib.UnloadImage(img);
            });
            map.backgroundColor = Color.Red;
            Frame();
            map.enabled = false;                    // no redraw: the last picture stays
            Frame();
            map.enabled = true;
            map.backgroundColor = Color.Green;
            Frame();
        }
        finally
        {
            // Runs after a failure too. The screen size is static, so it is put back for tests
            // that run later.
            Raylib.CloseWindow();
            Screen.width = 1280; Screen.height = 720;
        }

        // A cleared texture would spoil the second entry, and a UI that kept its own copy would
        // spoil the third.
        Assert.Equal(new (byte, byte, byte)[] { (255, 0, 0), (255, 0, 0), (0, 255, 0) }, seen);
    }
}
