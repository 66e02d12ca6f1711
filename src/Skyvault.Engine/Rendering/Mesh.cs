using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Triangle geometry made in code. Winding: a triangle's front is the side from which its corners
/// a, b, c run clockwise (the world is read +X right, +Y up, +Z forward, a left-handed reading);
/// its outward normal is then cross(b − a, c − a). Back faces are culled when drawn.
/// Assigning an array bumps <see cref="Version"/> so the drawn copy is refreshed; after editing an
/// array in place, call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[]? _colors;
    int[][] _subMeshes = { Array.Empty<int>() };
    Bounds _bounds;

    public Mesh() { name = "Mesh"; }
    public Mesh(string name) { this.name = name; }

    /// <summary>Bumped on every change; the renderer re-uploads the geometry when it differs from what it drew.</summary>
    public int Version { get; private set; }
    /// <summary>A hint that the geometry changes often (the renderer keeps it in a dynamic buffer).</summary>
    public bool isDynamic { get; private set; }
    public void MarkDynamic() => isDynamic = true;
    public void MarkChanged() => Version++;
    /// <summary>
    /// A plainer stand-in with the same submeshes, drawn instead of this one far away (the level batches
    /// merge the stand-ins alongside, see <see cref="MeshRenderer.lowDetailMesh"/>).
    /// </summary>
    public Mesh? lowDetail { get; set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    /// <summary>One per vertex, or empty (then <see cref="RecalculateNormals"/> should be called).</summary>
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }
    /// <summary>Vertex colours multiplying the material colour; null for none.</summary>
    public Color[]? colors { get => _colors; set { _colors = value is { Length: > 0 } ? value : null; Version++; } }

    /// <summary>All triangle indices, every submesh in order. Setting it leaves a single submesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return _subMeshes[0];
            var all = new int[_subMeshes.Sum(s => s.Length)];
            int o = 0;
            foreach (var s in _subMeshes) { s.CopyTo(all, o); o += s.Length; }
            return all;
        }
        set { _subMeshes = new[] { value ?? Array.Empty<int>() }; Version++; }
    }

    /// <summary>Submeshes are drawn each with the renderer's material of the same index.</summary>
    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(subMeshCount), "a mesh has at least one submesh");
            var s = new int[value][];
            for (int i = 0; i < value; i++) s[i] = i < _subMeshes.Length ? _subMeshes[i] : Array.Empty<int>();
            _subMeshes = s;
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[CheckSub(subMesh)];

    public void SetTriangles(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles");
        if (subMesh >= _subMeshes.Length) subMeshCount = subMesh + 1;
        _subMeshes[CheckSub(subMesh)] = indices;
        Version++;
    }

    int CheckSub(int i)
    {
        if (i < 0 || i >= _subMeshes.Length) throw new ArgumentOutOfRangeException("subMesh", $"mesh \"{name}\" has {_subMeshes.Length} submeshes, no submesh {i}");
        return i;
    }

    /// <summary>The box around the vertices in the mesh's own space (see <see cref="RecalculateBounds"/>).</summary>
    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _normals = Array.Empty<Vector3>(); _uv = Array.Empty<Vector2>(); _colors = null;
        _subMeshes = new[] { Array.Empty<int>() };
        _bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        _bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles, weighted by area (vertices that are not shared keep their face's normal).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var sub in _subMeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                int a = sub[i], b = sub[i + 1], c = sub[i + 2];
                var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vec.Up;
        _normals = n;
        Version++;
    }

    /// <summary>A deep copy (its own arrays), named like the original.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            _subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToArray(),
            _bounds = _bounds,
            isDynamic = isDynamic,
        };
        return m;
    }

    /// <summary>Checks the arrays agree; returns a reason when they do not (the renderer skips such a mesh once, with a warning).</summary>
    public string? Validate()
    {
        int n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n) return $"{_normals.Length} normals for {n} vertices";
        if (_uv.Length != 0 && _uv.Length != n) return $"{_uv.Length} uvs for {n} vertices";
        if (_colors is not null && _colors.Length != n) return $"{_colors.Length} colours for {n} vertices";
        foreach (var s in _subMeshes)
        {
            if (s.Length % 3 != 0) return $"{s.Length} indices do not make whole triangles";
            foreach (var i in s) if ((uint)i >= (uint)n) return $"index {i} out of range of {n} vertices";
        }
        return null;
    }
}
