/*
 * Checks that static batching builds a coarse mesh next to the merged one, and that a renderer
 * switches to it by distance. The first test fills a level through Prop, combines it and looks at
 * the batch of each material; the second sets the coarse mesh and the distance by hand and asks
 * MeshSeenFrom which mesh an eye position gets.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Rendering;

/// <summary>Plainer stand-ins for far-away scenery: merged alongside the full meshes, chosen by distance.</summary>
public class LowDetailTests
{
    static MeshRenderer Prop(Transform parent, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject("Prop", parent);
        go.transform.position = pos;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        // Marks the prop for StaticBatcher.Combine, so it has to be set before the level is
        // combined.
        r.isStatic = true;
        return r;
    }

    [Fact]
    public void A_merged_cell_carries_a_merged_stand_in_only_when_its_props_have_one()
    {
        using var w = new BareWorld();
        var level = new GameObject("Level");
        var leaves = new Material("Leaves", Color.Green);
        var stone = new Material("Stone", Color.Gray);
        var ball = MeshBuilder.Sphere(1f, 16, 12);
        ball.lowDetail = MeshBuilder.Sphere(1f, 6, 4);
        for (int i = 0; i < 3; i++) Prop(level.transform, ball, leaves, new Vector3(i * 4f, 0f, 0f));
        Prop(level.transform, MeshBuilder.Box(1, 1, 1), leaves, new Vector3(0f, 0f, 6f));   // no stand-in: drawn as it is far away too
        Prop(level.transform, MeshBuilder.Box(1, 1, 1), stone, new Vector3(0f, 0f, 8f));

        var batches = StaticBatcher.Combine(level);

        // Single also proves that the props sharing a material ended up in one batch.
        var green = batches.Single(b => b.sharedMaterial == leaves);
        Assert.NotNull(green.lowDetailMesh);
        // The three balls add their coarse spheres, and the box without one adds its full 24
        // vertices, so it does not vanish from the distant view.
        Assert.Equal(3 * ball.lowDetail.vertexCount + 24, green.lowDetailMesh!.vertexCount);
        Assert.True(green.lowDetailMesh.vertexCount < green.mesh!.vertexCount / 2);
        Assert.Equal(StaticBatcher.LowDetailDistance, green.lowDetailDistance);
        // No stone prop has a coarse mesh, so a merged one would only repeat the full mesh.
        Assert.Null(batches.Single(b => b.sharedMaterial == stone).lowDetailMesh);
    }

    [Theory]
    [InlineData(0f, false)]      // inside the bounds
    [InlineData(100f, false)]    // nearer than the switch
    [InlineData(125f, true)]     // all of the bounds beyond it
    public void The_stand_in_is_drawn_once_all_of_the_bounds_is_far_enough(float gap, bool low)
    {
        using var w = new BareWorld();
        var go = new GameObject("Cell");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(200f, 10f, 200f);
        var r = go.AddComponent<MeshRenderer>();
        r.lowDetailMesh = MeshBuilder.Box(1f, 1f, 1f);
        r.lowDetailDistance = 120f;
        // The gap runs from the nearest face, not the centre: at gap 100 the eye is 200 from the
        // centre, beyond the switch at 120, and still gets the full mesh.
        var eye = new Vector3(100f + gap, 2f, 0f);   // the box reaches x = 100
        Assert.Same(low ? r.lowDetailMesh : r.mesh, r.MeshSeenFrom(eye, r.bounds));
    }
}
