using System.Numerics;

namespace Skyvault.Engine;

public enum Axis { X, Y, Z }

/// <summary>One mesh of a <see cref="MeshBuilder.Combine"/>: which geometry, which submesh (−1 = all) and where.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = -1) { this.mesh = mesh; this.transform = transform; this.subMeshIndex = subMeshIndex; }
}

/// <summary>
/// Geometry made in code: the props, cars, ramps and roads of the game. Every shape is centred as
/// documented on its builder, has outward normals, uvs 0..1 per face unless told otherwise and the
/// winding described on <see cref="Mesh"/>. Pass a colour to fill the vertex colours.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box centred on <paramref name="center"/> (default the origin): 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size, Vector3? center = null, Color? color = null)
    {
        var b = new Builder(1);
        var c = center ?? Vector3.Zero;
        var h = size * 0.5f;
        b.Face(c + new Vector3(0, 0, h.Z), Vec.Forward, Vec.Up, h.X, h.Y);
        b.Face(c - new Vector3(0, 0, h.Z), Vec.Back, Vec.Up, h.X, h.Y);
        b.Face(c + new Vector3(h.X, 0, 0), Vec.Right, Vec.Up, h.Z, h.Y);
        b.Face(c - new Vector3(h.X, 0, 0), Vec.Left, Vec.Up, h.Z, h.Y);
        b.Face(c + new Vector3(0, h.Y, 0), Vec.Up, Vec.Forward, h.X, h.Z);
        b.Face(c - new Vector3(0, h.Y, 0), Vec.Down, Vec.Forward, h.X, h.Z);
        return b.ToMesh("Box", color);
    }

    public static Mesh Box(float x, float y, float z, Color? color = null) => Box(new Vector3(x, y, z), null, color);

    /// <summary>
    /// A cylinder centred on the origin along <paramref name="axis"/> (a cone when <paramref name="topRadius"/> differs;
    /// 0 makes a point). Side uvs wrap once around; caps are discs.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true, Axis axis = Axis.Y, float? topRadius = null, Color? color = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "a cylinder needs at least 3 segments");
        float r0 = radius, r1 = topRadius ?? radius, hh = height * 0.5f;
        var b = new Builder(1);
        // Side normal tilts for a cone: (height, r0 − r1) in the (radial, up) plane.
        var slope = Vector2.Normalize(new Vector2(height, r0 - r1));
        int start = b.V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            var n = new Vector3(cs * slope.X, slope.Y, sn * slope.X);
            b.Add(new Vector3(cs * r0, -hh, sn * r0), n, new Vector2((float)i / segments, 0));
            b.Add(new Vector3(cs * r1, hh, sn * r1), n, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = start + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            b.Quad(0, a0, a1, b1, b0);
        }
        if (caps)
        {
            if (r1 > 0f) Cap(b, hh, r1, segments, true);
            if (r0 > 0f) Cap(b, -hh, r0, segments, false);
        }
        var m = b.ToMesh("Cylinder", color);
        return axis == Axis.Y ? m : Transformed(m, axis == Axis.X ? Matrix4x4.CreateRotationZ(-MathF.PI / 2f) : Matrix4x4.CreateRotationX(MathF.PI / 2f));
    }

    static void Cap(Builder b, float y, float r, int segments, bool top)
    {
        var n = top ? Vec.Up : Vec.Down;
        int c = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            b.Add(new Vector3(cs * r, y, sn * r), n, new Vector2(0.5f + cs * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            if (top) b.Tri(0, c, first + i + 1, first + i);
            else b.Tri(0, c, first + i, first + i + 1);
        }
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 16, Color? color = null)
    {
        if (rings < 2 || segments < 3) throw new ArgumentOutOfRangeException(nameof(rings), "a sphere needs at least 2 rings and 3 segments");
        var b = new Builder(1);
        for (int j = 0; j <= rings; j++)
        {
            float lat = -MathF.PI / 2f + MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float lon = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.Add(n * radius, n, new Vector2((float)i / segments, (float)j / rings));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i;
                b.Quad(0, a, a + row, a + row + 1, a + 1);
            }
        return b.ToMesh("Sphere", color);
    }

    /// <summary>A flat ground plane on XZ facing up, centred on the origin, cut into a grid; uvs run 0..<paramref name="uvTiling"/>.</summary>
    public static Mesh Plane(Vector2 size, int subdivisionsX = 1, int subdivisionsZ = 1, Vector2? uvTiling = null, Color? color = null)
    {
        subdivisionsX = Math.Max(1, subdivisionsX); subdivisionsZ = Math.Max(1, subdivisionsZ);
        var tile = uvTiling ?? Vector2.One;
        var b = new Builder(1);
        for (int z = 0; z <= subdivisionsZ; z++)
            for (int x = 0; x <= subdivisionsX; x++)
            {
                float fx = (float)x / subdivisionsX, fz = (float)z / subdivisionsZ;
                b.Add(new Vector3((fx - 0.5f) * size.X, 0, (fz - 0.5f) * size.Y), Vec.Up, new Vector2(fx * tile.X, fz * tile.Y));
            }
        int row = subdivisionsX + 1;
        for (int z = 0; z < subdivisionsZ; z++)
            for (int x = 0; x < subdivisionsX; x++)
            {
                int a = z * row + x;
                b.Quad(0, a, a + row, a + row + 1, a + 1);
            }
        return b.ToMesh("Plane", color);
    }

    public static Mesh Plane(float size, int subdivisions = 1, Color? color = null) => Plane(new Vector2(size, size), subdivisions, subdivisions, null, color);

    /// <summary>A quad in the XY plane facing −Z (towards a camera looking along +Z), centred on the origin.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
    {
        var b = new Builder(1);
        b.Face(Vector3.Zero, Vec.Back, Vec.Up, width * 0.5f, height * 0.5f);
        return b.ToMesh("Quad", color);
    }

    /// <summary>
    /// A ramp wedge on a <paramref name="width"/> × <paramref name="length"/> footprint centred on the origin (y = 0 at the base):
    /// its top face rises from 0 at z = −length/2 to <paramref name="height"/> at z = +length/2, with a vertical back at the high end.
    /// </summary>
    public static Mesh Wedge(float width, float length, float height, Color? color = null)
    {
        var b = new Builder(1);
        float w = width * 0.5f, l = length * 0.5f, h = height;
        // top slope, bottom, back wall: quads given clockwise from the outside
        b.QuadPoints(0, new(-w, 0, -l), new(-w, h, l), new(w, h, l), new(w, 0, -l));
        b.QuadPoints(0, new(w, 0, -l), new(w, 0, l), new(-w, 0, l), new(-w, 0, -l));
        b.QuadPoints(0, new(w, 0, l), new(w, h, l), new(-w, h, l), new(-w, 0, l));
        b.TriPoints(0, new(w, 0, -l), new(w, h, l), new(w, 0, l), new(0, 0), new(1, 1), new(1, 0));
        b.TriPoints(0, new(-w, 0, -l), new(-w, 0, l), new(-w, h, l), new(0, 0), new(1, 0), new(1, 1));
        return b.ToMesh("Wedge", color);
    }

    /// <summary>Submesh indices of a road strip: the driving surface, the kerbs, the shoulders and the slab's sides and underside.</summary>
    public static class RoadSubmesh { public const int Road = 0, Kerb = 1, Shoulder = 2, Side = 3, Count = 4; }

    /// <summary>
    /// A road extruded along a smooth curve through the control points (open or a closed loop), with the points'
    /// widths, banking and heights. Four submeshes (<see cref="RoadSubmesh"/>), some of them empty when the options leave
    /// kerbs, shoulders or thickness out. Road uvs: u 0..1 across, v = metres along / <see cref="RoadOptions.uvLength"/>.
    /// </summary>
    public static Mesh RoadStrip(IReadOnlyList<RoadPoint> points, bool closed, RoadOptions? options = null)
    {
        var o = options ?? new RoadOptions();
        var spline = new RoadSpline(points, closed, o.defaultWidth);
        return RoadStrip(spline, o);
    }

    /// <summary>Convenience: control points with one width and optional per-point banking (degrees) and heights.</summary>
    public static Mesh RoadStrip(IReadOnlyList<Vector3> points, float width, bool closed, IReadOnlyList<float>? banking = null, IReadOnlyList<float>? heights = null, RoadOptions? options = null)
    {
        var list = new RoadPoint[points.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = new RoadPoint(points[i], width, banking is not null && i < banking.Count ? banking[i] : 0f, heights is not null && i < heights.Count ? heights[i] : 0f);
        return RoadStrip(list, closed, options);
    }

    public static Mesh RoadStrip(RoadSpline spline, RoadOptions? options = null)
    {
        var o = options ?? new RoadOptions();
        float length = spline.Length;
        int count = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(0.05f, o.sampleSpacing)));
        var frames = new RoadFrame[count + 1];
        for (int i = 0; i < count; i++) frames[i] = spline.Sample(length * i / count);
        // A loop ends exactly where it began: the last ring copies the first, only its v differs.
        frames[count] = spline.closed ? frames[0] with { distance = length } : spline.Sample(length);

        var b = new Builder(RoadSubmesh.Count);
        int rings = frames.Length;
        // The profile is the same shape at every ring (scaled by the local width): left to right over the top,
        // then down and back under when the slab has a thickness.
        int pieces = 0;
        while (ProfileSegment(o, pieces, 1f, out _, out _, out _, out _)) pieces++;
        for (int seg = 0; seg < pieces; seg++)
        {
            int first = b.V.Count;
            for (int r = 0; r < rings; r++)
            {
                var f = frames[r];
                ProfileSegment(o, seg, f.width, out var pa, out var pb, out _, out float vLen);
                var p0 = f.position + f.right * pa.X + f.up * pa.Y;
                var p1 = f.position + f.right * pb.X + f.up * pb.Y;
                var dir = (p1 - p0).Normalized();
                var n = Vector3.Cross(f.forward, dir).Normalized();
                float v = f.distance / MathF.Max(1e-3f, vLen);
                b.Add(p0, n, new Vector2(0, v));
                b.Add(p1, n, new Vector2(1, v));
            }
            ProfileSegment(o, seg, 1f, out _, out _, out int subIndex, out _);
            for (int r = 0; r + 1 < rings; r++)
            {
                int a0 = first + r * 2, a1 = a0 + 1, n0 = a0 + 2, n1 = a0 + 3;
                // p0 at this ring, p0 at the next, p1 at the next, p1 at this ring: clockwise seen from outside
                b.Quad(subIndex, a0, n0, n1, a1);
            }
        }
        return b.ToMesh("Road", o.color);
    }

    /// <summary>Segment <paramref name="seg"/> of the cross-section (in right/up metres); false past the last one.</summary>
    static bool ProfileSegment(RoadOptions o, int seg, float width, out Vector2 a, out Vector2 b, out int sub, out float vLength)
    {
        float hw = width * 0.5f;
        float kw = MathF.Max(0f, o.kerbWidth), kh = o.kerbHeight, sw = MathF.Max(0f, o.shoulderWidth), sd = o.shoulderDrop;
        float edge = hw + kw, outer = edge + sw;
        float edgeY = kw > 0 ? kh : 0f, outerY = sw > 0 ? edgeY - sd : edgeY;
        // At most eight pieces: shoulder, kerb, road, kerb, shoulder and three sides of the slab.
        Span<(Vector2, Vector2, int, float)> list = stackalloc (Vector2, Vector2, int, float)[8];
        int n = 0;
        if (sw > 0) list[n++] = (new(-outer, outerY), new(-edge, edgeY), RoadSubmesh.Shoulder, o.shoulderUvLength);
        if (kw > 0) list[n++] = (new(-edge, kh), new(-hw, 0), RoadSubmesh.Kerb, o.kerbUvLength);
        list[n++] = (new(-hw, 0), new(hw, 0), RoadSubmesh.Road, o.uvLength > 0 ? o.uvLength : width);
        if (kw > 0) list[n++] = (new(hw, 0), new(edge, kh), RoadSubmesh.Kerb, o.kerbUvLength);
        if (sw > 0) list[n++] = (new(edge, edgeY), new(outer, outerY), RoadSubmesh.Shoulder, o.shoulderUvLength);
        if (o.thickness > 0)
        {
            float bottom = MathF.Min(0f, outerY) - o.thickness;
            list[n++] = (new(outer, outerY), new(outer, bottom), RoadSubmesh.Side, o.uvLength > 0 ? o.uvLength : width);
            list[n++] = (new(outer, bottom), new(-outer, bottom), RoadSubmesh.Side, o.uvLength > 0 ? o.uvLength : width);
            list[n++] = (new(-outer, bottom), new(-outer, outerY), RoadSubmesh.Side, o.uvLength > 0 ? o.uvLength : width);
        }
        if (seg >= n) { a = b = default; sub = 0; vLength = 1; return false; }
        (a, b, sub, vLength) = list[seg];
        return true;
    }

    /// <summary>
    /// Several meshes moved by their matrices into one. With <paramref name="mergeSubMeshes"/> everything lands in one submesh,
    /// otherwise each instance keeps a submesh of its own. Mirroring matrices keep the faces' fronts outside.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> instances, bool mergeSubMeshes = true)
    {
        bool anyColors = instances.Any(i => i.mesh?.colors is not null);
        var b = new Builder(mergeSubMeshes ? 1 : Math.Max(1, instances.Count));
        for (int k = 0; k < instances.Count; k++)
        {
            var inst = instances[k];
            var m = inst.mesh;
            if (m is null) continue;
            var mat = inst.transform;
            Matrix4x4.Invert(mat, out var inv);
            var normalMat = Matrix4x4.Transpose(inv);
            bool flip = mat.GetDeterminant() < 0f;
            int baseIndex = b.V.Count;
            var verts = m.vertices; var norms = m.normals; var uvs = m.uv; var cols = m.colors;
            for (int i = 0; i < verts.Length; i++)
            {
                b.V.Add(Vector3.Transform(verts[i], mat));
                b.N.Add(i < norms.Length ? Vector3.TransformNormal(norms[i], normalMat).Normalized() : Vec.Up);
                b.UV.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
                if (anyColors) b.C.Add(cols is not null && i < cols.Length ? cols[i] : Color.White);
            }
            int sub = mergeSubMeshes ? 0 : k;
            for (int s = 0; s < m.subMeshCount; s++)
            {
                if (inst.subMeshIndex >= 0 && s != inst.subMeshIndex) continue;
                var tris = m.GetTriangles(s);
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    if (flip) b.Tri(sub, baseIndex + tris[i], baseIndex + tris[i + 2], baseIndex + tris[i + 1]);
                    else b.Tri(sub, baseIndex + tris[i], baseIndex + tris[i + 1], baseIndex + tris[i + 2]);
                }
            }
        }
        var result = b.ToMesh("Combined Mesh", null);
        if (anyColors) result.colors = b.C.ToArray();
        return result;
    }

    /// <summary>A copy of a mesh with its vertices and normals moved by a matrix (a mirroring matrix keeps the fronts outside).</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform)
    {
        var r = mesh.Copy();
        Matrix4x4.Invert(transform, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var v = r.vertices; var n = r.normals;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], transform);
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.TransformNormal(n[i], nm).Normalized();
        r.vertices = v; r.normals = n;
        if (transform.GetDeterminant() < 0f)
            for (int s = 0; s < r.subMeshCount; s++)
            {
                var t = (int[])r.GetTriangles(s).Clone();
                for (int i = 0; i + 2 < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
                r.SetTriangles(t, s);
            }
        r.RecalculateBounds();
        return r;
    }

    /// <summary>Collects vertices and triangles per submesh.</summary>
    sealed class Builder
    {
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<Color> C = new();
        readonly List<int>[] _subs;

        public Builder(int subMeshes) { _subs = new List<int>[subMeshes]; for (int i = 0; i < subMeshes; i++) _subs[i] = new List<int>(); }

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); UV.Add(uv); return V.Count - 1; }
        public void Tri(int sub, int a, int b, int c) { var s = _subs[sub]; s.Add(a); s.Add(b); s.Add(c); }
        /// <summary>Corners clockwise seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
        public void Quad(int sub, int a, int b, int c, int d) { Tri(sub, a, b, c); Tri(sub, a, c, d); }

        /// <summary>A face around <paramref name="c"/> with outward normal <paramref name="n"/> and "up" <paramref name="u"/>.</summary>
        public void Face(Vector3 c, Vector3 n, Vector3 u, float halfRight, float halfUp)
        {
            // Seen from outside (looking along −n with up u), right is cross(u, −n) = cross(n, u).
            var r = Vector3.Cross(n, u) * halfRight;
            var up = u * halfUp;
            int i = Add(c - r - up, n, new Vector2(0, 0));
            Add(c - r + up, n, new Vector2(0, 1));
            Add(c + r + up, n, new Vector2(1, 1));
            Add(c + r - up, n, new Vector2(1, 0));
            Quad(0, i, i + 1, i + 2, i + 3);
        }

        public void QuadPoints(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var n = Vector3.Cross(b - a, c - a).Normalized();
            int i = Add(a, n, new Vector2(0, 0));
            Add(b, n, new Vector2(0, 1));
            Add(c, n, new Vector2(1, 1));
            Add(d, n, new Vector2(1, 0));
            Quad(sub, i, i + 1, i + 2, i + 3);
        }

        public void TriPoints(int sub, Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var n = Vector3.Cross(b - a, c - a).Normalized();
            int i = Add(a, n, ua);
            Add(b, n, ub);
            Add(c, n, uc);
            Tri(sub, i, i + 1, i + 2);
        }

        public Mesh ToMesh(string name, Color? color)
        {
            var m = new Mesh(name) { vertices = V.ToArray(), normals = N.ToArray(), uv = UV.ToArray() };
            if (_subs.Length == 1) m.triangles = _subs[0].ToArray();
            else
            {
                m.subMeshCount = _subs.Length;
                for (int i = 0; i < _subs.Length; i++) m.SetTriangles(_subs[i].ToArray(), i);
            }
            if (color is { } c) m.colors = Enumerable.Repeat(c, V.Count).ToArray();
            m.RecalculateBounds();
            return m;
        }
    }
}
