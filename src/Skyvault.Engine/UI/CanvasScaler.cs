using System.Numerics;

namespace Skyvault.Engine;

/// <summary>The scale settings of the canvas on the same object; the canvas reads them from here when this is present.</summary>
public sealed class CanvasScaler : Behaviour
{
    float _match = 0.5f, _scaleFactor = 1f;

    public CanvasScaleMode uiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1920f, 1080f);
    /// <summary>0 matches the width, 1 the height, 0.5 both evenly (on a log scale).</summary>
    public float matchWidthOrHeight { get => _match; set => _match = Mathx.Clamp01(value); }
    /// <summary>Pixels per reference unit in constant pixel size mode.</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = MathF.Max(0.01f, value); }
}
