using System.Numerics;

namespace Skyvault.Engine;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (off by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    /// <summary>World point where the ray met the surface (for a sphere cast, where the sphere touched it).</summary>
    public Vector3 point { get; }
    /// <summary>Surface normal at the hit, pointing out of the surface.</summary>
    public Vector3 normal { get; }
    /// <summary>Distance along the ray from its origin (for a sphere cast, how far the centre travelled).</summary>
    public float distance { get; }
    public Collider collider { get; }
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The rigidbody's transform when the collider has one, else the collider's own.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;
}
