namespace Skyvault.Engine;

/// <summary>
/// Marks a canvas as one the pointer can hit. A canvas without one is hit as well; disabling it
/// (while the canvas stays visible) lets the pointer pass through the whole canvas.
/// </summary>
public sealed class GraphicRaycaster : Behaviour { }
