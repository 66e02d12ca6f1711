using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyvault.Engine;
using Mesh = Skyvault.Engine.Mesh;
using EngineTexture = Skyvault.Engine.Texture;
using EngineTexture2D = Skyvault.Engine.Texture2D;
using EngineRenderTexture = Skyvault.Engine.RenderTexture;

namespace Skyvault.Desktop.Rendering;

/// <summary>The vertex layout every mesh is uploaded in: position, uv, normal, RGBA bytes (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector3 Normal;
    public uint Color;

    public const int Size = 36;

    public static uint Pack(in Engine.Color c) => (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;
}

/// <summary>A mesh on the GPU: one or more vertex arrays, each submesh a range of one of them (16-bit indices, so big meshes are split).</summary>
internal sealed class GpuMesh
{
    public struct Part { public uint Vao, Vbo, Ebo; public int IndexStart, IndexCount, SubMesh; public bool OwnsBuffers; }

    public readonly List<Part> Parts = new();
    public int Version;
    public int LastUsedFrame;
    public bool Broken;
}

/// <summary>
/// Keeps the GPU copies of meshes and textures made in code: uploaded on first use, re-uploaded when
/// their version changes, dropped a while after nothing refers to them, all freed at shutdown.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    const int GL_FLOAT = 0x1406, GL_UNSIGNED_BYTE = 0x1401;
    const int MaxVerticesPerPart = 65535;

    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture2D, (uint Id, int Version, int LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>A render target and the plain texture its picture is read from (see <see cref="TargetPicture"/>).</summary>
    sealed class TargetEntry
    {
        public RenderTexture2D Target;
        public Raylib_cs.Texture2D Copy;
        public bool Stale = true;
        public int LastUsed;

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Target);
            if (Copy.Id != 0) Rlgl.UnloadTexture(Copy.Id);
            Copy = default;
        }
    }

    readonly Dictionary<EngineRenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Mesh> _warned = new(ReferenceEqualityComparer.Instance);
    GpuVertex[] _vertexScratch = new GpuVertex[1024];
    ushort[] _indexScratch = new ushort[3072];
    int _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    public uint WhiteTexture { get; set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 600 == 0) Sweep();
    }

    // ---------- meshes ----------

    public GpuMesh? Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            g.LastUsedFrame = _frame;
            if (g.Version == mesh.Version) return g.Broken ? null : g;
            Free(g);
        }
        g = new GpuMesh { Version = mesh.Version, LastUsedFrame = _frame };
        _meshes[mesh] = g;
        var problem = mesh.Validate();
        if (problem is not null)
        {
            g.Broken = true;
            if (_warned.Add(mesh)) Log.Warning($"Mesh \"{mesh.name}\" is not drawn: {problem}");
            return null;
        }
        Upload(mesh, g);
        return g;
    }

    void Upload(Mesh mesh, GpuMesh g)
    {
        int n = mesh.vertexCount;
        if (n == 0) return;
        if (n <= MaxVerticesPerPart)
        {
            FillVertices(mesh, null, n);
            int total = 0;
            for (int s = 0; s < mesh.subMeshCount; s++) total += mesh.GetTriangles(s).Length;
            EnsureIndices(total);
            var parts = new List<(int start, int count, int sub)>();
            int o = 0;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var t = mesh.GetTriangles(s);
                for (int i = 0; i < t.Length; i++) _indexScratch[o + i] = (ushort)t[i];
                if (t.Length > 0) parts.Add((o, t.Length, s));
                o += t.Length;
            }
            if (total == 0) return;
            var (vao, vbo, ebo) = MakeArray(n, total, mesh.isDynamic);
            bool first = true;
            foreach (var (start, count, sub) in parts)
            {
                g.Parts.Add(new GpuMesh.Part { Vao = vao, Vbo = vbo, Ebo = ebo, IndexStart = start, IndexCount = count, SubMesh = sub, OwnsBuffers = first });
                first = false;
            }
            return;
        }
        // Too many vertices for 16-bit indices: cut each submesh into pieces with their own vertices.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<int>();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            remap.Clear(); order.Clear(); indices.Clear();
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if (order.Count + 3 > MaxVerticesPerPart) { EmitPiece(mesh, g, s, order, indices); remap.Clear(); order.Clear(); indices.Clear(); }
                for (int k = 0; k < 3; k++)
                {
                    int v = t[i + k];
                    if (!remap.TryGetValue(v, out int local)) { local = order.Count; remap[v] = local; order.Add(v); }
                    indices.Add(local);
                }
            }
            EmitPiece(mesh, g, s, order, indices);
        }
    }

    void EmitPiece(Mesh mesh, GpuMesh g, int sub, List<int> order, List<int> indices)
    {
        if (indices.Count == 0) return;
        FillVertices(mesh, order, order.Count);
        EnsureIndices(indices.Count);
        for (int i = 0; i < indices.Count; i++) _indexScratch[i] = (ushort)indices[i];
        var (vao, vbo, ebo) = MakeArray(order.Count, indices.Count, mesh.isDynamic);
        g.Parts.Add(new GpuMesh.Part { Vao = vao, Vbo = vbo, Ebo = ebo, IndexStart = 0, IndexCount = indices.Count, SubMesh = sub, OwnsBuffers = true });
    }

    void FillVertices(Mesh mesh, List<int>? order, int count)
    {
        if (_vertexScratch.Length < count) _vertexScratch = new GpuVertex[Math.Max(count, _vertexScratch.Length * 2)];
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors;
        for (int i = 0; i < count; i++)
        {
            int k = order is null ? i : order[i];
            _vertexScratch[i] = new GpuVertex
            {
                Position = v[k],
                Normal = n.Length > k ? n[k] : Vec.Up,
                Uv = uv.Length > k ? uv[k] : Vector2.Zero,
                Color = c is not null ? GpuVertex.Pack(c[k]) : 0xFFFFFFFFu,
            };
        }
    }

    void EnsureIndices(int count)
    {
        if (_indexScratch.Length < count) _indexScratch = new ushort[Math.Max(count, _indexScratch.Length * 2)];
    }

    /// <summary>Makes a vertex array from the scratch buffers.</summary>
    (uint vao, uint vbo, uint ebo) MakeArray(int vertexCount, int indexCount, bool dynamic)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (GpuVertex* p = _vertexScratch) vbo = Rlgl.LoadVertexBuffer(p, vertexCount * GpuVertex.Size, dynamic);
        SetLayout();
        uint ebo;
        fixed (ushort* p = _indexScratch) ebo = Rlgl.LoadVertexBufferElement(p, indexCount * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        return (vao, vbo, ebo);
    }

    /// <summary>Attribute locations as the shader loader binds them: 0 position, 1 uv, 2 normal, 3 colour.</summary>
    public static void SetLayout()
    {
        Rlgl.SetVertexAttribute(0, 3, GL_FLOAT, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GL_FLOAT, false, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, GL_FLOAT, false, GpuVertex.Size, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GL_UNSIGNED_BYTE, true, GpuVertex.Size, 32);
        Rlgl.EnableVertexAttribute(3);
    }

    static void Free(GpuMesh g)
    {
        foreach (var p in g.Parts)
        {
            if (!p.OwnsBuffers) continue;
            Rlgl.UnloadVertexBuffer(p.Vbo);
            Rlgl.UnloadVertexBuffer(p.Ebo);
            Rlgl.UnloadVertexArray(p.Vao);
        }
        g.Parts.Clear();
    }

    // ---------- textures ----------

    /// <summary>The GL texture of an engine texture (uploading or refreshing it), or the white texture.</summary>
    public uint TextureId(object? texture)
    {
        switch (texture)
        {
            case EngineTexture2D t: return Upload(t);
            case EngineRenderTexture rt: return TargetPicture(rt);
            case Raylib_cs.Texture2D raw: return raw.Id;
            default: return WhiteTexture;
        }
    }

    uint Upload(EngineTexture2D t)
    {
        if (_textures.TryGetValue(t, out var e))
        {
            if (e.Version == t.Version) { _textures[t] = e with { LastUsed = _frame }; return e.Id; }
            Rlgl.UnloadTexture(e.Id);
        }
        uint id;
        fixed (byte* p = t.RawData) id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (t.filterMode == Engine.FilterMode.Trilinear || t.filterMode == Engine.FilterMode.Bilinear && t.width >= 64 && t.height >= 64 && IsPowerOfTwo(t.width) && IsPowerOfTwo(t.height))
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, t.filterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _textures[t] = (id, t.Version, _frame);
        return id;
    }

    static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    /// <summary>The Raylib render target of an engine render texture (made on first use).</summary>
    public RenderTexture2D? Target(EngineRenderTexture rt) => Entry(rt) is { } e ? e.Target : null;

    /// <summary>The render target to draw into; what is read from it is copied again before its next use.</summary>
    public RenderTexture2D? TargetForDrawing(EngineRenderTexture rt)
    {
        var e = Entry(rt);
        if (e is null) return null;
        e.Stale = true;
        return e.Target;
    }

    /// <summary>
    /// The GL texture to sample a render target's picture from: a plain copy, refreshed after the target was drawn.
    /// Software GL waits for the whole frame drawn so far whenever a texture that is also a render target is
    /// sampled, so sampling the copy keeps the frame flowing (the maps draw their picture rarely, the copy is cheap then).
    /// </summary>
    public uint TargetPicture(EngineRenderTexture rt)
    {
        var e = Entry(rt);
        if (e is null) return WhiteTexture;
        if (e.Stale || e.Copy.Id == 0)
        {
            var img = Raylib.LoadImageFromTexture(e.Target.Texture);
            if (e.Copy.Id == 0 || e.Copy.Width != img.Width || e.Copy.Height != img.Height || e.Copy.Format != img.Format)
            {
                if (e.Copy.Id != 0) Rlgl.UnloadTexture(e.Copy.Id);
                e.Copy = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(e.Copy, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(e.Copy, TextureWrap.Clamp);
            }
            else Raylib.UpdateTexture(e.Copy, img.Data);
            Raylib.UnloadImage(img);
            e.Stale = false;
        }
        return e.Copy.Id != 0 ? e.Copy.Id : e.Target.Texture.Id;
    }

    TargetEntry? Entry(EngineRenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var e))
        {
            if (rt.IsReleased) { e.Unload(); _targets.Remove(rt); return null; }
            if (e.Target.Texture.Width == rt.width && e.Target.Texture.Height == rt.height) { e.LastUsed = _frame; return e; }
            e.Unload();
        }
        if (rt.IsReleased) return null;
        var target = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        e = new TargetEntry { Target = target, LastUsed = _frame };
        _targets[rt] = e;
        return e;
    }

    // ---------- housekeeping ----------

    /// <summary>Drops GPU copies nothing has used for a while (objects of unloaded scenes).</summary>
    void Sweep()
    {
        const int Idle = 1800;
        // Meshes of live renderers stay, seen or not: a level batch behind the camera must not be uploaded again.
        var live = RenderRegistry.Renderers;
        for (int i = 0; i < live.Count; i++)
            if (live[i] is MeshRenderer mr)
            {
                if (mr.mesh is { } m && _meshes.TryGetValue(m, out var lg)) lg.LastUsedFrame = _frame;
                if (mr.lowDetailMesh is { } low && _meshes.TryGetValue(low, out var ll)) ll.LastUsedFrame = _frame;
            }
        List<Mesh>? deadMeshes = null;
        foreach (var (m, g) in _meshes) if (_frame - g.LastUsedFrame > Idle) (deadMeshes ??= new()).Add(m);
        if (deadMeshes is not null) foreach (var m in deadMeshes) { Free(_meshes[m]); _meshes.Remove(m); }
        List<EngineTexture2D>? deadTex = null;
        foreach (var (t, e) in _textures) if (_frame - e.LastUsed > Idle) (deadTex ??= new()).Add(t);
        if (deadTex is not null) foreach (var t in deadTex) { Rlgl.UnloadTexture(_textures[t].Id); _textures.Remove(t); }
        List<EngineRenderTexture>? deadRt = null;
        foreach (var (t, e) in _targets) if (_frame - e.LastUsed > Idle) (deadRt ??= new()).Add(t);
        if (deadRt is not null) foreach (var t in deadRt) { _targets[t].Unload(); _targets.Remove(t); }
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        _meshes.Clear();
        foreach (var e in _textures.Values) Rlgl.UnloadTexture(e.Id);
        _textures.Clear();
        foreach (var e in _targets.Values) e.Unload();
        _targets.Clear();
    }
}
