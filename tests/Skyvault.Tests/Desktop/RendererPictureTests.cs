using System.Numerics;
using Skyvault.Engine;
using Xunit.Abstractions;
using Color = Skyvault.Engine.Color;
using Material = Skyvault.Engine.Material;
using Mesh = Skyvault.Engine.Mesh;

namespace Skyvault.Tests.Desktop;

/// <summary>Draws small known scenes in a real window and reads the picture back.</summary>
public class RendererPictureTests
{
    const int W = 320, H = 240;
    readonly ITestOutputHelper _out;
    public RendererPictureTests(ITestOutputHelper output) { _out = output; }

    static void Prop(Mesh mesh, Color color, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("Prop");
        go.transform.position = position;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("M", color, ShaderKind.Unlit);
    }

    /// <summary>Centre of the pixels close to a colour, in image pixels (top row first), and how many there are.</summary>
    static (Vector2 Centre, int Count) Find(byte[] rgba, byte r, byte g, byte b)
    {
        var sum = Vector2.Zero; int n = 0;
        for (int i = 0; i < W * H; i++)
            if (Math.Abs(rgba[i * 4] - r) < 40 && Math.Abs(rgba[i * 4 + 1] - g) < 40 && Math.Abs(rgba[i * 4 + 2] - b) < 40)
            {
                sum += new Vector2(i % W, i / W); n++;
            }
        return (n > 0 ? sum / n : new Vector2(-1), n);
    }

    [Fact]
    public void The_picture_shows_plus_x_on_the_right_plus_y_up_and_only_front_faces()
    {
        if (!WindowSmokeTests.HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        var rgba = PictureWindow.Draw(W, H, "Skyvault picture test", () =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();   // at the origin, looking along +Z
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            Prop(MeshBuilder.Box(2, 2, 2), Color.Red, new Vector3(4f, 0f, 12f));
            Prop(MeshBuilder.Box(2, 2, 2), Color.Green, new Vector3(0f, 3.5f, 12f));
            Prop(MeshBuilder.Quad(2f, 2f), Color.Blue, new Vector3(-4f, -3f, 12f));                 // faces the camera
            Prop(MeshBuilder.Quad(2f, 2f), new Color(1f, 1f, 0f), new Vector3(-4f, 3f, 12f), 180f);  // turned away
        }, renderer => Assert.True(renderer.LastFrame.DrawCalls3D >= 3));

        var red = Find(rgba, 255, 0, 0);
        var green = Find(rgba, 0, 255, 0);
        var blue = Find(rgba, 0, 0, 255);
        var yellow = Find(rgba, 255, 255, 0);
        _out.WriteLine($"red {red}, green {green}, blue {blue}, yellow {yellow}");
        Assert.True(red.Count > 50 && red.Centre.X > W * 0.6f && MathF.Abs(red.Centre.Y - H / 2f) < 10f, "the box at +X is right of centre");
        Assert.True(green.Count > 50 && green.Centre.Y < H * 0.35f && MathF.Abs(green.Centre.X - W / 2f) < 10f, "the box at +Y is above centre");
        Assert.True(blue.Count > 50 && blue.Centre.X < W * 0.4f && blue.Centre.Y > H * 0.6f, "the quad facing the camera is drawn, at −X, −Y");
        Assert.Equal(0, yellow.Count);   // its back is culled
    }

    /// <summary>
    /// The gradient sky with the sun straight ahead: the disc is bright at the sun's place and gone a little
    /// way off it, the gradient runs from the horizon colour to the top colour, and a box in front of the sun hides it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sky_runs_from_horizon_to_top_with_the_sun_disc_where_the_sun_is_and_nothing_hides_it_but_geometry(bool boxInFront)
    {
        if (!WindowSmokeTests.HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        var rgba = PictureWindow.Draw(W, H, "Skyvault sky test", () =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();   // at the origin, looking along +Z
            cam.clearFlags = CameraClearFlags.Skybox;
            RenderSettings.skyTopColor = new Color(0f, 0f, 1f);
            RenderSettings.skyHorizonColor = new Color(0f, 1f, 0f);
            RenderSettings.skyBottomColor = new Color(0f, 0.5f, 0f);
            RenderSettings.fog = false;
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.color = new Color(1f, 0.2f, 0.2f);
            sun.transform.forward = -Vector3.Normalize(new Vector3(0f, 0.2f, 1f));   // the sun stands a little above the view's centre
            if (boxInFront) Prop(MeshBuilder.Box(1.5f, 1.5f, 0.2f), new Color(1f, 1f, 1f), new Vector3(0f, 2f, 10f));
        });

        (int r, int g, int b) At(int x, int y) { int i = (y * W + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
        // Where the sun's direction lands: 0.2 up at 1 ahead, over the half-height tan(30°) of the view.
        int sunY = (int)MathF.Round(H / 2f - 0.2f / MathF.Tan(30f * Mathx.Deg2Rad) * H / 2f);
        var atSun = At(W / 2, sunY);
        var offSun = At(W / 2 + 40, sunY);
        var top = At(W / 2, 2);
        var belowHorizon = At(W / 2, H - 2);
        _out.WriteLine($"sun at y {sunY}: {atSun}, beside it {offSun}, top {top}, bottom {belowHorizon}");
        if (boxInFront) Assert.True(atSun is { r: > 200, g: > 200, b: > 200 }, $"the box in front hides the sun: {atSun}");
        else Assert.True(atSun.r > 200 && atSun.r > offSun.r + 100, $"the disc is bright red-white at the sun's place: {atSun}, {offSun} beside it");
        Assert.True(offSun.g > offSun.b, $"beside the sun, near the horizon, the sky is mostly the horizon's green: {offSun}");
        Assert.True(top.b > top.g, $"high up the sky turns to the top colour: {top}");
        Assert.True(belowHorizon.g > 60 && belowHorizon.b < 40, $"below the horizon it is the bottom colour: {belowHorizon}");
    }
}
