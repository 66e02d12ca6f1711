using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyvault.Engine;

/// <summary>Conversions between System.Numerics and the physics library's own math types.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));

    public static Bounds B(in JBoundingBox b) => Bounds.FromMinMax(V(b.Min), V(b.Max));
}

/// <summary>A convex shape placed in its body's frame, remembering the collider it was made for.</summary>
internal sealed class OwnedShape : TransformedShape
{
    public readonly Collider Collider;

    public OwnedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, in translation, in rotation)
    {
        Collider = collider;
    }
}

/// <summary>One triangle of a mesh collider, remembering its collider.</summary>
internal sealed class OwnedTriangle : TriangleShape
{
    public readonly Collider Collider;

    public OwnedTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Collider = collider;
    }
}
