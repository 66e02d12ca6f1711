namespace Skyvault.Engine;

/// <summary>A dynamic body. (Filled in by the physics layer.)</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
}
