using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// A text label in the world (racer names over cars, speed readouts on the dashboard). Drawn on top of
/// the 3D view at the projected position, its pixel size following the distance like a real object of
/// <see cref="characterSize"/> metres per line. Labels show in the cameras that draw to the window (not in render textures).
/// </summary>
public sealed class TextMesh3D : Behaviour
{
    public string text = "";
    public Color color = Color.White;
    /// <summary>Height of one line in metres.</summary>
    public float characterSize = 0.5f;
    /// <summary>Which point of the text box (x from its left, y from its bottom) sits on the transform: (0.5, 0.5) centred, (0.5, 0) standing on it.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Always faces the camera (drawn flat on the screen); a label that faces its own forward is not supported yet.</summary>
    public bool billboard = true;
    public bool bold;
    public Color outlineColor = new(0, 0, 0, 0.85f);
    /// <summary>Outline thickness in pixels on a 24-pixel label, growing and shrinking with the label (0 for none).</summary>
    public float outlineWidth = 1.5f;
    /// <summary>Labels never grow past this many pixels per line, nor get drawn below <see cref="minPixelSize"/>.</summary>
    public float maxPixelSize = 64f;
    public float minPixelSize = 6f;
    /// <summary>Hidden behind the camera's far plane fraction: labels fade out over the last part of this distance.</summary>
    public float maxDistance = 250f;

    public override void OnEnable() => RenderRegistry.Add(this);
    public override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>Where and how big the label is in a camera's view, or false when it is not shown there (behind, too far, too small).</summary>
    public bool Project(Camera camera, out Vector2 screen, out float pixelSize, out float fade)
    {
        screen = default; pixelSize = 0f; fade = 0f;
        if (string.IsNullOrEmpty(text) || !camera.DrawsLayer(gameObject.layer)) return false;
        var p = camera.WorldToScreenPoint(transform.position);
        if (p.Z <= camera.nearClipPlane || p.Z > MathF.Min(maxDistance, camera.farClipPlane)) return false;
        float scale = transform.lossyScale.Y;
        float h = camera.pixelRect.height;
        float metresPerScreen = camera.orthographic ? camera.orthographicSize * 2f : 2f * p.Z * MathF.Tan(camera.fieldOfView * Mathx.Deg2Rad * 0.5f);
        pixelSize = characterSize * scale * h / MathF.Max(1e-4f, metresPerScreen);
        if (pixelSize < minPixelSize) return false;
        pixelSize = MathF.Min(pixelSize, maxPixelSize);
        fade = Mathx.Clamp01((MathF.Min(maxDistance, camera.farClipPlane) - p.Z) / (0.15f * maxDistance));
        screen = new Vector2(p.X, p.Y);
        return true;
    }
}
