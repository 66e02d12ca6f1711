using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// The ground around the road as a height grid: flat just under the road and its shoulders, hills
/// further out, a trench under every road gap so a missed jump really falls. The grid is cut into
/// tiles (one mesh and one static collider each) and can be sampled to stand props on it.
/// </summary>
internal sealed class TerrainMesher
{
    public const int TileCells = 20;
    /// <summary>How far below the road surface the ground stays under it.</summary>
    const float Clearance = 0.3f;

    readonly TerrainData _t;
    readonly LevelTrack _track;
    readonly float[,] _h;
    // Grid points near enough to the road or a gap's trench that the far mesh must follow them closely.
    readonly bool[,] _nearRoad;
    readonly int _n;
    readonly Vector2 _origin;
    readonly float _cell;
    readonly Noise2 _noise, _tint;

    public TerrainMesher(TerrainData t, LevelTrack track, Vector2 centre)
    {
        _t = t;
        _track = track;
        _cell = t.cell;
        _n = Math.Max(2, (int)MathF.Ceiling(t.size / t.cell)) + 1;
        _origin = centre - new Vector2((_n - 1) * _cell * 0.5f);
        _noise = new Noise2(track.Data.number * 7919 + 13);
        _tint = new Noise2(track.Data.number * 104729 + 7);
        _h = new float[_n, _n];
        _nearRoad = new bool[_n, _n];
        for (int z = 0; z < _n; z++)
            for (int x = 0; x < _n; x++)
                _h[x, z] = HeightAt(_origin.X + x * _cell, _origin.Y + z * _cell, out _nearRoad[x, z]);
    }

    public Vector2 Origin => _origin;
    public float Extent => (_n - 1) * _cell;

    /// <summary>The ground height at a grid point.</summary>
    float HeightAt(float x, float z, out bool nearRoad)
    {
        var p = _track.Project(new Vector3(x, 0f, z));
        var f = _track.Frame(p.distance);
        float halfTotal = _track.HalfTotal(p.distance);
        float edgeDist = MathF.Abs(p.lateral) - halfTotal;
        // Under the road: the banked cross-section; beside it: the outer edge's height, held flat.
        float corridor = _track.SurfacePoint(f, Mathx.Clamp(p.lateral, -halfTotal, halfTotal)).Y - Clearance;
        float hills = _t.height + _t.followRoad * f.position.Y + _t.hillHeight * _noise.Fractal(x / _t.hillScale, z / _t.hillScale, 4);
        // The flat band must be more than a cell wider than the road, or the grid's triangles would lift the ground over the edge.
        float flat = MathF.Max(_t.flatten, _cell * 1.5f);
        float w = Mathx.SmoothStep(0f, 1f, (edgeDist - flat) / _t.blend);
        float h = w <= 0f ? corridor : Mathx.LerpUnclamped(corridor, hills, w);
        nearRoad = edgeDist < flat + 12f;

        // A trench under each gap: full depth under the missing road, easing out over a few metres on every side.
        foreach (var g in _track.Gaps)
        {
            float along = p.distance < g.from ? g.from - p.distance : p.distance > g.to ? p.distance - g.to : 0f;
            float ease = 1f - Mathx.SmoothStep(0f, 1f, (along - 3f) / 6f);
            float side = 1f - Mathx.SmoothStep(0f, 1f, (edgeDist - 6f) / 10f);
            float k = MathF.Min(ease, side);
            if (k <= 0f) continue;
            nearRoad = true;
            h = MathF.Min(h, Mathx.LerpUnclamped(h, f.position.Y - g.depth, k));
        }
        return h;
    }

    /// <summary>The ground height at a point as the mesh has it (bilinear in the cell), for standing props on it.</summary>
    public float Sample(float x, float z)
    {
        float gx = (x - _origin.X) / _cell, gz = (z - _origin.Y) / _cell;
        int x0 = Math.Clamp((int)MathF.Floor(gx), 0, _n - 2), z0 = Math.Clamp((int)MathF.Floor(gz), 0, _n - 2);
        float fx = Mathx.Clamp01(gx - x0), fz = Mathx.Clamp01(gz - z0);
        float a = Mathx.LerpUnclamped(_h[x0, z0], _h[x0 + 1, z0], fx);
        float b = Mathx.LerpUnclamped(_h[x0, z0 + 1], _h[x0 + 1, z0 + 1], fx);
        return Mathx.LerpUnclamped(a, b, fz);
    }

    public bool Contains(float x, float z) => x >= _origin.X && z >= _origin.Y && x <= _origin.X + Extent && z <= _origin.Y + Extent;

    /// <summary>Side of the coarse blocks of a tile's far mesh, in grid cells.</summary>
    public const int CoarseStep = 4;
    /// <summary>
    /// How far the far mesh may stand above / sink below the full one at a grid point: tight near the road
    /// (the ground must not rise through it), looser out in the hills.
    /// </summary>
    const float RoadRise = 0.02f, RoadSink = 0.6f, HillError = 2f;

    /// <summary>The full mesh of a tile (drawn near, and the collider) with its far stand-in as <see cref="Mesh.lowDetail"/>.</summary>
    public Mesh TileMesh(MeshAcc full, int tx, int tz)
    {
        var mesh = full.ToMesh($"Terrain {tx},{tz}", withColors: true);
        int cells = _n - 1, x0 = tx * TileCells, z0 = tz * TileCells;
        if (CoarseTile(x0, z0, Math.Min(TileCells, cells - x0), Math.Min(TileCells, cells - z0)) is { } far)
            mesh.lowDetail = far.ToMesh($"Terrain {tx},{tz} (far)", withColors: true);
        return mesh;
    }

    /// <summary>Every tile of the grid: its mesh and its index.</summary>
    public IEnumerable<(MeshAcc mesh, int tx, int tz)> Tiles()
    {
        int cells = _n - 1;
        for (int tz = 0; tz * TileCells < cells; tz++)
            for (int tx = 0; tx * TileCells < cells; tx++)
                yield return (Tile(tx * TileCells, tz * TileCells, Math.Min(TileCells, cells - tx * TileCells), Math.Min(TileCells, cells - tz * TileCells)), tx, tz);
    }

    /// <summary>A grid point as a vertex: the same normal, tint and uv whichever mesh it is in.</summary>
    int Point(MeshAcc acc, int gx, int gz)
    {
        float wx = _origin.X + gx * _cell, wz = _origin.Y + gz * _cell;
        float hl = _h[Math.Max(0, gx - 1), gz], hr = _h[Math.Min(_n - 1, gx + 1), gz];
        float hd = _h[gx, Math.Max(0, gz - 1)], hu = _h[gx, Math.Min(_n - 1, gz + 1)];
        var n = Vector3.Normalize(new Vector3(hl - hr, 2f * _cell, hd - hu));
        // Large soft patches of lighter and darker ground break up the texture's repeats.
        float k = 0.86f + 0.24f * _tint.Fractal(wx / 180f, wz / 180f, 3);
        acc.color = new Color(k, k, k);
        return acc.Add(new Vector3(wx, _h[gx, gz], wz), n, new Vector2(wx / _t.tile, wz / _t.tile));
    }

    MeshAcc Tile(int x0, int z0, int cx, int cz)
    {
        var acc = new MeshAcc(1);
        int row = cx + 1;
        for (int z = 0; z <= cz; z++)
            for (int x = 0; x <= cx; x++)
                Point(acc, x0 + x, z0 + z);
        for (int z = 0; z < cz; z++)
            for (int x = 0; x < cx; x++)
            {
                int a = z * row + x;
                acc.Quad(0, a, a + row, a + row + 1, a + 1);
            }
        return acc;
    }

    /// <summary>
    /// A tile's far mesh, or null when its size is not a whole number of coarse blocks. The tile is cut into
    /// blocks of <see cref="CoarseStep"/> cells (or 2 where that does not divide); each block is fanned from its
    /// centre point to every block corner along its sides, and a block whose fan strays from the ground too far
    /// at any grid point is split into four, down to single cells. Every point of the tile's border is kept, so
    /// the blocks meet each other and any neighbouring tile without a crack.
    /// </summary>
    MeshAcc? CoarseTile(int x0, int z0, int cx, int cz)
    {
        int top = cx % CoarseStep == 0 && cz % CoarseStep == 0 ? CoarseStep : cx % 2 == 0 && cz % 2 == 0 ? 2 : 0;
        if (top == 0) return null;
        var blocks = new List<(int x, int z, int size)>();
        for (int z = 0; z < cz; z += top)
            for (int x = 0; x < cx; x += top)
                blocks.Add((x, z, top));

        // The points the mesh keeps: every block corner and the whole border. Splitting a block keeps more
        // points on its sides, which changes its neighbours' fans, so check again until nothing splits.
        var kept = new bool[cx + 1, cz + 1];
        var ring = new List<(int x, int z)>();
        for (bool split = true; split;)
        {
            Array.Clear(kept);
            foreach (var (x, z, size) in blocks)
                kept[x, z] = kept[x + size, z] = kept[x, z + size] = kept[x + size, z + size] = true;
            for (int i = 0; i <= cx; i++) kept[i, 0] = kept[i, cz] = true;
            for (int j = 0; j <= cz; j++) kept[0, j] = kept[cx, j] = true;
            split = false;
            for (int b = blocks.Count - 1; b >= 0; b--)
            {
                var (x, z, size) = blocks[b];
                if (size == 1) continue;
                Ring(x, z, size);
                if (FanFits(x0, z0, x, z, size, ring)) continue;
                int h = size / 2;
                blocks[b] = (x, z, h);
                blocks.Add((x + h, z, h)); blocks.Add((x, z + h, h)); blocks.Add((x + h, z + h, h));
                split = true;
            }
        }

        var acc = new MeshAcc(1);
        var index = new Dictionary<(int, int), int>();
        int P(int x, int z)
        {
            if (!index.TryGetValue((x, z), out int v)) index[(x, z)] = v = Point(acc, x0 + x, z0 + z);
            return v;
        }
        foreach (var (x, z, size) in blocks)
        {
            if (size == 1) { acc.Quad(0, P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z)); continue; }
            Ring(x, z, size);
            int c = P(x + size / 2, z + size / 2);
            for (int k = 0; k < ring.Count; k++) acc.Tri(0, c, P(ring[k].x, ring[k].z), P(ring[(k + 1) % ring.Count].x, ring[(k + 1) % ring.Count].z));
        }
        return acc;

        // The kept points round a block, clockwise seen from above as the full grid's quads wind:
        // up the west side, along the north, down the east, back along the south.
        void Ring(int x, int z, int size)
        {
            ring.Clear();
            for (int k = 0; k < size; k++) if (kept[x, z + k]) ring.Add((x, z + k));
            for (int k = 0; k < size; k++) if (kept[x + k, z + size]) ring.Add((x + k, z + size));
            for (int k = size; k > 0; k--) if (kept[x + size, z + k]) ring.Add((x + size, z + k));
            for (int k = size; k > 0; k--) if (kept[x + k, z]) ring.Add((x + k, z));
        }
    }

    /// <summary>Whether a block's fan (its centre to the ring of points round it) stays close enough to every grid point in it.</summary>
    bool FanFits(int x0, int z0, int x, int z, int size, List<(int x, int z)> ring)
    {
        float H(int px, int pz) => _h[x0 + px, z0 + pz];
        int cxp = x + size / 2, czp = z + size / 2;
        float hc = H(cxp, czp);
        for (int pz = z; pz <= z + size; pz++)
            for (int px = x; px <= x + size; px++)
            {
                float? fan = null;
                for (int k = 0; k < ring.Count && fan is null; k++)
                {
                    var (ax, az) = ring[k];
                    var (bx, bz) = ring[(k + 1) % ring.Count];
                    // Barycentric weights of the point in the triangle (centre, a, b).
                    float d = (az - bz) * (cxp - bx) + (bx - ax) * (czp - bz);
                    float wc = ((az - bz) * (px - bx) + (bx - ax) * (pz - bz)) / d;
                    float wa = ((bz - czp) * (px - bx) + (cxp - bx) * (pz - bz)) / d;
                    float wb = 1f - wc - wa;
                    if (wc >= -1e-5f && wa >= -1e-5f && wb >= -1e-5f) fan = wc * hc + wa * H(ax, az) + wb * H(bx, bz);
                }
                float diff = (fan ?? H(px, pz)) - H(px, pz);
                bool road = _nearRoad[x0 + px, z0 + pz];
                if (road ? diff > RoadRise || diff < -RoadSink : MathF.Abs(diff) > HillError) return false;
            }
        return true;
    }
}

/// <summary>Smooth value noise in the plane, 0..1, seeded (the ground's hills and tints, rough rocks).</summary>
internal sealed class Noise2
{
    readonly int _seed;
    public Noise2(int seed) { _seed = seed; }

    float Lattice(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + _seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public float Sample(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0), b = Lattice(x0 + 1, y0), c = Lattice(x0, y0 + 1), d = Lattice(x0 + 1, y0 + 1);
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a, b, fx), Mathx.LerpUnclamped(c, d, fx), fy);
    }

    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0, amp = 1, total = 0, f = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(x * f + o * 17.3f, y * f - o * 9.1f) * amp;
            total += amp;
            amp *= 0.5f;
            f *= 2f;
        }
        return sum / total;
    }
}
