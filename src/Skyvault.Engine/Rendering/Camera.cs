using System.Numerics;

namespace Skyvault.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world. Cameras draw in ascending <see cref="depth"/>, each into its <see cref="rect"/>
/// of the window (or of its <see cref="targetTexture"/>).
/// <para>Spaces: camera space is +X right, +Y up, +Z forward. Screen points are pixels with the origin at the
/// TOP-left and y growing DOWN (as the input pointer), z = metres in front of the camera. Viewport points are the same
/// normalized: (0, 0) top-left, (1, 1) bottom-right of the camera's rectangle. <see cref="rect"/> is normalized the same way.</para>
/// </summary>
public sealed class Camera : Behaviour
{
    [NotCopied] internal bool _registered;
    float _depth;
    float? _aspect;

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Normalized part of the target this camera fills (y from the top).</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Layers drawn: bit n set draws layer n.</summary>
    public int cullingMask = Layers.Everything;
    /// <summary>When set the camera draws into the texture instead of the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Draw order among cameras (lower first).</summary>
    public float depth { get => _depth; set { _depth = value; RenderRegistry.CameraOrderChanged(); } }

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The enabled camera tagged "MainCamera" (the lowest depth first), else the first enabled camera; null when none.</summary>
    public static Camera? main => RenderRegistry.MainCamera;
    public static Camera[] allCameras => RenderRegistry.Cameras.ToArray();
    public static int allCamerasCount => RenderRegistry.Cameras.Count;

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 targetSize => targetTexture is { } t ? new Vector2(t.width, t.height) : new Vector2(Screen.width, Screen.height);

    /// <summary>The camera's rectangle in pixels (origin top-left).</summary>
    public Rect pixelRect
    {
        get
        {
            var s = targetSize;
            float x0 = Mathx.Clamp01(rect.x), y0 = Mathx.Clamp01(rect.y);
            float x1 = Mathx.Clamp01(rect.x + rect.width), y1 = Mathx.Clamp01(rect.y + rect.height);
            return new Rect(MathF.Round(x0 * s.X), MathF.Round(y0 * s.Y), MathF.Round((x1 - x0) * s.X), MathF.Round((y1 - y0) * s.Y));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    // ---- matrices (System.Numerics row vectors: p' = p * M) ----

    /// <summary>World to camera space (+Z forward), scale ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space to clip space: clip w = depth in front of the camera, NDC x right, y up, z −1 (near) .. 1 (far).</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    public Matrix4x4 Projection(float aspectRatio)
    {
        float n = MathF.Max(1e-4f, nearClipPlane), f = MathF.Max(n + 1e-3f, farClipPlane);
        if (orthographic)
        {
            float h = MathF.Max(1e-5f, orthographicSize), w = h * aspectRatio;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float sy = 1f / MathF.Tan(Mathx.Clamp(fieldOfView, 0.01f, 179f) * Mathx.Deg2Rad * 0.5f);
        float sx = sy / aspectRatio;
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>World straight to clip space.</summary>
    public Matrix4x4 worldToClipMatrix => worldToCameraMatrix * projectionMatrix;

    public Frustum GetFrustum() => Frustum.FromMatrix(worldToClipMatrix);

    /// <summary>True when layer <paramref name="layer"/> is in the culling mask.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), worldToClipMatrix);
        float depthInFront = Vector3.Transform(world, worldToCameraMatrix).Z;
        float w = MathF.Abs(c.W) < 1e-9f ? 1e-9f : c.W;
        return new Vector3(c.X / w * 0.5f + 0.5f, 0.5f - c.Y / w * 0.5f, depthInFront);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (s.X - r.x) / r.width : 0f, r.height > 0 ? (s.Y - r.y) / r.height : 0f, s.Z);
    }

    /// <summary>The world point at viewport (x, y) and <c>z</c> metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v) => Vector3.Transform(ViewportToCamera(v.X, v.Y, v.Z), cameraToWorldMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    Vector3 ViewportToCamera(float vx, float vy, float z)
    {
        float nx = vx * 2f - 1f, ny = 1f - vy * 2f;
        if (orthographic)
        {
            float h = orthographicSize;
            return new Vector3(nx * h * aspect, ny * h, z);
        }
        float t = MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
        return new Vector3(nx * t * aspect * z, ny * t * z, z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var toWorld = cameraToWorldMatrix;
        if (orthographic)
        {
            var o = Vector3.Transform(ViewportToCamera(v.X, v.Y, nearClipPlane), toWorld);
            return new Ray(o, transform.forward);
        }
        var p = ViewportToCamera(v.X, v.Y, 1f);
        var dir = Vector3.TransformNormal(p, toWorld);
        var origin = transform.position + dir * nearClipPlane;
        return new Ray(origin, dir);
    }

    /// <summary>The ray through a screen point (e.g. the pointer), for picking.</summary>
    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0f));

    public override void OnEnable() => RenderRegistry.Add(this);
    public override void OnDisable() => RenderRegistry.Remove(this);
}
