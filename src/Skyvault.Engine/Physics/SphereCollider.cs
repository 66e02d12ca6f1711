using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyvault.Engine;

/// <summary>A sphere around <see cref="center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; GeometryChanged(); } }
    public float radius { get => _radius; set { _radius = value; GeometryChanged(); } }

    internal override void BuildShapes(ShapeBuilder b)
    {
        var s = transform.lossyScale;
        float r = MathF.Max(Abs(_radius) * MaxComponent(Abs(s)), 1e-4f);
        b.AddConvex(this, new SphereShape(r), _center * s, Quaternion.Identity);
    }
}
