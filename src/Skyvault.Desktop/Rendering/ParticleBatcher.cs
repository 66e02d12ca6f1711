/*
 * Build gathers the particle systems one camera draws, sorts them by material id and writes four
 * vertices per particle into a CPU array, noting which run of quads belongs to which material.
 * Upload copies the filled part of that array to the GPU, and Draw issues one run. SceneRenderer
 * repeats Build, Upload and Draw for each camera, because Build discards the quads and groups of
 * the one before. The GL objects are first made by an Upload that has quads, and Dispose releases
 * them.
 */
using System.Numerics;
using Raylib_cs;
using Skyvault.Engine;
using Material = Skyvault.Engine.Material;

namespace Skyvault.Desktop.Rendering;

/// <summary>
/// Turns every visible particle into a camera-facing quad in one dynamic vertex buffer per frame,
/// grouped by material, so all particles of a material cost one draw call.
/// </summary>
internal sealed unsafe class ParticleBatcher : IDisposable
{
    /// <summary>16-bit indices: at most this many quads in the buffer.</summary>
    public const int MaxQuads = 16383;

    GpuVertex[] _verts = new GpuVertex[4 * 2048];
    int _quads;
    uint _vao, _vbo, _ebo;
    /// <summary>
    /// Capacity of the GPU buffers in quads, not the number in use; 0 while nothing is loaded.
    /// </summary>
    int _gpuQuads;
    /// <summary>
    /// Start and Count are in quads; Draw turns them into indices.
    /// </summary>
    readonly List<(Material Mat, int Start, int Count)> _groups = new();
    readonly List<(int Key, ParticleSystem System)> _systems = new();
    static readonly Comparison<(int Key, ParticleSystem System)> ByKey = (a, b) => a.Key.CompareTo(b.Key);

    public int GroupCount => _groups.Count;
    public int QuadCount => _quads;
    public (Material Mat, int Start, int Count) Group(int i) => _groups[i];

    public void Build(Camera cam, Vector3 camPos)
    {
        _groups.Clear();
        _systems.Clear();
        _quads = 0;
        var list = RenderRegistry.ParticleSystems;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps.particleCount == 0 || !cam.DrawsLayer(ps.gameObject.layer)) continue;
            // The fallback must match the one in the loop below, or the sort key and the grouping
            // would disagree.
            var mat = ps.material ?? ParticlePresets.GlowMaterial;
            _systems.Add((mat.InstanceId, ps));
        }
        if (_systems.Count == 0) return;
        // Puts systems sharing a material side by side, so each material forms a single run.
        // Nothing here orders particles by distance.
        _systems.Sort(ByKey);

        var ct = cam.transform;
        var right = ct.right; var up = ct.up;
        Material? current = null;
        int groupStart = 0;
        foreach (var (_, ps) in _systems)
        {
            var mat = ps.material ?? ParticlePresets.GlowMaterial;
            if (!ReferenceEquals(mat, current))
            {
                if (current is not null && _quads > groupStart) _groups.Add((current, groupStart, _quads - groupStart));
                current = mat;
                groupStart = _quads;
            }
            bool stretched = ps.renderMode == ParticleRenderMode.Stretched;
            bool world = ps.simulationSpace == ParticleSimulationSpace.World;
            var m = world ? Matrix4x4.Identity : ps.transform.localToWorldMatrix;
            float scale = world ? 1f : ps.transform.lossyScale.X;
            var particles = ps.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                // 16383 quads use 65532 vertices, so the highest index, 65531, still fits a
                // ushort. Particles past the limit are dropped.
                if (_quads >= MaxQuads) break;
                ref readonly var p = ref particles[k];
                var pos = world ? p.position : Vector3.Transform(p.position, m);
                float half = p.size * scale * 0.5f;
                if (half <= 0f || p.color.a <= 0.003f) continue;
                uint col = GpuVertex.Pack(p.color);
                if (stretched)
                {
                    var vel = world ? p.velocity : Vector3.TransformNormal(p.velocity, m);
                    float speed = vel.Length();
                    // A stretched particle that barely moves has no usable direction and falls
                    // through to the plain quad below.
                    if (speed > 1e-4f)
                    {
                        var dir = vel / speed;
                        // Perpendicular to both the motion and the line of sight, so the streak
                        // shows its width to the camera. Flying straight along that line gives a
                        // zero cross product, hence the fallback to the camera's right.
                        var side = Vector3.Cross(dir, pos - camPos);
                        float sl = side.Length();
                        side = sl > 1e-6f ? side / sl * half : right * half;
                        // With size 0.2, lengthScale 2, speed 5 and velocityScale 0.1 the streak
                        // is 0.4 + 0.5 = 0.9 long, trailing behind the particle's position.
                        float len = p.size * ps.lengthScale + speed * ps.velocityScale;
                        var head = pos; var tail = pos - dir * len;
                        Quad(tail - side, head - side, head + side, tail + side, col);
                        continue;
                    }
                }
                var r = right * half; var u = up * half;
                if (p.rotation != 0f)
                {
                    // At 90 degrees r becomes u and u becomes -r; the tuple assignment reads both
                    // old values before writing either.
                    float a = p.rotation * Mathx.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                    (r, u) = (r * cs + u * sn, u * cs - r * sn);
                }
                Quad(pos - r - u, pos - r + u, pos + r + u, pos + r - u, col);
            }
        }
        // No material change follows the last run, so it is closed here.
        if (current is not null && _quads > groupStart) _groups.Add((current, groupStart, _quads - groupStart));
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint col)
    {
        int v = _quads * 4;
        if (v + 4 > _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        _verts[v] = new GpuVertex { Position = a, Uv = new Vector2(0, 0), Normal = Vec.Up, Color = col };
        _verts[v + 1] = new GpuVertex { Position = b, Uv = new Vector2(0, 1), Normal = Vec.Up, Color = col };
        _verts[v + 2] = new GpuVertex { Position = c, Uv = new Vector2(1, 1), Normal = Vec.Up, Color = col };
        _verts[v + 3] = new GpuVertex { Position = d, Uv = new Vector2(1, 0), Normal = Vec.Up, Color = col };
        _quads++;
    }

    /// <summary>Sends this frame's quads to the GPU (growing the buffer when needed).</summary>
    public void Upload()
    {
        if (_quads == 0) return;
        // Doubling keeps reallocation rare: from 1024, a need of 1500 gives 2048, a need of 5000
        // gives 5000.
        if (_quads > _gpuQuads) Recreate(Math.Min(MaxQuads, Math.Max(_quads, Math.Max(1024, _gpuQuads * 2))));
        fixed (GpuVertex* p = _verts) Rlgl.UpdateVertexBuffer(_vbo, p, _quads * 4 * GpuVertex.Size, 0);
    }

    void Recreate(int quads)
    {
        Free();
        var idx = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Two triangles share the diagonal: quad 1 gets indices 4, 5, 6 and 4, 6, 7.
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        // The load below reads the full capacity from this array, so it must be at least that
        // long.
        if (_verts.Length < quads * 4) Array.Resize(ref _verts, quads * 4);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (GpuVertex* p = _verts) _vbo = Rlgl.LoadVertexBuffer(p, quads * 4 * GpuVertex.Size, true);
        // Needs the vertex array and vertex buffer still bound, since the vertex array records the
        // layout and then the index buffer.
        GpuCache.SetLayout();
        fixed (ushort* p = idx) _ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _gpuQuads = quads;
    }

    public void Draw(int startQuad, int quadCount)
    {
        Rlgl.EnableVertexArray(_vao);
        // Six indices per quad: start 10, count 3 draws 18 indices from offset 60.
        Rlgl.DrawVertexArrayElements(startQuad * 6, quadCount * 6, null);
    }

    void Free()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
        _gpuQuads = 0;
    }

    public void Dispose() => Free();
}
