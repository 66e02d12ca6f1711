/*
 * Checks how a camera converts between world, screen and viewport space, which boxes its frustum
 * keeps, and how the main camera and the draw order are chosen. Each test opens a BareWorld, which
 * starts without cameras, and then calls MakeCamera to place one and aim it at a point. Expected
 * values come from plain geometry, so converted points are compared within a tolerance or to a few
 * decimals.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Rendering;

public class CameraTests
{
    /// <summary>
    /// Compares by straight-line distance, so the errors on the three axes share one tolerance, and
    /// a distance equal to tol already fails.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        var go = new GameObject("Cam");
        go.transform.position = position;
        // The aim depends on where the camera stands, so the position has to be set first.
        go.transform.LookAt(lookAt);
        var c = go.AddComponent<Camera>();
        c.orthographic = ortho;
        c.orthographicSize = 10f;
        return c;
    }

    [Theory]
    [InlineData(false, 3f, 2f, 20f)]
    [InlineData(false, -7f, -4f, 50f)]
    [InlineData(true, 3f, 2f, 20f)]
    [InlineData(true, -9f, 6f, 5f)]
    public void World_to_screen_and_the_ray_back_meet_the_same_point(bool ortho, float x, float y, float z)
    {
        using var w = new BareWorld();
        var cam = MakeCamera(new Vector3(1, 2, -10), new Vector3(2, 1, 10), ortho);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        // The dot product below is a length along the ray as long as the direction is a unit
        // vector. Measuring from ray.origin keeps the check independent of where on the line of
        // sight the ray starts.
        var ray = cam.ScreenPointToRay(screen);
        // The point lies on the ray at the depth the screen point reports.
        float along = Vector3.Dot(world - ray.origin, ray.direction);
        Near(world, ray.GetPoint(along), 2e-3f);
        // The way back needs the depth in screen.Z; x and y alone would fix a line of sight, not a
        // point.
        Near(world, cam.ScreenToWorldPoint(screen), 2e-3f);
        Near(world, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world)), 2e-3f);
    }

    [Fact]
    public void Screen_space_has_x_to_the_right_and_y_down_like_the_pointer()
    {
        using var w = new BareWorld();
        var cam = MakeCamera(Vector3.Zero, Vec.Forward);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));

        Near(new Vector3(Screen.width / 2f, Screen.height / 2f, 10f), centre);
        Assert.True(right.X > Screen.width / 2f, "a point at +X is in the right half");
        Assert.True(up.Y < Screen.height / 2f, "a point at +Y is in the upper half (smaller y)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "behind the camera the depth is negative");
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_and_a_viewport_rect_narrows_the_pixels()
    {
        using var w = new BareWorld();
        var cam = MakeCamera(Vector3.Zero, Vec.Forward, ortho: true);
        // An orthographicSize of 10 puts this point on the top edge of the view, where viewport Y
        // is 0 because it counts downward.
        var top = cam.WorldToViewportPoint(new Vector3(0, 10, 5));
        Assert.Equal(0f, top.Y, 3);
        // Half the view width is the half height times the aspect, so this point sits on the right
        // edge.
        var edge = cam.WorldToViewportPoint(new Vector3(10f * cam.aspect, 0, 5));
        Assert.Equal(1f, edge.X, 3);

        cam.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // The rect holds fractions of a 1280 x 720 screen: 0.5 x 1280 = 640 and 0.5 x 720 = 360.
        Assert.Equal(new Rect(640, 0, 640, 360), cam.pixelRect);
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        // The view centre moves to the middle of the narrowed area: 640 + 640 / 2 = 960 across,
        // 360 / 2 = 180 down.
        Assert.Equal(960f, s.X, 2);
        Assert.Equal(180f, s.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]        // ahead
    [InlineData(0f, 0f, -20f, 1f, false)]      // behind
    [InlineData(0f, 0f, 2000f, 1f, false)]     // past the far plane
    [InlineData(-80f, 0f, 20f, 1f, false)]     // far off to the left
    [InlineData(-80f, 0f, 20f, 140f, true)]    // ... but big enough to reach into view
    [InlineData(0f, 0f, 0.1f, 0.05f, false)]   // before the near plane
    public void Frustum_keeps_boxes_that_reach_into_view(float x, float y, float z, float size, bool visible)
    {
        using var w = new BareWorld();
        var cam = MakeCamera(Vector3.Zero, Vec.Forward);
        cam.farClipPlane = 1000f;
        var f = cam.GetFrustum();
        // The size is a full edge length: at x = -80 a box of 140 spans -150 to -10 and reaches
        // the view, while a box of 1 ends at -79.5. The last case ends at z = 0.125, still short
        // of the near plane.
        Assert.Equal(visible, f.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_cameras_run_in_depth_order()
    {
        using var w = new BareWorld();
        Assert.Null(Camera.main);
        var a = MakeCamera(Vector3.Zero, Vec.Forward); a.depth = 5f;
        var b = MakeCamera(Vector3.Zero, Vec.Forward); b.depth = -1f;
        Assert.Same(b, Camera.main);   // untagged: the first in draw order
        a.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.main);
        Assert.Equal(new[] { b, a }, Camera.allCameras);
        // A disabled camera drops out of the lookup and the list, so main falls back to the
        // untagged b although a keeps its tag.
        a.enabled = false;
        Assert.Same(b, Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }
}
