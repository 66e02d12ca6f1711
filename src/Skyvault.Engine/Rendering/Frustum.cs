using System.Numerics;

namespace Skyvault.Engine;

/// <summary>The six planes of a camera's view volume, for culling boxes before they are drawn.</summary>
public readonly struct Frustum
{
    // Each plane as (normal, d) with normal·p + d >= 0 inside; order: left, right, bottom, top, near, far.
    readonly Vector4 _l, _r, _b, _t, _n, _f;

    Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f) { _l = l; _r = r; _b = b; _t = t; _n = n; _f = f; }

    /// <summary>From a world-to-clip matrix (row vectors, clip w = view depth, clip z in -w..w).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Norm(c4 + c1), Norm(c4 - c1), Norm(c4 + c2), Norm(c4 - c2), Norm(c4 + c3), Norm(c4 - c3));
    }

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    public Vector4 GetPlane(int i) => i switch { 0 => _l, 1 => _r, 2 => _b, 3 => _t, 4 => _n, _ => _f };

    /// <summary>False only when the box lies wholly outside one plane (conservative: may keep a box just off a corner).</summary>
    public bool Intersects(in Bounds b)
    {
        return Inside(_l, b) && Inside(_r, b) && Inside(_b, b) && Inside(_t, b) && Inside(_n, b) && Inside(_f, b);
    }

    static bool Inside(Vector4 p, in Bounds b)
    {
        // Distance of the box's most-inside corner.
        float r = b.extents.X * MathF.Abs(p.X) + b.extents.Y * MathF.Abs(p.Y) + b.extents.Z * MathF.Abs(p.Z);
        float d = p.X * b.center.X + p.Y * b.center.Y + p.Z * b.center.Z + p.W;
        return d + r >= 0f;
    }

    public bool Contains(Vector3 point)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = GetPlane(i);
            if (p.X * point.X + p.Y * point.Y + p.Z * point.Z + p.W < 0f) return false;
        }
        return true;
    }
}
