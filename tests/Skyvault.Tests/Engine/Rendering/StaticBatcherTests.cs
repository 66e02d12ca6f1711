/*
 * Builds small levels in a BareWorld, merges their static renderers with StaticBatcher.Combine and
 * inspects the merged renderers it returns. Prop places the source objects; Combine then groups
 * them by material and by grid cell and flags the ones it merged. The order matters, because a
 * prop's position, material and active state must be set before the merge reads them.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// The position is set in world space after parenting, so the parent's offset is not added.
    /// Under a level at y 5, a prop given y 5 has local y 0.
    /// </summary>
    static MeshRenderer Prop(Transform parent, Mesh mesh, Material mat, Vector3 pos, bool isStatic = true)
    {
        var go = new GameObject("Prop", parent);
        go.transform.position = pos;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.isStatic = isStatic;
        return r;
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_the_originals_stop_drawing()
    {
        using var w = new BareWorld();
        var level = new GameObject("Level");
        level.transform.position = new Vector3(0, 5, 0);
        var red = new Material("Red", Color.Red); var blue = new Material("Blue", Color.Blue);
        var box = MeshBuilder.Box(1, 1, 1);
        var props = new List<MeshRenderer>();
        // Even indices are red at x 0, 6 and 12, odd ones blue at 3, 9 and 15, so three boxes fall
        // to each material.
        for (int i = 0; i < 6; i++) props.Add(Prop(level.transform, box, i % 2 == 0 ? red : blue, new Vector3(i * 3, 5, 0)));
        var moving = Prop(level.transform, box, red, new Vector3(0, 5, 10), isStatic: false);
        var hidden = Prop(level.transform, box, red, new Vector3(0, 5, 20));
        hidden.gameObject.SetActive(false);

        var batches = StaticBatcher.Combine(level);

        Assert.Equal(2, batches.Count);
        Assert.Equal(new[] { "Red", "Blue" }, batches.Select(b => b.sharedMaterial!.name));
        Assert.All(batches, b => Assert.Equal(3 * box.vertexCount, b.mesh!.vertexCount));
        Assert.All(props, p => Assert.True(p.isBatched));
        Assert.False(moving.isBatched);
        Assert.False(hidden.isBatched);
        Assert.All(batches, b => Assert.Same(level.transform, b.transform.parent));
        // The merged geometry sits where the props were, in world space.
        var redBounds = batches[0].bounds;
        // Red centres at x 0 to 12 and a half size of 0.5 give -0.5 to 12.5. Counting the level's
        // offset twice would lift y to about 10, and merging the moving or hidden box would
        // stretch z.
        Assert.Equal(new Vector3(-0.5f, 4.5f, -0.5f), redBounds.min);
        Assert.Equal(new Vector3(12.5f, 5.5f, 0.5f), redBounds.max);
        // Batching again finds nothing new: neither the originals nor the merged meshes are merged twice.
        Assert.Empty(StaticBatcher.Combine(level));
        Assert.All(batches, b => Assert.False(b.isBatched));
    }

    [Fact]
    public void Far_apart_props_land_in_different_cells_and_submeshes_follow_their_materials()
    {
        using var w = new BareWorld();
        var level = new GameObject("Level");
        var mat = new Material("Stone", Color.Gray);
        Prop(level.transform, MeshBuilder.Box(1, 1, 1), mat, new Vector3(10, 0, 10));
        Prop(level.transform, MeshBuilder.Box(1, 1, 1), mat, new Vector3(500, 0, 10));
        var road = Prop(level.transform, MeshBuilder.RoadStrip(new List<RoadPoint> { new(Vector3.Zero), new(new Vector3(0, 0, 40)) }, false,
            new RoadOptions { kerbWidth = 1f }), mat, new Vector3(20, 0, 20));
        var kerb = new Material("Kerb", Color.Red);
        road.sharedMaterials = new[] { mat, kerb };

        var batches = StaticBatcher.Combine(level, cellSize: 100f);
        // The first box and the road surface share a cell and material, the box at x 500 lies in
        // another cell, and the kerb submesh makes the third batch.
        Assert.Equal(3, batches.Count);
        Assert.Single(batches, b => b.sharedMaterial == kerb);
        Assert.Equal(2, batches.Count(b => b.sharedMaterial == mat));
    }
}
