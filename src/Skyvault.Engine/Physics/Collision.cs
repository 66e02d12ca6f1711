using System.Numerics;

namespace Skyvault.Engine;

/// <summary>One contact point of a collision, in world space.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>What a behaviour is told about a collision: the other collider, its body and object, and how hard they met.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; init; }
    public IReadOnlyList<ContactPoint> contacts { get; init; } = Array.Empty<ContactPoint>();
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
    public Vector3 impulse { get; init; }
}
