namespace Skyvault.Engine;

/// <summary>Clips everything below to this element's rectangle (drawing and hits); the drawer uses the clip rect of each draw item.</summary>
public sealed class RectMask2D : Behaviour { }
