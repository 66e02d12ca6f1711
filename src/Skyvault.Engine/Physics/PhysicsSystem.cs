using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Skyvault.Engine;

/// <summary>
/// Owns the physics world (one per engine world; get it with <c>World.GetSystem&lt;PhysicsSystem&gt;()</c>).
/// Each fixed step: bodies and colliders that changed are (re)built, script moves are pushed into the
/// world, forces and drag become velocities, the world steps on this thread alone (solver in its
/// repeatable mode, so the same inputs give the same race), body poses go back to the transforms, and
/// the collision and trigger callbacks are delivered.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    readonly JWorld _world;
    readonly INarrowPhaseFilter? _edgeFilter;
    readonly uint[] _layerCollides = new uint[32];
    readonly HashSet<long> _ignoredPairs = new();

    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _dirtyColliders = new();
    readonly List<Rigidbody> _dirtyBodies = new();
    /// <summary>Shape id → collider for shapes of rigidbodies (static bodies carry their collider as the body tag).</summary>
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly ShapeBuilder _builder = new();
    bool _dirty, _syncing, _disposed;
    int _stamp;

    public PhysicsSystem()
    {
        Physics.EnsureLayers();
        PhysicsWarmUp.Run();
        _world = new JWorld
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            // Gravity is ours (added with the forces before the step): the library would apply it a step late.
            Gravity = JVector.Zero,
        };
        _edgeFilter = _world.NarrowPhaseFilter; // smooths contacts on shared mesh edges: keep it under ours
        _world.BroadPhaseFilter = new LayerFilter(this);
        // Two still bodies never meet. Without this the track's tens of thousands of triangles pair up with each
        // other in the broad phase, and the narrow phase walks those pairs for seconds after a level loads.
        var samePairs = _world.DynamicTree.Filter;
        _world.DynamicTree.Filter = (a, b) => !(IsStill(a) && IsStill(b)) && samePairs(a, b);
        _world.NarrowPhaseFilter = new ContactFilter(this);
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        int ignore = Layers.NameToLayer("IgnoreCollision"), ground = Layers.NameToLayer("Ground");
        if (ignore >= 0)
            for (int l = 0; l < 32; l++) SetLayerCollision(ignore, l, l == ground);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    // ---------- settings ----------

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether resting bodies may sleep (they wake on forces, velocity changes and contacts).</summary>
    public bool allowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Solver substeps per physics step (1 = none). More is steadier and dearer.</summary>
    public int substepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether queries hit triggers when they are asked with <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers { get; set; }

    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _statics.Count;
    /// <summary>Shape pairs whose boxes overlap (the broad phase's candidates for the narrow phase).</summary>
    public int CandidatePairCount => _world.DynamicTree.HashSetInfo.Item2;

    // ---------- layers ----------

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "layers are 0..31");
        if (collide) { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        else { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        // Sleeping bodies are not tested: wake them all so resting pairs see the change (a rare call).
        foreach (var rb in _bodies) WakeBodyOf(rb);
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    internal void SetPairIgnored(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
        // Resting pairs are not tested while asleep: wake them so the change shows.
        Sync();
        WakeBodyOf(a);
        WakeBodyOf(b);
    }

    internal static void WakeBodyOf(Collider c)
    {
        if (c._owner is { } rb) WakeBodyOf(rb);
    }

    static void WakeBodyOf(Rigidbody rb)
    {
        var body = rb._body;
        if (body is not null && !body.IsActive) body.SetActivationState(true);
    }

    internal bool PairIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Layer matrix and per-pair ignores: may these two colliders touch at all?</summary>
    internal bool MayTouch(Collider a, Collider b)
        => (_layerCollides[a._layer] & (1u << b._layer)) != 0 && !PairIgnored(a, b);

    static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    static bool IsStill(IDynamicTreeProxy p) => p is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    internal static Collider? Owner(IDynamicTreeProxy p) => p switch
    {
        OwnedShape s => s.Collider,
        OwnedTriangle t => t.Collider,
        _ => null,
    };

    Collider? ColliderOf(JBody body, ulong shapeId)
    {
        if (body.Tag is Collider c) return c;
        return _shapeOwners.TryGetValue(shapeId, out var owner) ? owner : null;
    }

    // ---------- registration ----------

    internal void OnColliderChanged(Collider c)
    {
        if (_disposed) return;
        c._system = this;
        if (!c._queued) { c._queued = true; _dirtyColliders.Add(c); }
        _dirty = true;
        if (!c.IsLive) DropPairs(c);
    }

    internal void OnRigidbodyChanged(Rigidbody rb)
    {
        if (_disposed) return;
        rb._system = this;
        QueueBody(rb);
        // Its colliders may change hands: the ones it has, and the ones below it that may join it.
        if (rb._colliders is not null) foreach (var c in rb._colliders) OnColliderChanged(c);
        if (rb._gameObject is { activeInHierarchy: true } go)
            foreach (var c in go.GetComponentsInChildren<Collider>())
                if (c.IsLive) OnColliderChanged(c);
    }

    void QueueBody(Rigidbody rb)
    {
        if (!rb._queued) { rb._queued = true; _dirtyBodies.Add(rb); }
        _dirty = true;
    }

    /// <summary>Brings the physics world in line with the colliders and bodies that changed. Cheap when nothing did.</summary>
    internal void Sync()
    {
        if (!_dirty || _syncing || _disposed) return;
        _syncing = true;
        try
        {
            _dirty = false;
            for (int i = 0; i < _dirtyColliders.Count; i++) ResolveCollider(_dirtyColliders[i]);
            _dirtyColliders.Clear();
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb._queued = false;
                if (rb.IsLive) BuildBody(rb); else RemoveBody(rb);
            }
            _dirtyBodies.Clear();
        }
        finally { _syncing = false; }
    }

    void ResolveCollider(Collider c)
    {
        c._queued = false;
        bool live = c.IsLive;
        var owner = live ? FindOwner(c) : null;
        if (c._owner is not null)
        {
            if (!ReferenceEquals(c._owner, owner)) c._owner._colliders?.RemoveAll(x => ReferenceEquals(x, c));
            QueueBody(c._owner); // loses the shape, or rebuilds it
        }
        if (c._staticBody is not null) RemoveStatic(c);
        c._shapes?.Clear();
        c._owner = owner;
        if (!live) { DropPairs(c); return; }
        if (owner is not null)
        {
            owner._colliders ??= new List<Collider>();
            if (!owner._colliders.Exists(x => ReferenceEquals(x, c))) owner._colliders.Add(c);
            QueueBody(owner);
        }
        else BuildStatic(c);
    }

    /// <summary>The nearest live rigidbody on the collider's object or up its parents.</summary>
    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsLive) return rb;
        }
        return null;
    }

    void BuildStatic(Collider c)
    {
        var t = c.transform;
        var pos = t.position;
        var rot = t.rotation;
        _builder.Reset(pos, rot, allowTriangles: true);
        Build(c, triangles: false);
        if (_builder.DeferredMeshes.Count > 0) Build(c, triangles: true);
        if (_builder.Shapes.Count == 0) return;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        // Pose first, so the shapes' boxes are computed once when they are added.
        body.Position = J.V(pos);
        body.Orientation = J.Q(rot);
        body.AddShapes(_builder.Shapes, MassInertiaUpdateMode.Preserve);
        // A still body's boxes need no watching each step (one a script moves is refreshed in the step).
        foreach (var shape in _builder.Shapes) _world.DynamicTree.DeactivateProxy(shape);
        _builder.Shapes.Clear();
        c._staticBody = body;
        c._transformVersion = t.Version;
        c._staticIndex = _statics.Count;
        _statics.Add(c);
    }

    void RemoveStatic(Collider c)
    {
        _world.Remove(c._staticBody!);
        c._staticBody = null;
        // Swap-remove: a level unload removes thousands of these.
        int i = c._staticIndex;
        var last = _statics[^1];
        _statics[i] = last;
        last._staticIndex = i;
        _statics.RemoveAt(_statics.Count - 1);
        c._staticIndex = -1;
    }

    void BuildBody(Rigidbody rb)
    {
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        bool fresh = rb._body is null;
        JBody body;
        if (fresh)
        {
            body = _world.CreateRigidBody();
            body.Tag = rb;
            rb._body = body;
            _bodies.Add(rb);
        }
        else
        {
            body = rb._body!;
            foreach (var s in body.Shapes) _shapeOwners.Remove(s.ShapeId);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        _builder.Reset(pos, rot, allowTriangles: rb.isKinematic);
        var cols = rb._colliders;
        // (Destroyed objects compare equal to each other: keep the list honest by reference.)
        cols?.RemoveAll(c => !c.IsLive || !ReferenceEquals(c._owner, rb));
        if (cols is not null)
            foreach (var c in cols)
            {
                c._shapes?.Clear();
                Build(c, triangles: false);
            }

        // The body turns about its position, so the centre of mass becomes the frame's origin.
        var com = rb.CenterOfMassIsSet ? rb.CenterOfMassValue : SolidCenter(_builder.Shapes);
        rb.CenterOfMassValue = com;
        if (com != Vector3.Zero)
        {
            var shift = J.V(com);
            foreach (var s in _builder.Shapes)
                if (s is OwnedShape o) o.Translation = o.Translation - shift;
        }
        _builder.CenterOfMass = com;
        foreach (var m in _builder.DeferredMeshes.ToArray()) Build(m, triangles: true);

        // Mass properties from the solid shapes about the new origin, scaled to the body's mass later.
        JSymmetricMatrix inertia = default;
        float shapeMass = 0f;
        bool anySolid = HasSolid(_builder.Shapes);
        foreach (var s in _builder.Shapes)
        {
            if (s is not OwnedShape o || (anySolid && o.Collider.isTrigger)) continue;
            o.CalculateMassInertia(out var si, out _, out var sm);
            inertia = JSymmetricMatrix.Add(inertia, si);
            shapeMass += sm;
        }

        body.Orientation = J.Q(rot);
        body.Position = J.V(pos + rot.Rotate(com));
        if (_builder.Shapes.Count > 0)
        {
            body.AddShapes(_builder.Shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in _builder.Shapes) _shapeOwners[s.ShapeId] = Owner(s)!;
        }
        _builder.Shapes.Clear();
        rb.ConfigureBody(fresh, inertia, shapeMass);
        rb._transformVersion = t.Version;
    }

    /// <summary>One collider's shapes into the builder; bad geometry is logged and left out, never fatal to the step.</summary>
    void Build(Collider c, bool triangles)
    {
        _builder.Begin(c);
        try
        {
            if (triangles) ((MeshCollider)c).BuildTriangles(_builder);
            else c.BuildShapes(_builder);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            _builder.Discard();
            Log.Error($"{c.GetType().Name} on \"{c.name}\" has no shape: {e.Message}");
        }
        _builder.End();
    }

    static bool HasSolid(List<RigidBodyShape> shapes)
    {
        foreach (var s in shapes) if (s is OwnedShape o && !o.Collider.isTrigger) return true;
        return false;
    }

    /// <summary>Volume-weighted centre of the solid convex shapes (of all of them if every one is a trigger).</summary>
    static Vector3 SolidCenter(List<RigidBodyShape> shapes)
    {
        bool anySolid = HasSolid(shapes);
        var sum = Vector3.Zero;
        float total = 0f;
        foreach (var s in shapes)
        {
            if (s is not OwnedShape o || (anySolid && o.Collider.isTrigger)) continue;
            o.CalculateMassInertia(out _, out var c, out var m);
            sum += J.V(c) * m;
            total += m;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    void RemoveBody(Rigidbody rb)
    {
        var body = rb._body;
        if (body is null) return;
        foreach (var s in body.Shapes) _shapeOwners.Remove(s.ShapeId);
        _world.Remove(body);
        int i = _bodies.IndexOf(rb);
        if (i >= 0) _bodies.RemoveAt(i); // keeps the order: it decides nothing, but keeps runs alike
        if (rb._colliders is not null)
        {
            foreach (var c in rb._colliders) if (ReferenceEquals(c._owner, rb)) c._shapes?.Clear();
            rb._colliders.Clear();
        }
        rb.ForgetBody();
    }

    // ---------- the step ----------

    public override void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        Sync();
        _stamp++;

        // Static geometry a script moved (doors, lifts without a rigidbody, set pieces).
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.transform;
            if (t.Version == c._transformVersion) continue;
            var body = c._staticBody!;
            body.Position = J.V(t.position);
            body.Orientation = J.Q(t.rotation);
            foreach (var shape in body.Shapes) _world.DynamicTree.Update(shape);
            c._transformVersion = t.Version;
        }

        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt, g);

        _triggerHits.Clear();
        _world.Step(dt, false);

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();

        CollectKinematicTriggers();
        CollectCollisions();
        CollectTriggers();
        Dispatch();
    }

    public override void Reset()
    {
        if (_disposed) return;
        _disposed = true;
        _bodies.Clear(); _statics.Clear(); _dirtyColliders.Clear(); _dirtyBodies.Clear(); _shapeOwners.Clear();
        _collisionPairs.Clear(); _triggerPairs.Clear(); _events.Clear();
        _world.Dispose();
    }

    // ---------- library filters ----------

    /// <summary>Broad phase: the layer matrix and per-pair ignores, before any shape test.</summary>
    sealed class LayerFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = Owner(proxyA);
            var b = Owner(proxyB);
            return a is null || b is null || system.MayTouch(a, b);
        }
    }

    /// <summary>Narrow phase: trigger overlaps are noted and dropped (nothing is pushed); other contacts go through the mesh-edge filter.</summary>
    sealed class ContactFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = Owner(shapeA);
            var b = Owner(shapeB);
            if (a is not null && b is not null && (a.isTrigger || b.isTrigger))
            {
                // Predicted (continuous) contacts come with a gap; only a real overlap counts.
                if (penetration > -TriggerSlack) system._triggerHits.Add(new TriggerHit(a, b));
                return false;
            }
            return system._edgeFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
