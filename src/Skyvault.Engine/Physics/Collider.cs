using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyvault.Engine;

/// <summary>
/// Base of every collider. A collider with a <see cref="Rigidbody"/> on its object or up its parent chain
/// is one shape of that body (a car's chassis box and bumper boxes on child objects make one compound body);
/// without one it is static level geometry. Disabling the behaviour (or its object) takes it out of the
/// world; geometry and scale are read when it is (re)built, so change them through the properties.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and pushes nothing. Read every step.</summary>
    public bool isTrigger;

    [NotCopied] internal PhysicsSystem? _system;
    [NotCopied] internal Rigidbody? _owner;          // the body whose shapes include ours, null when static
    [NotCopied] internal JBody? _staticBody;         // our own static body when there is no rigidbody
    [NotCopied] internal List<RigidBodyShape>? _shapes;
    [NotCopied] internal bool _queued;
    [NotCopied] internal int _transformVersion;
    [NotCopied] internal int _layer;
    [NotCopied] internal int _staticIndex;
    [NotCopied] Bounds _cachedBounds;
    [NotCopied] int _cachedBoundsVersion = -1;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _system is not null && !_queued ? _owner : GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the collider as the physics world has it (empty when not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            _system?.Sync();
            var body = Body;
            if (body is null || _shapes is null || _shapes.Count == 0) return new Bounds(_gameObject?.transform.position ?? Vector3.Zero, Vector3.Zero);
            if (body.MotionType == Jitter2.Dynamics.MotionType.Static)
            {
                // Static geometry only moves when a script moves it: the boxes the tree keeps are exact.
                if (_cachedBoundsVersion == _transformVersion) return _cachedBounds;
                var b = J.B(_shapes[0].WorldBoundingBox);
                for (int i = 1; i < _shapes.Count; i++) b.Encapsulate(J.B(_shapes[i].WorldBoundingBox));
                _cachedBounds = b;
                _cachedBoundsVersion = _transformVersion;
                return b;
            }
            // Moving bodies: the tree's boxes are grown by the velocity, so compute the tight ones.
            var ori = body.Orientation;
            var pos = body.Position;
            _shapes[0].CalculateBoundingBox(in ori, in pos, out var box);
            var r = J.B(box);
            for (int i = 1; i < _shapes.Count; i++)
            {
                _shapes[i].CalculateBoundingBox(in ori, in pos, out box);
                r.Encapsulate(J.B(box));
            }
            return r;
        }
    }

    internal JBody? Body => _staticBody ?? _owner?._body;

    /// <summary>Enabled, on an active object, not destroyed: what the physics world should contain.</summary>
    internal bool IsLive => enabled && !_destroyed && _gameObject is { activeInHierarchy: true, IsDestroyed: false, IsTemplate: false };

    public override void OnEnable()
    {
        _layer = gameObject.layer;
        World.GetSystem<PhysicsSystem>().OnColliderChanged(this);
    }

    public override void OnDisable() => (_system ?? World.FindSystem<PhysicsSystem>())?.OnColliderChanged(this);

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        (_system ?? World.FindSystem<PhysicsSystem>())?.OnColliderChanged(this);
    }

    internal override void OnLayerChanged()
    {
        if (_gameObject is null) return;
        _layer = _gameObject.layer;
        PhysicsSystem.WakeBodyOf(this); // a resting body must be tested again under its new layer
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _system = null; _owner = null; _staticBody = null; _shapes = null; _queued = false;
        _cachedBoundsVersion = -1;
    }

    /// <summary>Geometry changed: rebuild the shapes (and the body they belong to) before the next step or query.</summary>
    protected void GeometryChanged()
    {
        if (_system is not null && IsLive) _system.OnColliderChanged(this);
    }

    /// <summary>Adds this collider's convex shapes to a body under construction.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    internal static float Abs(float v) => MathF.Abs(v);
    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
