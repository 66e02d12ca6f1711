using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// A triangle mesh: level geometry (roads, terrain, ramps) as a static triangle soup, or with
/// <see cref="convex"/> the convex hull of its vertices, which a moving body can use. Give it the same
/// <see cref="Mesh"/> the renderer draws (<see cref="sharedMesh"/>), or raw arrays with <see cref="SetMesh"/>.
/// A non-convex mesh on a dynamic body is turned into its hull (with a warning); on a kinematic body it stays a soup.
/// Triangles are one-sided for ray casts, with the mesh's front faces (the renderer's winding) facing out.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _sharedMesh;
    Vector3[]? _vertices;
    int[]? _triangles;
    bool _convex;
    [NotCopied] bool _warned;

    /// <summary>The mesh whose vertices and triangles make the collider (read when the collider is built).</summary>
    public Mesh? sharedMesh { get => _sharedMesh; set { _sharedMesh = value; _vertices = null; _triangles = null; GeometryChanged(); } }

    public bool convex { get => _convex; set { _convex = value; GeometryChanged(); } }

    /// <summary>The vertices in use: from <see cref="SetMesh"/>, else from the shared mesh.</summary>
    public Vector3[] vertices => _vertices ?? _sharedMesh?.vertices ?? Array.Empty<Vector3>();
    public int[] triangles => _triangles ?? _sharedMesh?.triangles ?? Array.Empty<int>();

    /// <summary>Sets the geometry from arrays (local space of this object; three indices per triangle).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} indices do not make whole triangles", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is out of range of {vertices.Length} vertices", nameof(triangles));
        _sharedMesh = null;
        _vertices = vertices;
        _triangles = triangles;
        GeometryChanged();
    }

    internal override void BuildShapes(ShapeBuilder b)
    {
        var v = vertices;
        if (v.Length == 0) { WarnOnce($"MeshCollider on \"{name}\" has no vertices"); return; }
        if (!_convex)
        {
            if (b.AllowTriangles) { b.DeferredMeshes.Add(this); return; }
            WarnOnce($"MeshCollider on \"{name}\" is not convex but its body is dynamic: using its convex hull");
        }
        if (v.Length < 4) { WarnOnce($"MeshCollider on \"{name}\" needs at least 4 vertices for a hull"); return; }
        try { b.AddHull(this, v); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            WarnOnce($"MeshCollider on \"{name}\": no hull ({e.Message})");
        }
    }

    /// <summary>Second pass, once the centre of mass is known (triangles cannot be moved after they are made).</summary>
    internal void BuildTriangles(ShapeBuilder b)
    {
        var t = triangles;
        if (t.Length < 3) { WarnOnce($"MeshCollider on \"{name}\" has no triangles"); return; }
        if (!b.AddTriangles(this, vertices, t)) WarnOnce($"MeshCollider on \"{name}\" has only degenerate triangles");
    }

    void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(message);
    }
}
