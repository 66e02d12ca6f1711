using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// Collects generated level geometry (road pieces, rails, markings, props) into one mesh with a few
/// submeshes. Quads are given clockwise seen from their front (bottom-left, top-left, top-right,
/// bottom-right), the engine's winding, so the normal is cross(b − a, c − a).
/// </summary>
internal sealed class MeshAcc
{
    public readonly List<Vector3> V = new();
    public readonly List<Vector3> N = new();
    public readonly List<Vector2> UV = new();
    public readonly List<Color> C = new();
    readonly List<int>[] _subs;
    public Color color = Color.White;

    public MeshAcc(int subMeshes = 1)
    {
        _subs = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) _subs[i] = new List<int>();
    }

    public int VertexCount => V.Count;
    public bool IsEmpty => V.Count == 0;
    public int TriangleCount => _subs.Sum(s => s.Count) / 3;

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        V.Add(p); N.Add(n); UV.Add(uv); C.Add(color);
        return V.Count - 1;
    }

    public void Tri(int sub, int a, int b, int c) { var s = _subs[sub]; s.Add(a); s.Add(b); s.Add(c); }
    public void Quad(int sub, int a, int b, int c, int d) { Tri(sub, a, b, c); Tri(sub, a, c, d); }

    /// <summary>A flat quad from four corners (clockwise from the front) with its own normal and uvs.</summary>
    public void QuadPoints(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a).Normalized();
        int i = Add(a, n, ua); Add(b, n, ub); Add(c, n, uc); Add(d, n, ud);
        Quad(sub, i, i + 1, i + 2, i + 3);
    }

    /// <summary>A triangle turned so its front faces <paramref name="facing"/>.</summary>
    public void TriFacing(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0f) { (b, c) = (c, b); (ub, uc) = (uc, ub); n = -n; }
        n = n.Normalized();
        int i = Add(a, n, ua); Add(b, n, ub); Add(c, n, uc);
        Tri(sub, i, i + 1, i + 2);
    }

    /// <summary>
    /// A box of <paramref name="size"/> centred on the origin of <paramref name="m"/> (rotation and translation only).
    /// With <paramref name="uvMetres"/> above 0 the uvs run in metres / that value (textures tile at a real size), else 0..1 per face.
    /// </summary>
    public void Box(int sub, Matrix4x4 m, Vector3 size, float uvMetres = 0f, bool bottom = true)
    {
        var h = size * 0.5f;
        Face(sub, m, new Vector3(0, 0, h.Z), Vec.Forward, Vec.Up, h.X, h.Y, uvMetres);
        Face(sub, m, new Vector3(0, 0, -h.Z), Vec.Back, Vec.Up, h.X, h.Y, uvMetres);
        Face(sub, m, new Vector3(h.X, 0, 0), Vec.Right, Vec.Up, h.Z, h.Y, uvMetres);
        Face(sub, m, new Vector3(-h.X, 0, 0), Vec.Left, Vec.Up, h.Z, h.Y, uvMetres);
        Face(sub, m, new Vector3(0, h.Y, 0), Vec.Up, Vec.Forward, h.X, h.Z, uvMetres);
        if (bottom) Face(sub, m, new Vector3(0, -h.Y, 0), Vec.Down, Vec.Forward, h.X, h.Z, uvMetres);
    }

    void Face(int sub, Matrix4x4 m, Vector3 c, Vector3 n, Vector3 u, float halfRight, float halfUp, float uvMetres)
    {
        var r = Vector3.Cross(n, u);
        var rr = r * halfRight;
        var uu = u * halfUp;
        var wn = Vector3.TransformNormal(n, m).Normalized();
        float su = uvMetres > 0 ? halfRight * 2f / uvMetres : 1f, sv = uvMetres > 0 ? halfUp * 2f / uvMetres : 1f;
        int i = Add(Vector3.Transform(c - rr - uu, m), wn, new Vector2(0, 0));
        Add(Vector3.Transform(c - rr + uu, m), wn, new Vector2(0, sv));
        Add(Vector3.Transform(c + rr + uu, m), wn, new Vector2(su, sv));
        Add(Vector3.Transform(c + rr - uu, m), wn, new Vector2(su, 0));
        Quad(sub, i, i + 1, i + 2, i + 3);
    }

    /// <summary>A cylinder or cone standing on the origin of <paramref name="m"/>, from y = 0 to <paramref name="height"/>.</summary>
    public void Cylinder(int sub, Matrix4x4 m, float r0, float r1, float height, int segments, bool caps = true, Color? topColor = null)
    {
        var baseColor = color;
        var slope = Vector2.Normalize(new Vector2(height, r0 - r1));
        int start = V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            var n = Vector3.TransformNormal(new Vector3(cs * slope.X, slope.Y, sn * slope.X), m).Normalized();
            color = baseColor;
            Add(Vector3.Transform(new Vector3(cs * r0, 0, sn * r0), m), n, new Vector2((float)i / segments, 0));
            color = topColor ?? baseColor;
            Add(Vector3.Transform(new Vector3(cs * r1, height, sn * r1), m), n, new Vector2((float)i / segments, 1));
        }
        color = baseColor;
        for (int i = 0; i < segments; i++)
        {
            int a0 = start + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            Quad(sub, a0, a1, b1, b0);
        }
        if (caps)
        {
            if (r1 > 0f) { color = topColor ?? baseColor; Cap(sub, m, height, r1, segments, true); }
            color = baseColor;
            if (r0 > 0f) Cap(sub, m, 0f, r0, segments, false);
        }
        color = baseColor;
    }

    void Cap(int sub, Matrix4x4 m, float y, float r, int segments, bool top)
    {
        var n = Vector3.TransformNormal(top ? Vec.Up : Vec.Down, m).Normalized();
        int c = Add(Vector3.Transform(new Vector3(0, y, 0), m), n, new Vector2(0.5f, 0.5f));
        int first = V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Add(Vector3.Transform(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), m), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            if (top) Tri(sub, c, first + i + 1, first + i);
            else Tri(sub, c, first + i, first + i + 1);
        }
    }

    /// <summary>A low UV sphere (an ellipsoid of <paramref name="radii"/>) around the origin of <paramref name="m"/>, optionally roughened.</summary>
    public void Blob(int sub, Matrix4x4 m, Vector3 radii, int rings, int segments, Func<Vector3, float>? roughness = null)
    {
        int start = V.Count;
        for (int j = 0; j <= rings; j++)
        {
            float lat = -MathF.PI / 2f + MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float lon = MathF.Tau * (i % segments) / segments;
                var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                // The poles and the seam read the same roughness, so the surface stays closed.
                float k = roughness?.Invoke(j == 0 || j == rings ? new Vector3(0, dir.Y, 0) : dir) ?? 1f;
                var p = dir * radii * k;
                var n = Vector3.TransformNormal(Vector3.Normalize(dir / (radii * radii) + new Vector3(1e-6f)), m).Normalized();
                Add(Vector3.Transform(p, m), n, new Vector2((float)i / segments, (float)j / rings));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * row + i;
                Quad(sub, a, a + row, a + row + 1, a + 1);
            }
    }

    public Mesh ToMesh(string name, bool withColors = false)
    {
        var m = new Mesh(name) { vertices = V.ToArray(), normals = N.ToArray(), uv = UV.ToArray() };
        if (_subs.Length == 1) m.triangles = _subs[0].ToArray();
        else
        {
            m.subMeshCount = _subs.Length;
            for (int i = 0; i < _subs.Length; i++) m.SetTriangles(_subs[i].ToArray(), i);
        }
        if (withColors) m.colors = C.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
