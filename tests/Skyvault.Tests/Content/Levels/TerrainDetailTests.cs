using System.Numerics;
using Skyvault.Engine;
using Xunit.Abstractions;

namespace Skyvault.Tests.Content.Levels;

/// <summary>The ground's far meshes on the real levels: much lighter, watertight, never over the road, colliders untouched.</summary>
public class TerrainDetailTests
{
    readonly ITestOutputHelper _out;
    public TerrainDetailTests(ITestOutputHelper output) { _out = output; }

    static List<(MeshRenderer r, Mesh full, Mesh? far)> Tiles(LevelWorld w) =>
        w.Build.trackObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.name.StartsWith("Terrain ", StringComparison.Ordinal))
            .Select(r => (r, r.mesh!, r.mesh!.lowDetail)).ToList();

    /// <summary>The height of a mesh's surface straight above or below a point, or null outside it.</summary>
    static float? HeightIn(Mesh m, float x, float z)
    {
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float l3 = 1f - l1 - l2;
            if (l1 >= -1e-4f && l2 >= -1e-4f && l3 >= -1e-4f) return l1 * a.Y + l2 * b.Y + l3 * c.Y;
        }
        return null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Far_ground_is_a_fraction_of_the_full_mesh_with_the_same_border_points_and_the_same_colliders(int level)
    {
        using var w = new LevelWorld(level);
        var tiles = Tiles(w);
        if (tiles.Count == 0) return;   // a level floating over clouds has no ground grid
        int full = 0, far = 0;
        foreach (var (r, mesh, low) in tiles)
        {
            // The collider keeps the full mesh; only what is drawn far away changes.
            Assert.Same(mesh, r.GetComponent<MeshCollider>()!.sharedMesh);
            full += mesh.triangles.Length / 3;
            if (low is null) { far += mesh.triangles.Length / 3; continue; }
            Assert.Null(low.Validate());
            far += low.triangles.Length / 3;

            // Every far vertex is a grid point of the full mesh, with its normal and tint.
            var at = new Dictionary<Vector3, int>();
            for (int i = 0; i < mesh.vertexCount; i++) at[mesh.vertices[i]] = i;
            for (int i = 0; i < low.vertexCount; i++)
            {
                Assert.True(at.TryGetValue(low.vertices[i], out int j), $"{low.name}: vertex {low.vertices[i]} is not a grid point");
                Assert.Equal(mesh.normals[j], low.normals[i]);
                Assert.Equal(mesh.colors![j], low.colors![i]);
                Assert.Equal(mesh.uv[j], low.uv[i]);
            }
            // Every border point of the full tile is in the far one too, so no neighbour sees a crack.
            var b = mesh.bounds;
            var farPoints = low.vertices.ToHashSet();
            foreach (var p in mesh.vertices)
                if (MathF.Abs(p.X - b.min.X) < 1e-3f || MathF.Abs(p.X - b.max.X) < 1e-3f || MathF.Abs(p.Z - b.min.Z) < 1e-3f || MathF.Abs(p.Z - b.max.Z) < 1e-3f)
                    Assert.Contains(p, farPoints);
            // Same facing as the full mesh: every far triangle points up.
            var t = low.triangles;
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Cross(low.vertices[t[i + 1]] - low.vertices[t[i]], low.vertices[t[i + 2]] - low.vertices[t[i]]).Y > 0f, $"{low.name}: triangle {i / 3} faces down");
        }
        _out.WriteLine($"level {level}: {tiles.Count} tiles, {full} triangles full, {far} far");
        // Steep canyon walls keep more of their points than rolling hills; either way well under the full count.
        Assert.True(far * 5 < full * 3, $"far ground {far} triangles against {full} full");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Far_ground_stays_under_the_road(int level)
    {
        using var w = new LevelWorld(level);
        var tiles = Tiles(w).Where(t => t.far is not null).ToList();
        var track = w.Track;
        float worst = float.NegativeInfinity, fullWorst = float.NegativeInfinity;
        for (float s = 0f; s < track.Length; s += 7f)
        {
            float half = track.HalfTotal(s);
            for (float lat = -half; lat <= half; lat += half / 3f)
            {
                var p = track.SurfacePoint(s, lat);
                foreach (var (_, mesh, far) in tiles)
                {
                    var b = mesh.bounds;
                    if (p.X < b.min.X || p.X > b.max.X || p.Z < b.min.Z || p.Z > b.max.Z) continue;
                    float hFull = HeightIn(mesh, p.X, p.Z)!.Value, hFar = HeightIn(far!, p.X, p.Z)!.Value;
                    worst = MathF.Max(worst, hFar - p.Y);
                    fullWorst = MathF.Max(fullWorst, hFull - p.Y);
                    // At least 10 cm under the road; where the full ground itself comes that near (the shoulders' edges), no more than 5 cm over it.
                    Assert.True(hFar <= (p.Y - hFull < 0.2f ? hFull + 0.05f : p.Y - 0.1f), $"at {s:0} m, {lat:0.0} m across: far ground {hFar:0.00} against the road at {p.Y:0.00} (full ground {hFull:0.00})");
                    break;
                }
            }
        }
        _out.WriteLine($"level {level}: ground at most {worst:0.000} m (far), {fullWorst:0.000} m (full) from the road surface");
    }
}
