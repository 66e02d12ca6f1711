using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyvault.Engine;

// Collision and trigger callbacks.
//
// Who is told: each event goes to the behaviours on the collider's own object and, when the collider
// belongs to a rigidbody on another object, to the behaviours on the rigidbody's object as well (the car
// root hears about its bumper's hits). The argument always names the specific collider on the other side:
// for a car made of several colliders, other.gameObject.tag is the tag of the child object whose collider
// touched, and other.attachedRigidbody.gameObject is the car's root. Collision.gameObject and
// Collision.transform are that collider's object as well.
//
// When: during the physics step, after the world has stepped: every collision event of the step first,
// then every trigger event. A pair sends Enter on the first step it touches, Stay on every later step
// while it touches, Exit on the first step it does not. Sleeping collision pairs send nothing and stay
// entered; trigger pairs go on sending Stay while they overlap, asleep or awake (a car parked in a zone).
// A collision is a contact the solver acted on with the bodies at most a few centimetres apart: a
// predicted contact that stops a fast car just short of a wall is a crash too.
// Trigger events need a rigidbody on at least one side (kinematic counts); in a trigger pair the side that
// entered (the non-trigger) hears first, so a pickup that deactivates itself cannot hide from the car.
//
// Deactivating, disabling or destroying a collider sends no Exit: its pairs are forgotten at once (so it
// hears nothing more, even later in the same step), and when it comes back it gets a fresh Enter.
// Events are gathered first and delivered afterwards; an event is skipped when either collider is no
// longer live by the time it would be delivered.
public sealed partial class PhysicsSystem
{
    enum EventKind : byte { Enter, Stay, Exit }

    sealed class PairState
    {
        public Collider A = null!, B = null!; // A has the lower instance id
        public bool Trigger;
        public int Seen;
        public bool Entered;
        public readonly List<ContactPoint> Contacts = new(); // normals point towards A
        public Vector3 ImpulseOnA;
    }

    readonly record struct PendingEvent(PairState Pair, EventKind Kind);
    readonly record struct TriggerHit(Collider A, Collider B);
    readonly record struct ArbiterRef(ulong Key1, ulong Key2, Arbiter Arbiter);

    readonly Dictionary<long, PairState> _collisionPairs = new();
    readonly Dictionary<long, PairState> _triggerPairs = new();
    readonly List<PendingEvent> _events = new();
    readonly List<TriggerHit> _triggerHits = new();
    readonly List<ArbiterRef> _arbiters = new();
    readonly List<ContactPoint> _contacts = new();
    readonly List<IDynamicTreeProxy> _proxies = new();
    static readonly Comparison<ArbiterRef> ByKeys = (x, y) => x.Key1 != y.Key1 ? x.Key1.CompareTo(y.Key1) : x.Key2.CompareTo(y.Key2);
    static readonly Comparison<(long Key, TriggerHit Hit)> ByPair = (x, y) => x.Key.CompareTo(y.Key);
    readonly List<(long Key, TriggerHit Hit)> _sortedHits = new();

    PairState GetPair(Dictionary<long, PairState> pairs, Collider x, Collider y, bool trigger)
    {
        long key = PairKey(x, y);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = new PairState { Trigger = trigger, Seen = -1 };
            if (x.InstanceId < y.InstanceId) { p.A = x; p.B = y; } else { p.A = y; p.B = x; }
            pairs[key] = p;
        }
        return p;
    }

    void DropPairs(Collider c)
    {
        Drop(_collisionPairs, c);
        Drop(_triggerPairs, c);

        static void Drop(Dictionary<long, PairState> pairs, Collider c)
        {
            if (pairs.Count == 0) return;
            foreach (var (key, p) in pairs)
                if (p.A == (object)c || p.B == (object)c) pairs.Remove(key);
        }
    }

    static bool Resting(Collider c)
    {
        var b = c.Body;
        return b is null || b.MotionType == MotionType.Static || !b.IsActive;
    }

    // ---------- gathering ----------

    void CollectCollisions()
    {
        _arbiters.Clear();
        foreach (var rb in _bodies) rb._visitStamp = rb._body!.IsActive ? _stamp : 0;
        foreach (var rb in _bodies)
        {
            var body = rb._body!;
            if (!body.IsActive) continue;
            foreach (var arb in body.Contacts)
            {
                // A pair of two awake bodies is seen from both: take it from its first body only.
                var b1 = arb.Body1;
                if (b1 != body && b1.Tag is Rigidbody o && o._visitStamp == _stamp) continue;
                ref var cd = ref arb.Handle.Data;
                if ((cd.UsageMask & (ContactData.MaskContactAll | ContactData.MaskContactAll << SolvedShift)) == 0) continue;
                _arbiters.Add(new ArbiterRef(cd.Key.Key1, cd.Key.Key2, arb));
            }
        }
        // Contact sets are hashed by object; sort so the same race gives the same events in the same order.
        _arbiters.Sort(ByKeys);

        foreach (var ar in _arbiters)
        {
            var arb = ar.Arbiter;
            JBody b1 = arb.Body1, b2 = arb.Body2;
            var c1 = ColliderOf(b1, ar.Key1);
            var c2 = ColliderOf(b2, ar.Key2);
            if (c1 is null || c2 is null || !c1.IsLive || !c2.IsLive) continue;
            if (c1.isTrigger || c2.isTrigger || !MayTouch(c1, c2))
            {
                // Touching from before a change (now a trigger, layers or pair told to ignore each other):
                // the library would keep solving the old contact, so end it here. No Exit: they never part.
                _world.Remove(arb);
                continue;
            }
            // The library's normal pushes body 2 along it; ours point at the collider with the lower id.
            float sign = c2.InstanceId < c1.InstanceId ? 1f : -1f;
            ref var cd = ref arb.Handle.Data;
            var p1 = J.V(b1.Position);
            var p2 = J.V(b2.Position);
            _contacts.Clear();
            var impulse = Vector3.Zero;
            // A pair already touching keeps touching a little further out, so a car scraping along a wall
            // does not flicker between Enter and Exit.
            float gap = _collisionPairs.TryGetValue(PairKey(c1, c2), out var known) && known.Entered ? KeepGap : TouchGap;
            var mask = cd.UsageMask;
            if (Counts(mask, ContactData.MaskContact0)) AddContact(ref cd.Contact0, p1, p2, sign, gap, ref impulse);
            if (Counts(mask, ContactData.MaskContact1)) AddContact(ref cd.Contact1, p1, p2, sign, gap, ref impulse);
            if (Counts(mask, ContactData.MaskContact2)) AddContact(ref cd.Contact2, p1, p2, sign, gap, ref impulse);
            if (Counts(mask, ContactData.MaskContact3)) AddContact(ref cd.Contact3, p1, p2, sign, gap, ref impulse);
            if (_contacts.Count == 0) continue; // only predictions further out (continuous mode): not touching yet

            var p = known ?? GetPair(_collisionPairs, c1, c2, false);
            if (p.Seen != _stamp)
            {
                p.Seen = _stamp;
                p.Contacts.Clear();
                p.ImpulseOnA = Vector3.Zero;
            }
            p.Contacts.AddRange(_contacts);
            p.ImpulseOnA += impulse;
        }

        foreach (var (key, p) in _collisionPairs) Judge(_collisionPairs, key, p);
    }

    /// <summary>Contacts closer than this touch; further apart they are predictions of the continuous mode.
    /// Not zero: a predicted contact stops a fast car a centimetre or two short of the wall, and that is a crash.</summary>
    const float TouchGap = 0.05f;
    /// <summary>How far apart the contacts of a pair that already touches may drift before it counts as parted.</summary>
    const float KeepGap = 0.1f;
    /// <summary>The usage mask's high half marks the slots the solver used this step (the low half, those still valid).</summary>
    const int SolvedShift = 4;

    /// <summary>A contact slot counts when it is still valid or the solver used it this step: the library can drop a
    /// predicted contact from the valid slots in the same step it stopped the body, so that alone would miss the crash.</summary>
    static bool Counts(uint mask, uint slot) => (mask & (slot | slot << SolvedShift)) != 0;

    void AddContact(ref ContactData.Contact c, Vector3 body1, Vector3 body2, float sign, float gap, ref Vector3 impulse)
    {
        var w1 = body1 + J.V(c.RelativePosition1);
        var w2 = body2 + J.V(c.RelativePosition2);
        var n = J.V(c.Normal);
        float separation = Vector3.Dot(w2 - w1, n);
        if (separation > gap) return;
        var normalA = n * sign;
        _contacts.Add(new ContactPoint((w1 + w2) * 0.5f, normalA, separation));
        impulse += normalA * c.Impulse;
    }

    /// <summary>Turns what a pair did this step into an event (or none), forgetting pairs that ended.</summary>
    void Judge(Dictionary<long, PairState> pairs, long key, PairState p)
    {
        if (p.Seen == _stamp)
        {
            _events.Add(new PendingEvent(p, p.Entered ? EventKind.Stay : EventKind.Enter));
            p.Entered = true;
        }
        else if (!p.A.IsLive || !p.B.IsLive) pairs.Remove(key);
        else if (!p.Trigger && Resting(p.A) && Resting(p.B)) { } // asleep together: still touching, nothing to say
        else
        {
            if (p.Entered) _events.Add(new PendingEvent(p, EventKind.Exit));
            pairs.Remove(key);
        }
    }

    /// <summary>Kinematic bodies meet static and kinematic ones without the library's narrow phase: test their trigger overlaps here.</summary>
    void CollectKinematicTriggers()
    {
        foreach (var rb in _bodies)
        {
            if (!rb.isKinematic) continue;
            var body = rb._body!;
            if (!body.IsActive) continue;
            foreach (var shape in body.Shapes)
            {
                var a = Owner(shape);
                // A moving soup mesh that is no trigger would query once per triangle: leave it out.
                if (a is null || (shape is OwnedTriangle && !a.isTrigger)) continue;
                var box = shape.WorldBoundingBox;
                _proxies.Clear();
                _world.DynamicTree.Query(_proxies, in box);
                foreach (var proxy in _proxies)
                {
                    if (proxy is not RigidBodyShape other) continue;
                    var ob = other.RigidBody;
                    if (ob is null || ob == body || ob.MotionType == MotionType.Dynamic) continue; // dynamic pairs come from the narrow phase
                    var b = Owner(other);
                    if (b is null || !(a.isTrigger || b.isTrigger) || !MayTouch(a, b)) continue;
                    if (Overlaps(shape, other)) _triggerHits.Add(new TriggerHit(a, b));
                }
            }
        }
    }

    static bool Overlaps(RigidBodyShape x, RigidBodyShape y)
    {
        var bx = x.RigidBody!;
        var by = y.RigidBody!;
        var ox = bx.Orientation; var oy = by.Orientation;
        var px = bx.Position; var py = by.Position;
        return NarrowPhase.Overlap(in x, in y, in ox, in oy, in px, in py);
    }

    void CollectTriggers()
    {
        if (_triggerHits.Count > 0)
        {
            _sortedHits.Clear();
            foreach (var h in _triggerHits) _sortedHits.Add((PairKey(h.A, h.B), h));
            _sortedHits.Sort(ByPair);
            foreach (var (_, h) in _sortedHits)
            {
                if (!h.A.IsLive || !h.B.IsLive) continue;
                GetPair(_triggerPairs, h.A, h.B, true).Seen = _stamp;
            }
        }
        // The library tests a pair only while a body of it is awake, and not on the step a sleeping body
        // wakes: a pair it did not report is tested here, so a car parked in a zone stays in it.
        foreach (var (_, p) in _triggerPairs)
            if (p.Seen != _stamp && StillOverlapping(p)) p.Seen = _stamp;
        foreach (var (key, p) in _triggerPairs) Judge(_triggerPairs, key, p);
    }

    /// <summary>Closer than this counts as inside a trigger (the library's narrow phase also reports near misses with a gap).</summary>
    const float TriggerSlack = 1e-3f;

    /// <summary>Whether a trigger pair, as the world has it now, still overlaps and may still report.</summary>
    bool StillOverlapping(PairState p)
    {
        Collider a = p.A, b = p.B;
        if (!a.IsLive || !b.IsLive || !(a.isTrigger || b.isTrigger) || (a._owner is null && b._owner is null) || !MayTouch(a, b)) return false;
        var sa = a._shapes;
        var sb = b._shapes;
        if (sa is null || sb is null) return false;
        foreach (var x in sa)
        {
            var bx = x.RigidBody;
            if (bx is null) continue;
            var ox = bx.Orientation; var px = bx.Position;
            x.CalculateBoundingBox(in ox, in px, out var boxX);
            foreach (var y in sb)
            {
                var by = y.RigidBody;
                if (by is null || by == bx) continue;
                var oy = by.Orientation; var py = by.Position;
                y.CalculateBoundingBox(in oy, in py, out var boxY);
                if (JBoundingBox.Disjoint(in boxX, in boxY)) continue;
                if (NarrowPhase.Collision(in x, in y, in ox, in oy, in px, in py, out _, out _, out _, out float depth))
                {
                    if (depth > -TriggerSlack) return true;
                }
                else if (NarrowPhase.Overlap(in x, in y, in ox, in oy, in px, in py)) return true;
            }
        }
        return false;
    }

    // ---------- delivery ----------

    void Dispatch()
    {
        if (_events.Count == 0) return;
        // Callbacks may change the world (deactivate, destroy, add forces): they only see the gathered list.
        var events = _events.ToArray();
        _events.Clear();
        foreach (var e in events)
        {
            var p = e.Pair;
            if (p.Trigger)
            {
                Collider first = p.A, second = p.B;
                if (p.A.isTrigger && !p.B.isTrigger) (first, second) = (second, first);
                DeliverTrigger(e.Kind, first, second);
                DeliverTrigger(e.Kind, second, first);
            }
            else
            {
                DeliverCollision(e.Kind, p, p.A, p.B, true);
                DeliverCollision(e.Kind, p, p.B, p.A, false);
            }
        }
    }

    void DeliverTrigger(EventKind kind, Collider self, Collider other)
    {
        int flag = kind switch { EventKind.Enter => TriggerEnterFlag, EventKind.Stay => TriggerStayFlag, _ => TriggerExitFlag };
        var own = self._gameObject;
        var root = self._owner?._gameObject;
        for (int r = 0; r < 2; r++)
        {
            var go = r == 0 ? own : root;
            if (go is null || (r == 1 && ReferenceEquals(go, own))) continue;
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b._destroyed || (HandlerFlags(b.GetType()) & flag) == 0) continue;
                if (!self.IsLive || !other.IsLive || !go.activeInHierarchy) return;
                try
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.OnTriggerEnter(other); break;
                        case EventKind.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                catch (Exception ex) { Log.Error($"{b.GetType().Name}.OnTrigger{kind} on \"{go.name}\" failed: {ex}"); }
            }
        }
    }

    void DeliverCollision(EventKind kind, PairState p, Collider self, Collider other, bool selfIsA)
    {
        int flag = kind switch { EventKind.Enter => CollisionEnterFlag, EventKind.Stay => CollisionStayFlag, _ => CollisionExitFlag };
        var own = self._gameObject;
        var root = self._owner?._gameObject;
        Collision? collision = null;
        for (int r = 0; r < 2; r++)
        {
            var go = r == 0 ? own : root;
            if (go is null || (r == 1 && ReferenceEquals(go, own))) continue;
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b._destroyed || (HandlerFlags(b.GetType()) & flag) == 0) continue;
                if (!self.IsLive || !other.IsLive || !go.activeInHierarchy) return;
                collision ??= MakeCollision(kind, p, self, other, selfIsA);
                try
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.OnCollisionEnter(collision); break;
                        case EventKind.Stay: b.OnCollisionStay(collision); break;
                        default: b.OnCollisionExit(collision); break;
                    }
                }
                catch (Exception ex) { Log.Error($"{b.GetType().Name}.OnCollision{kind} on \"{go.name}\" failed: {ex}"); }
            }
        }
    }

    static Collision MakeCollision(EventKind kind, PairState p, Collider self, Collider other, bool selfIsA)
    {
        var vSelf = self._owner?._preStepVelocity ?? Vector3.Zero;
        var vOther = other._owner?._preStepVelocity ?? Vector3.Zero;
        ContactPoint[] contacts;
        if (kind == EventKind.Exit || p.Contacts.Count == 0) contacts = Array.Empty<ContactPoint>();
        else
        {
            contacts = p.Contacts.ToArray();
            if (!selfIsA)
                for (int i = 0; i < contacts.Length; i++)
                    contacts[i] = contacts[i] with { normal = -contacts[i].normal };
        }
        return new Collision
        {
            collider = other,
            relativeVelocity = vOther - vSelf,
            contacts = contacts,
            impulse = kind == EventKind.Exit ? Vector3.Zero : selfIsA ? p.ImpulseOnA : -p.ImpulseOnA,
        };
    }

    // ---------- which types listen ----------

    const int CollisionEnterFlag = 1, CollisionStayFlag = 2, CollisionExitFlag = 4, TriggerEnterFlag = 8, TriggerStayFlag = 16, TriggerExitFlag = 32;
    static readonly Dictionary<Type, int> Handlers = new();

    /// <summary>Which physics callbacks a behaviour type overrides: others are not called (and no Collision is made for them).</summary>
    static int HandlerFlags(Type t)
    {
        lock (Handlers)
        {
            if (Handlers.TryGetValue(t, out int f)) return f;
            f = (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) ? CollisionEnterFlag : 0)
              | (Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision)) ? CollisionStayFlag : 0)
              | (Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision)) ? CollisionExitFlag : 0)
              | (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) ? TriggerEnterFlag : 0)
              | (Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider)) ? TriggerStayFlag : 0)
              | (Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider)) ? TriggerExitFlag : 0);
            Handlers[t] = f;
            return f;
        }
    }

    static bool Overrides(Type t, string method, Type arg)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, new[] { arg });
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
