using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyvault.Engine;

/// <summary>How a force or torque given to <see cref="Rigidbody"/> turns into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the coming step: Δv = F / m · dt.</summary>
    Force,
    /// <summary>Acceleration over the coming step, mass ignored: Δv = a · dt.</summary>
    Acceleration,
    /// <summary>An instant impulse (N·s): Δv = J / m.</summary>
    Impulse,
    /// <summary>An instant velocity change, mass ignored: Δv = v.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Discrete is cheapest; Continuous stops fast bodies (a car off a ramp) from tunnelling through thin geometry.</summary>
public enum CollisionDetectionMode { Discrete, Continuous }

/// <summary>
/// A simulated body. Its shapes are the enabled colliders on its object and on child objects (down to
/// the next rigidbody), each at its offset from this object. The body exists while the component is in
/// the active hierarchy; after each physics step the object's world position and rotation are the body's.
/// Forces accumulate until the next step; velocities are world space (angular in rad/s).
/// Moving the transform from a script teleports the body; a kinematic body follows
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> with a velocity, so it pushes what it meets.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    CollisionDetectionMode _collisionDetectionMode;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;

    /// <summary>Angular speed is clamped to this (rad/s) each step, which keeps wild crashes from blowing up.</summary>
    public float maxAngularVelocity = 50f;

    [NotCopied] internal PhysicsSystem? _system;
    [NotCopied] internal JBody? _body;
    [NotCopied] internal List<Collider>? _colliders;
    [NotCopied] internal bool _queued;
    [NotCopied] internal int _transformVersion;
    [NotCopied] internal int _visitStamp;
    /// <summary>Velocity the step started from (after forces): what collisions report as the impact velocity.</summary>
    [NotCopied] internal Vector3 _preStepVelocity;
    [NotCopied] Vector3 _pendingVelocity, _pendingAngularVelocity;
    [NotCopied] Vector3 _force, _impulse, _torque, _angularImpulse, _velocityChange, _angularVelocityChange;
    [NotCopied] bool _hasForces;
    [NotCopied] bool _hasMovePosition, _hasMoveRotation;
    [NotCopied] Vector3 _movePosition;
    [NotCopied] Quaternion _moveRotation;
    [NotCopied] bool _sleepRequested, _wakePending;
    [NotCopied] bool _movedThisStep;
    [NotCopied] JSymmetricMatrix _shapeInertia;
    [NotCopied] float _shapeMass;

    // ---------- settings ----------

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warning($"Rigidbody on \"{name}\": mass {value} ignored, it must be above 0"); return; }
            _mass = value;
            if (_body is not null) ApplyMassProperties();
        }
    }

    /// <summary>Linear damping per second: each step v *= 1 / (1 + drag · dt).</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    /// <summary>Angular damping per second, applied like <see cref="drag"/>.</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body is moved by script only; it pushes dynamic bodies and ignores forces.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body is null) return;
            _hasMovePosition = _hasMoveRotation = false;
            if (HasSoupMesh())
            {
                // Soup meshes are allowed on kinematic bodies only, so the shapes differ: rebuild.
                _system?.OnRigidbodyChanged(this);
                _system?.Sync();
                return;
            }
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // Either way it starts still: a kinematic body only moves when told, and a released one drops from rest.
            _body.Velocity = JVector.Zero;
            _body.AngularVelocity = JVector.Zero;
            if (!value) Wake();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (_body is not null) _body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>All three rotation axes frozen (or none).</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set { _collisionDetectionMode = value; if (_body is not null) _body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    /// <summary>Centre of mass relative to the object's position, in its rotated frame (scale not applied).
    /// By default the volume-weighted centre of the solid colliders; setting it (a car's low centre) fixes it.</summary>
    public Vector3 centerOfMass
    {
        get { EnsureBody(); return _centerOfMass; }
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            if (_body is not null) { _system?.OnRigidbodyChanged(this); _system?.Sync(); }
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        if (_body is not null) { _system?.OnRigidbodyChanged(this); _system?.Sync(); }
    }

    internal bool CenterOfMassIsSet => _centerOfMassSet;
    internal Vector3 CenterOfMassValue { get => _centerOfMass; set => _centerOfMass = value; }

    public Vector3 worldCenterOfMass
    {
        get
        {
            EnsureBody();
            return _body is not null ? J.V(_body.Position) : transform.position + transform.rotation.Rotate(_centerOfMass);
        }
    }

    // ---------- state ----------

    public Vector3 velocity
    {
        get { EnsureBody(); return _body is not null ? J.V(_body.Velocity) : _pendingVelocity; }
        set
        {
            EnsureBody();
            if (_body is null) { _pendingVelocity = value; return; }
            _body.Velocity = J.V(value);
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get { EnsureBody(); return _body is not null ? J.V(_body.AngularVelocity) : _pendingAngularVelocity; }
        set
        {
            EnsureBody();
            if (_body is null) { _pendingAngularVelocity = value; return; }
            _body.AngularVelocity = J.V(value);
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>The body's position (the object's world position as the physics world has it). Setting it teleports.</summary>
    public Vector3 position
    {
        get
        {
            EnsureBody();
            if (_body is null) return transform.position;
            return J.V(_body.Position) - J.Q(_body.Orientation).Rotate(_centerOfMass);
        }
        set
        {
            EnsureBody();
            if (_body is null) { transform.position = value; return; }
            var rot = J.Q(_body.Orientation);
            _body.Position = J.V(value + rot.Rotate(_centerOfMass));
            var t = transform;
            t.position = value;
            _transformVersion = t.Version;
        }
    }

    public Quaternion rotation
    {
        get
        {
            EnsureBody();
            return _body is not null ? J.Q(_body.Orientation) : transform.rotation;
        }
        set
        {
            EnsureBody();
            var q = Quat.SafeNormalize(value);
            if (_body is null) { transform.rotation = q; return; }
            var objPos = position;
            _body.Orientation = J.Q(q);
            _body.Position = J.V(objPos + q.Rotate(_centerOfMass));
            var t = transform;
            t.rotation = q;
            _transformVersion = t.Version;
        }
    }

    public bool IsSleeping()
    {
        EnsureBody();
        return _body is not null && (_sleepRequested || (!_body.IsActive && !_wakePending));
    }

    public void Sleep()
    {
        EnsureBody();
        if (_body is null) return;
        _sleepRequested = true;
        _wakePending = false;
        _body.SetActivationState(false);
    }

    public void WakeUp()
    {
        EnsureBody();
        if (_body is not null) Wake();
    }

    // The library changes activation at the start of the next step; until then we remember the request.
    void Wake()
    {
        _sleepRequested = false;
        if (_body!.IsActive) return;
        _body.SetActivationState(true);
        _wakePending = true;
    }

    /// <summary>Velocity of a world point fixed to the body (v + ω × r).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        EnsureBody();
        if (_body is null) return _pendingVelocity + Vector3.Cross(_pendingAngularVelocity, worldPoint - worldCenterOfMass);
        return J.V(_body.Velocity) + Vector3.Cross(J.V(_body.AngularVelocity), worldPoint - J.V(_body.Position));
    }

    // ---------- forces ----------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
        }
        _hasForces = true;
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation.Rotate(force), mode);

    /// <summary>A torque about the centre of mass, world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            // Mass-independent modes change the angular velocity directly.
            case ForceMode.Acceleration: _angularVelocityChange += torque * Time.fixedDeltaTime; break;
            case ForceMode.VelocityChange: _angularVelocityChange += torque; break;
        }
        _hasForces = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation.Rotate(torque), mode);

    /// <summary>A force at a world point: the linear part, plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces(force)) return;
        // The mass-independent modes are scaled to a force or an impulse so the torque has a meaning.
        if (mode == ForceMode.Acceleration) { force *= _mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= _mass; mode = ForceMode.Impulse; }
        var r = position - J.V(_body!.Position);
        AddForce(force, mode);
        AddTorque(Vector3.Cross(r, force), mode);
    }

    /// <summary>
    /// Pushes the body away from a blast: along the line from the blast point to the centre of mass, with the
    /// blast point first lowered by <paramref name="upwardsModifier"/> so the push also lifts. The strength falls
    /// off linearly to zero at <paramref name="explosionRadius"/> (0 = no falloff); bodies beyond it are untouched.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        EnsureBody();
        if (_body is null || _isKinematic) return;
        var com = J.V(_body.Position);
        float dist = Vector3.Distance(com, explosionPosition);
        if (explosionRadius > 0f && dist >= explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - Vec.Up * upwardsModifier;
        var dir = (com - from).Normalized();
        if (dir == Vector3.Zero) dir = Vec.Up;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Kinematic: moves there during the next step (pushing what is in the way). Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        EnsureBody();
        if (_body is null || !_isKinematic) { this.position = position; return; }
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Kinematic: turns there during the next step. Dynamic: sets the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        EnsureBody();
        if (_body is null || !_isKinematic) { this.rotation = rotation; return; }
        _moveRotation = Quat.SafeNormalize(rotation);
        _hasMoveRotation = true;
    }

    bool HasSoupMesh()
    {
        if (_colliders is null) return false;
        foreach (var c in _colliders) if (c is MeshCollider { convex: false }) return true;
        return false;
    }

    bool AcceptsForces(Vector3 v)
    {
        if (_isKinematic || v == Vector3.Zero || float.IsNaN(v.X + v.Y + v.Z)) return false;
        EnsureBody();
        if (_body is null) return false;
        Wake();
        return true;
    }

    // ---------- engine side ----------

    /// <summary>Builds the body now if it is due (a rigidbody added this frame answers at once).</summary>
    void EnsureBody()
    {
        if ((_body is null || _queued) && _system is not null) _system.Sync();
    }

    internal bool IsLive => !_destroyed && _gameObject is { activeInHierarchy: true, IsDestroyed: false, IsTemplate: false };

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) (_system = World.GetSystem<PhysicsSystem>()).OnRigidbodyChanged(this);
        else (_system ?? World.FindSystem<PhysicsSystem>())?.OnRigidbodyChanged(this);
    }

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        (_system ?? World.FindSystem<PhysicsSystem>())?.OnRigidbodyChanged(this);
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _system = null; _body = null; _colliders = null; _queued = false;
    }

    /// <summary>Called when the body was (re)built: settings onto the new body, and any velocity set before it existed.</summary>
    internal void ConfigureBody(bool fresh, JSymmetricMatrix shapeInertia, float shapeMass)
    {
        var b = _body!;
        _shapeInertia = shapeInertia;
        _shapeMass = shapeMass;
        b.Damping = (0f, 0f); // drag is ours, per second, not the library's per step
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = false; // gravity is added with the forces, so it acts in the step it is due
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.EnableCcd = _collisionDetectionMode == CollisionDetectionMode.Continuous;
        ApplyMassProperties();
        if (fresh)
        {
            if (!_isKinematic)
            {
                b.Velocity = J.V(_pendingVelocity);
                b.AngularVelocity = J.V(_pendingAngularVelocity);
            }
            _pendingVelocity = _pendingAngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Called when the body leaves the world: forget what was pending.</summary>
    internal void ForgetBody()
    {
        _body = null;
        _force = _impulse = _torque = _angularImpulse = _velocityChange = _angularVelocityChange = Vector3.Zero;
        _hasForces = _hasMovePosition = _hasMoveRotation = _sleepRequested = _wakePending = false;
        _preStepVelocity = Vector3.Zero;
    }

    void ApplyMassProperties()
    {
        var inertia = _shapeMass > 0f ? JSymmetricMatrix.Multiply(in _shapeInertia, _mass / _shapeMass) : JSymmetricMatrix.CreateScale(_mass * 0.1f, _mass * 0.1f, _mass * 0.1f);
        if (!(inertia.Determinant() > 1e-30f)) inertia = JSymmetricMatrix.CreateScale(_mass * 0.1f, _mass * 0.1f, _mass * 0.1f);
        _body!.SetMassInertia(in inertia, _mass, false);
    }

    void ApplyConstraints(ref Vector3 v, ref Vector3 w)
    {
        var c = _constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Before the library's step: teleports from script, kinematic moves, forces and drag.</summary>
    internal void PreStep(float dt, Vector3 gravity)
    {
        var b = _body!;
        var t = transform;
        if (t.Version != _transformVersion)
        {
            // A script moved the object: the body jumps there.
            var rot = t.rotation;
            b.Orientation = J.Q(rot);
            b.Position = J.V(t.position + rot.Rotate(_centerOfMass));
            _transformVersion = t.Version;
        }

        if (_isKinematic)
        {
            var v = Vector3.Zero;
            var w = Vector3.Zero;
            if (_hasMovePosition || _hasMoveRotation)
            {
                var q0 = J.Q(b.Orientation);
                var q1 = _hasMoveRotation ? _moveRotation : q0;
                var objPos = J.V(b.Position) - q0.Rotate(_centerOfMass);
                var target = (_hasMovePosition ? _movePosition : objPos) + q1.Rotate(_centerOfMass);
                v = (target - J.V(b.Position)) / dt;
                w = AngularVelocityBetween(q0, q1, dt);
                _hasMovePosition = _hasMoveRotation = false;
            }
            if (v != Vector3.Zero || w != Vector3.Zero || b.Velocity.LengthSquared() > 0f || b.AngularVelocity.LengthSquared() > 0f)
            {
                b.Velocity = J.V(v);
                b.AngularVelocity = J.V(w);
            }
            _movedThisStep = v != Vector3.Zero || w != Vector3.Zero;
            _preStepVelocity = v;
            _hasForces = false;
            _force = _impulse = _torque = _angularImpulse = _velocityChange = _angularVelocityChange = Vector3.Zero;
            return;
        }

        bool active = b.IsActive;
        _movedThisStep = active || _hasForces;
        if (!active && !_hasForces) { _preStepVelocity = Vector3.Zero; return; }

        var vel = J.V(b.Velocity);
        var ang = J.V(b.AngularVelocity);
        if (_hasForces)
        {
            float invMass = 1f / _mass;
            vel += (_force * dt + _impulse) * invMass + _velocityChange;
            var angularImpulse = J.V(_torque * dt + _angularImpulse);
            ang += J.V(JVector.Transform(angularImpulse, b.Data.InverseInertiaWorld)) + _angularVelocityChange;
            _force = _impulse = _torque = _angularImpulse = _velocityChange = _angularVelocityChange = Vector3.Zero;
            _hasForces = false;
        }
        if (_useGravity) vel += gravity * dt;
        if (_drag > 0f) vel *= 1f / (1f + _drag * dt);
        if (_angularDrag > 0f) ang *= 1f / (1f + _angularDrag * dt);
        float maxW = MathF.Max(0f, maxAngularVelocity);
        if (ang.LengthSquared() > maxW * maxW) ang = ang.Normalized() * maxW;
        if (_constraints != RigidbodyConstraints.None) ApplyConstraints(ref vel, ref ang);
        // Written straight into the body's data: the property setters would count every step's
        // gravity as a fresh push and keep resting bodies from ever falling asleep.
        ref var d = ref b.Data;
        d.Velocity = J.V(vel);
        d.AngularVelocity = J.V(ang);
        _preStepVelocity = vel;
        if (_collisionDetectionMode == CollisionDetectionMode.Continuous) b.EnableCcd = MightPassThrough(b, vel, ang, dt);
    }

    /// <summary>
    /// Whether this step's move could carry the body through thin geometry. Sweeping a body against
    /// everything near it is by far the dearest part of a step on a level of many triangles, and the
    /// discrete test already holds anything that moves less than a good part of its own depth in a step,
    /// so the sweep runs only for the steps that need it (a landing, a crash, a tumble, top speed).
    /// </summary>
    static bool MightPassThrough(JBody b, Vector3 vel, Vector3 ang, float dt)
    {
        var shapes = b.Shapes;
        if (shapes.Count == 0) return false;
        // The shapes' own bounds at the present pose (the tree's boxes are stretched by the last sweep).
        var orientation = b.Orientation;
        var position = b.Position;
        shapes[0].CalculateBoundingBox(orientation, position, out var box);
        for (int i = 1; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(orientation, position, out var more);
            box = JBoundingBox.CreateMerged(box, more);
        }
        var half = (J.V(box.Max) - J.V(box.Min)) * 0.5f;
        // Along each world axis the box's half size is how far the body reaches that way.
        var move = Vector3.Abs(vel) * dt;
        if (move.X > half.X * CcdReach || move.Y > half.Y * CcdReach || move.Z > half.Z * CcdReach) return true;
        float reach = half.Length() + Vector3.Distance((J.V(box.Max) + J.V(box.Min)) * 0.5f, J.V(b.Position));
        float thinnest = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        return ang.Length() * reach * dt > thinnest * CcdReach;
    }

    /// <summary>The share of its own half size a body may move in one step before it is swept.</summary>
    const float CcdReach = 1f / 3f;

    /// <summary>After the library's step: the object takes the body's pose.</summary>
    internal void PostStep()
    {
        _sleepRequested = _wakePending = false;
        var b = _body!;
        // Sleeping bodies do not move; a body that fell asleep during this step still gets its last pose.
        if (!_movedThisStep && (_isKinematic || !b.IsActive)) return;
        var rot = J.Q(b.Orientation);
        var pos = J.V(b.Position) - rot.Rotate(_centerOfMass);
        var t = transform;
        t.SetPositionAndRotation(pos, rot);
        _transformVersion = t.Version;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quat.SafeNormalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W); // the short way round
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return axis / s * (angle / dt);
    }
}
