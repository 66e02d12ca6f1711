using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyvault.Engine;

/// <summary>A box: <see cref="size"/> is the full size in the object's local space, around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; GeometryChanged(); } }
    public Vector3 size { get => _size; set { _size = value; GeometryChanged(); } }

    internal override void BuildShapes(ShapeBuilder b)
    {
        var s = transform.lossyScale;
        var dims = Vector3.Max(Abs(_size * s), new Vector3(1e-4f));
        b.AddConvex(this, new BoxShape(dims.X, dims.Y, dims.Z), _center * s, Quaternion.Identity);
    }
}
