/*
 * Answers ray, sphere and overlap queries by asking Jitter's bounding-box tree for candidates and
 * turning what survives into hits or collider lists. Each public query first rejects unusable
 * input, then calls BeginQuery, which brings the world up to date and stores the settings that
 * Accepts reads. Raycast and SphereCast hand the filters to the library, which returns one hit.
 * RaycastAll and OverlapSphere collect candidates into the shared _proxies list and run Accepts
 * and the exact shape test themselves. Because the settings and lists are shared fields, a query
 * must finish before another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyvault.Engine;

// Ray casts, sphere casts and overlap tests against the physics world. They see the world as of the
// last step, plus whatever was built or teleported since. A query ignores colliders its start lies
// inside (a ray from inside a box does not hit that box), triangles facing away, and optionally one
// rigidbody: a car's wheel rays start inside its own chassis collider.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Assigned once in the constructor, so a query passes a ready delegate instead of allocating
    /// one per call.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    readonly HashSet<Collider> _seen = new(ReferenceEqualityComparer.Instance);
    // The filters read the current query's settings from here (one query at a time: one thread).
    int _qMask;
    bool _qTriggers;
    JBody? _qIgnore;

    void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        // Must run before _body is read below: a rigidbody added this frame may only get its body
        // here.
        Sync();
        _qMask = layerMask;
        _qTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        _qIgnore = ignore is null ? null : ignore._body;
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var c = Owner(shape);
        // The mask has one bit per layer: layer 3 is tested as 1 << 3 = 8, so mask 8 accepts it
        // and mask 7 does not.
        if (c is null || (_qMask & (1 << c._layer)) == 0) return false;
        if (c.isTrigger && !_qTriggers) return false;
        // Compares bodies, not colliders, so every shape of the ignored rigidbody is skipped.
        return _qIgnore is null || shape.RigidBody != _qIgnore;
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);
    /// <summary>
    /// Zero distance with a zero normal marks a start inside the shape. A zero-distance hit with a
    /// real normal still counts.
    /// </summary>
    static bool RayPost(DynamicTree.RayCastResult r) => !(r.Lambda == 0f && r.Normal.LengthSquared() == 0f);
    bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);
    static bool SweepPost(DynamicTree.SweepCastResult r) => !(r.Lambda == 0f && r.Normal.LengthSquared() == 0f);

    /// <summary>
    /// Scales the direction to unit length so that lambda is a world distance: (0, 0, 5) becomes
    /// (0, 0, 1), and a limit of 10 means 10 units, not 50. The negated comparison also turns away
    /// a NaN distance, while positive infinity passes.
    /// </summary>
    static bool Prepare(ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || float.IsNaN(len)) return false;
        direction /= len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        hit = default;
        if (_disposed || !Prepare(ref direction, ref maxDistance)) return false;
        BeginQuery(layerMask, triggers, ignore);
        var o = J.V(origin);
        var d = J.V(direction);
        // An unlimited cast takes the overload without a distance.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _qIgnore = null;
        if (!found || proxy is null) return false;
        // Never null here, because Accepts has already refused shapes without an owner.
        var c = Owner(proxy)!;
        hit = new RaycastHit(origin + direction * lambda, J.V(normal), lambda, c);
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (_disposed || !Prepare(ref direction, ref maxDistance)) return Array.Empty<RaycastHit>();
        BeginQuery(layerMask, triggers, null);
        var o = J.V(origin);
        var d = J.V(direction);
        _proxies.Clear();
        // This lookup takes neither filter nor distance limit, so the loop applies both.
        _world.DynamicTree.Query(_proxies, in o, in d);
        // One hit per collider, the nearest (a ray crosses many triangles of one mesh).
        var best = new Dictionary<Collider, RaycastHit>(ReferenceEqualityComparer.Instance);
        foreach (var proxy in _proxies)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(in o, in d, out var n, out float lambda)) continue;
            if (lambda > maxDistance || (lambda == 0f && n.LengthSquared() == 0f)) continue;
            var c = Owner(shape)!;
            // With triangles of one mesh hit at 7, 4 and 5, the 4 replaces the 7 and the 5 is
            // skipped.
            if (best.TryGetValue(c, out var h) && h.distance <= lambda) continue;
            best[c] = new RaycastHit(origin + direction * lambda, J.V(n), lambda, c);
        }
        var result = best.Values.ToArray();
        // Equal distances fall back to InstanceId, so the order does not depend on how the tree
        // was walked.
        Array.Sort(result, static (x, y) => x.distance != y.distance ? x.distance.CompareTo(y.distance) : x.collider.InstanceId.CompareTo(y.collider.InstanceId));
        return result;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        hit = default;
        if (_disposed || !(radius > 0f) || !Prepare(ref direction, ref maxDistance)) return false;
        BeginQuery(layerMask, triggers, ignore);
        var o = J.V(origin);
        var d = J.V(direction);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, in o, in d, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        _qIgnore = null;
        if (!found || proxy is null) return false;
        // The library's sweep normal points from the sphere into what it hit; ours points back out of the surface.
        hit = new RaycastHit(J.V(pointB), -J.V(normal).Normalized(), lambda, Owner(proxy)!);
        return true;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        if (_disposed || !(radius >= 0f)) return Array.Empty<Collider>();
        BeginQuery(layerMask, triggers, null);
        // Only a coarse pass: with radius 2 at the origin, a small shape near (1.9, 1.9, 1.9)
        // meets the box but lies about 3.3 away, so Overlap decides.
        var box = new JBoundingBox(J.V(center - new Vector3(radius)), J.V(center + new Vector3(radius)));
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        // The floor lets radius 0 work as a point test with a sphere that still has some size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var pos = J.V(center);
        var result = new List<Collider>();
        _seen.Clear();
        foreach (var proxy in _proxies)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var c = Owner(shape)!;
            if (_seen.Contains(c)) continue;
            var body = shape.RigidBody!;
            var bo = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in bo, in pos, in bp)) continue;
            // Marked only after a real overlap, so one triangle that misses does not rule out the
            // rest of its mesh.
            _seen.Add(c);
            result.Add(c);
        }
        // Keeps the set from holding on to colliders between queries.
        _seen.Clear();
        result.Sort(static (x, y) => x.InstanceId.CompareTo(y.InstanceId));
        return result.ToArray();
    }
}
