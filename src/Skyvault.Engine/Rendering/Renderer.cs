using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Something drawn in the world with materials. Enabled renderers on active objects are listed in
/// <see cref="RenderRegistry"/>, so the drawer never walks the hierarchy.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material[] _materials = Array.Empty<Material>();
    [NotCopied] HashSet<Material>? _instanced;
    [NotCopied] bool _batched;
    // Index in the registry plus one; 0 while not listed (the default, which a copy starts from).
    [NotCopied] internal int _registrySlot;

    /// <summary>The materials as shared with other renderers (submesh i uses material i, or the last one when there are fewer).</summary>
    public Material[] sharedMaterials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material>();
    }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null) { _materials = Array.Empty<Material>(); return; }
            if (_materials.Length == 0) _materials = new[] { value };
            else _materials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first access; changing it changes only this renderer.</summary>
    public Material material
    {
        get
        {
            if (_materials.Length == 0) _materials = new[] { new Material(Shader.Lit) { name = "Default" } };
            return Own(0);
        }
        set
        {
            sharedMaterial = value;
            if (value is not null) (_instanced ??= new()).Add(value);
        }
    }

    /// <summary>This renderer's own copies of all its materials (made on first access).</summary>
    public Material[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) Own(i);
            return (Material[])_materials.Clone();
        }
        set
        {
            sharedMaterials = value is null ? Array.Empty<Material>() : (Material[])value.Clone();
            _instanced ??= new();
            foreach (var m in _materials) if (m is not null) _instanced.Add(m);
        }
    }

    Material Own(int i)
    {
        var m = _materials[i];
        if (m is null) { m = new Material(Shader.Lit) { name = "Default" }; _materials[i] = m; }
        _instanced ??= new();
        if (_instanced.Contains(m)) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        _materials[i] = copy;
        _instanced.Add(copy);
        return copy;
    }

    /// <summary>The material of a submesh: the one of the same index, or the last one.</summary>
    public Material? MaterialFor(int subMesh) => _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    /// <summary>Level geometry that never moves; <see cref="StaticBatcher"/> merges such renderers.</summary>
    public bool isStatic;
    /// <summary>Set by <see cref="StaticBatcher"/>: the geometry is drawn as part of a merged mesh, not by this renderer.</summary>
    public bool isBatched { get => _batched; internal set => _batched = value; }
    /// <summary>A merged mesh made by <see cref="StaticBatcher"/> (never merged again).</summary>
    public bool isCombinedBatch { get; internal set; }
    /// <summary>Order among blended renderers at the same distance (higher drawn later).</summary>
    public int sortingOrder;
    /// <summary>Whether the last drawn frame showed it (the host sets it while drawing).</summary>
    public bool isVisible { get; set; }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    public sealed override void OnEnable() => RenderRegistry.Add(this);
    public sealed override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;
    [NotCopied] bool _owned;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; _owned = false; } }

    /// <summary>This filter's own copy of the mesh, made on first access (edit it freely).</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null || _owned) return _mesh;
            _mesh = _mesh.Copy();
            _owned = true;
            return _mesh;
        }
        set { _mesh = value; _owned = value is not null; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCopied] MeshFilter? _filter;

    public MeshFilter? filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public Mesh? mesh => filter?.sharedMesh;

    /// <summary>Drawn instead of <see cref="mesh"/> when the camera is farther than <see cref="lowDetailDistance"/> from the bounds.</summary>
    public Mesh? lowDetailMesh;
    public float lowDetailDistance;

    /// <summary>The mesh to draw as seen from a point: the stand-in once all of the bounds is far enough away.</summary>
    public Mesh? MeshSeenFrom(Vector3 eye, in Bounds worldBounds) =>
        lowDetailMesh is { } low && lowDetailDistance > 0f && Vector3.DistanceSquared(worldBounds.ClosestPoint(eye), eye) > lowDetailDistance * lowDetailDistance ? low : mesh;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            return m is null ? new Bounds(transform.position, Vector3.Zero) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}

/// <summary>A flat picture in the world: a textured, tinted quad of <see cref="size"/> metres, optionally turned to face the camera.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture? texture;
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
    /// <summary>Turns the quad to face the camera every frame.</summary>
    public bool billboard;
    public bool flipX, flipY;
    /// <summary>Unlit by default, as pictures usually are.</summary>
    public bool lit;

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float r = MathF.Max(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y));
            return new Bounds(transform.position, new Vector3(r));
        }
    }
}
