using System.Numerics;

namespace Skyvault.Engine;

/// <summary>One corner of a UI triangle: position, texture coordinate (0..1, y down) and colour.</summary>
public readonly record struct UIVertex(Vector2 position, Vector2 uv, Color color);
