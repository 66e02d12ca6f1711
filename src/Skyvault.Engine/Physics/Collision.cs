using System.Numerics;

namespace Skyvault.Engine;

/// <summary>One contact point of a collision, in world space. The normal points from the other collider
/// towards the one being told (the way it was pushed); a negative separation is a penetration depth.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>
/// What a behaviour is told about a collision: the other collider (the specific one that touched, which
/// may sit on a child object of a car), its body and object, and how hard they met.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider on the other side.</summary>
    public required Collider collider { get; init; }
    /// <summary>The other collider's rigidbody (null for static geometry).</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The other collider's own object (a child of the car for a bumper collider).</summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other body's velocity minus this body's, as they came into the step (the impact velocity).</summary>
    public Vector3 relativeVelocity { get; init; }
    public IReadOnlyList<ContactPoint> contacts { get; init; } = Array.Empty<ContactPoint>();
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
    /// <summary>Total contact impulse this step (N·s) on this side, along the contact normals.</summary>
    public Vector3 impulse { get; init; }
}
