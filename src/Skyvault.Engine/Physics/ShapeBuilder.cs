using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyvault.Engine;

/// <summary>
/// Places collider shapes in a body's frame: the frame is the body object's position and rotation
/// (no scale: scale goes into the shape sizes), shifted so the centre of mass is the frame's origin,
/// because the physics library turns bodies about their position.
/// </summary>
internal sealed class ShapeBuilder
{
    public Vector3 FramePosition;
    public Quaternion FrameRotationInverse = Quaternion.Identity;
    public Vector3 CenterOfMass;
    /// <summary>Static and kinematic bodies may hold triangle soups; dynamic ones need convex shapes.</summary>
    public bool AllowTriangles;
    public readonly List<RigidBodyShape> Shapes = new();
    public readonly List<MeshCollider> DeferredMeshes = new();
    Collider? _current;
    int _currentStart;

    public void Reset(Vector3 framePosition, Quaternion frameRotation, bool allowTriangles)
    {
        FramePosition = framePosition;
        FrameRotationInverse = Quaternion.Inverse(frameRotation);
        CenterOfMass = Vector3.Zero;
        AllowTriangles = allowTriangles;
        Shapes.Clear();
        DeferredMeshes.Clear();
        _current = null;
    }

    public void Begin(Collider c)
    {
        _current = c;
        _currentStart = Shapes.Count;
    }

    /// <summary>Throws away what the current collider added (its geometry was bad).</summary>
    public void Discard()
    {
        Shapes.RemoveRange(_currentStart, Shapes.Count - _currentStart);
        if (_current is MeshCollider m) DeferredMeshes.Remove(m);
    }

    /// <summary>The shapes added since <see cref="Begin"/>, given to the collider to remember.</summary>
    public void End()
    {
        var c = _current!;
        c._shapes ??= new List<RigidBodyShape>();
        for (int i = _currentStart; i < Shapes.Count; i++) c._shapes.Add(Shapes[i]);
        _current = null;
    }

    /// <summary>A convex shape given at a pose in the collider's own (already scaled) space.</summary>
    public void AddConvex(Collider c, RigidBodyShape inner, Vector3 scaledLocalPosition, Quaternion localRotation)
    {
        var t = c.transform;
        var rot = t.rotation;
        var worldPos = t.position + rot.Rotate(scaledLocalPosition);
        var relRot = Quat.SafeNormalize(FrameRotationInverse * rot * localRotation);
        var relPos = FrameRotationInverse.Rotate(worldPos - FramePosition) - CenterOfMass;
        Shapes.Add(new OwnedShape(c, inner, J.V(relPos), J.M(relRot)));
    }

    /// <summary>Vertices in the collider's local space moved into the frame (full matrix: scale and any skew of parents).</summary>
    public Vector3[] ToFrame(Collider c, Vector3[] localVertices)
    {
        var m = c.transform.localToWorldMatrix;
        var r = new Vector3[localVertices.Length];
        for (int i = 0; i < r.Length; i++)
            r[i] = FrameRotationInverse.Rotate(Vector3.Transform(localVertices[i], m) - FramePosition) - CenterOfMass;
        return r;
    }

    /// <summary>A triangle soup; returns false when no triangle survived (all degenerate).</summary>
    public bool AddTriangles(Collider c, Vector3[] localVertices, int[] triangles)
    {
        var v = ToFrame(c, localVertices);
        if (c.transform.localToWorldMatrix.GetDeterminant() < 0f)
        {
            // A mirrored object turns the triangles inside out: wind them back so their fronts face out.
            var flipped = (int[])triangles.Clone();
            for (int i = 0; i + 2 < flipped.Length; i += 3) (flipped[i + 1], flipped[i + 2]) = (flipped[i + 2], flipped[i + 1]);
            triangles = flipped;
        }
        var mesh = TriangleMesh.Create<Vector3>(v, triangles, true);
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) Shapes.Add(new OwnedTriangle(c, mesh, i));
        return n > 0;
    }

    /// <summary>A convex hull of the vertices (convex mesh colliders).</summary>
    public void AddHull(Collider c, Vector3[] localVertices)
    {
        var v = ToFrame(c, localVertices);
        var pts = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) pts[i] = J.V(v[i]);
        var inner = new PointCloudShape(pts);
        Shapes.Add(new OwnedShape(c, inner, JVector.Zero, JMatrix.Identity));
    }
}
