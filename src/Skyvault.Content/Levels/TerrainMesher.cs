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
        for (int z = 0; z < _n; z++)
            for (int x = 0; x < _n; x++)
                _h[x, z] = HeightAt(_origin.X + x * _cell, _origin.Y + z * _cell);
    }

    public Vector2 Origin => _origin;
    public float Extent => (_n - 1) * _cell;

    /// <summary>The ground height at a grid point.</summary>
    float HeightAt(float x, float z)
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

        // A trench under each gap: full depth under the missing road, easing out over a few metres on every side.
        foreach (var g in _track.Gaps)
        {
            float along = p.distance < g.from ? g.from - p.distance : p.distance > g.to ? p.distance - g.to : 0f;
            float ease = 1f - Mathx.SmoothStep(0f, 1f, (along - 3f) / 6f);
            float side = 1f - Mathx.SmoothStep(0f, 1f, (edgeDist - 6f) / 10f);
            float k = MathF.Min(ease, side);
            if (k <= 0f) continue;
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

    /// <summary>Every tile of the grid: its mesh and its index.</summary>
    public IEnumerable<(MeshAcc mesh, int tx, int tz)> Tiles()
    {
        int cells = _n - 1;
        for (int tz = 0; tz * TileCells < cells; tz++)
            for (int tx = 0; tx * TileCells < cells; tx++)
                yield return (Tile(tx * TileCells, tz * TileCells, Math.Min(TileCells, cells - tx * TileCells), Math.Min(TileCells, cells - tz * TileCells)), tx, tz);
    }

    MeshAcc Tile(int x0, int z0, int cx, int cz)
    {
        var acc = new MeshAcc(1);
        int row = cx + 1;
        for (int z = 0; z <= cz; z++)
            for (int x = 0; x <= cx; x++)
            {
                int gx = x0 + x, gz = z0 + z;
                float wx = _origin.X + gx * _cell, wz = _origin.Y + gz * _cell;
                float hl = _h[Math.Max(0, gx - 1), gz], hr = _h[Math.Min(_n - 1, gx + 1), gz];
                float hd = _h[gx, Math.Max(0, gz - 1)], hu = _h[gx, Math.Min(_n - 1, gz + 1)];
                var n = Vector3.Normalize(new Vector3(hl - hr, 2f * _cell, hd - hu));
                // Large soft patches of lighter and darker ground break up the texture's repeats.
                float k = 0.86f + 0.24f * _tint.Fractal(wx / 180f, wz / 180f, 3);
                acc.color = new Color(k, k, k);
                acc.Add(new Vector3(wx, _h[gx, gz], wz), n, new Vector2(wx / _t.tile, wz / _t.tile));
            }
        for (int z = 0; z < cz; z++)
            for (int x = 0; x < cx; x++)
            {
                int a = z * row + x;
                acc.Quad(0, a, a + row, a + row + 1, a + 1);
            }
        return acc;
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
