/*
 * Checks the geometry that MeshBuilder and RoadSpline produce: vertex counts, sizes, winding, road
 * shape and merging. AssertOutward is the shared check for winding and is run over the box, the
 * listed shapes and a closed road. The road tests read vertices in left and right pairs, one pair
 * per ring across the road, which holds for a strip without kerbs, shoulders or slab. The last
 * tests cover Combine, the version counter and how bad index arrays are reported.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Rendering;

public class MeshBuilderTests
{
    /// <summary>Every triangle's winding normal (cross(b − a, c − a)) agrees with its vertex normals and, for a convex shape, points away from the centre.</summary>
    static void AssertOutward(Mesh m, bool convex = true, Vector3? inside = null)
    {
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        // The box centre works only if it lies strictly inside the solid. In the wedge it falls on
        // the slope itself, 1.5 high at z = 0, which would make the dot product below zero, so
        // that caller passes a point of its own.
        var centre = inside ?? m.bounds.center;
        // The normals are indexed by vertex below, so the two arrays must be equally long.
        Assert.Equal(v.Length, n.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Such a triangle has no area and its cross product is close to zero, so neither sign
            // test would mean anything.
            if (face.LengthSquared() < 1e-12f) continue;   // a pole of a sphere
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} of {m.name} winds against its normal");
            // Skipped for open surfaces: on a flat plane the line from the centre to the triangle
            // lies in the surface, so the dot product is 0 and the check would fail.
            if (convex) Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"triangle {i / 3} of {m.name} faces inward");
        }
    }

    [Fact]
    public void Box_has_24_vertices_12_triangles_and_outward_faces()
    {
        var box = MeshBuilder.Box(new Vector3(2, 4, 6));
        // Four corners for each of the 6 faces, not shared between faces, so that each face can
        // have its own flat normal; two triangles per face give 12 x 3 = 36 indices.
        Assert.Equal(24, box.vertexCount);
        Assert.Equal(36, box.triangles.Length);
        Assert.Equal(new Vector3(2, 4, 6), box.bounds.size);
        AssertOutward(box);
        Assert.All(box.normals, nn => Assert.Equal(1f, nn.Length(), 4));
    }

    /// <summary>
    /// Each name needs its own arm in the switch below. One without an arm falls through to the
    /// quad and would pass without testing its shape.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "cylinder", "cone", "cylinderX", "sphere", "wedge", "plane", "quad" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_builder_winds_its_faces_outward(string shape)
    {
        var m = shape switch
        {
            "cylinder" => MeshBuilder.Cylinder(1f, 3f, 12),
            "cone" => MeshBuilder.Cylinder(1f, 2f, 12, topRadius: 0f),
            "cylinderX" => MeshBuilder.Cylinder(0.5f, 0.3f, 10, axis: Axis.X),
            "sphere" => MeshBuilder.Sphere(2f, 8, 12),
            "wedge" => MeshBuilder.Wedge(4f, 10f, 3f),
            "plane" => MeshBuilder.Plane(new Vector2(10, 10), 4, 4),
            _ => MeshBuilder.Quad(2f, 1f),
        };
        // Validate returns null for a sound mesh and a message otherwise.
        Assert.Null(m.Validate());
        // The wedge's box centre lies outside its slope; its solid centre (a third up, a third of the way back) does not.
        AssertOutward(m, convex: shape is not ("plane" or "quad"), inside: shape == "wedge" ? new Vector3(0f, 1f, 5f / 3f) : null);
        if (shape == "plane") Assert.All(m.normals, nn => Assert.Equal(Vec.Up, nn));
        if (shape == "quad") Assert.All(m.normals, nn => Assert.Equal(Vec.Back, nn));
        // The height of 0.3 runs along X here; had the axis been ignored, X would show the
        // diameter of 1.
        if (shape == "cylinderX") Assert.Equal(0.3f, m.bounds.size.X, 4);
    }

    [Fact]
    public void Wedge_top_rises_from_zero_to_its_height_along_forward()
    {
        var m = MeshBuilder.Wedge(4f, 10f, 3f);
        // Puts the base at y = 0 and the top at 3, with the length centred on z from -5 to 5.
        Assert.Equal(new Vector3(0, 1.5f, 0), m.bounds.center);
        var top = Enumerable.Range(0, m.triangles.Length / 3)
            .Select(i => (a: m.vertices[m.triangles[i * 3]], n: m.normals[m.triangles[i * 3]]))
            .Where(f => f.n.Y > 0.1f).ToArray();
        // Assert.All passes on an empty array, so this guards the check after it. The filter on Y
        // has already dropped the bottom and the upright sides.
        Assert.NotEmpty(top);
        Assert.All(top, f => Assert.True(f.n.Z < 0f, "the slope faces back, towards a car driving up it"));
        // Height on the slope at the low edge, the middle and the high edge.
        var slope = m.vertices.Where((_, i) => m.normals[i].Y > 0.1f).ToArray();
        // The height grows evenly with z: 0 at z = -5, 1.5 at z = 0 and 3 at z = 5.
        Assert.All(slope, p => Assert.Equal((p.Z + 5f) / 10f * 3f, p.Y, 4));
    }

    /// <summary>
    /// Eight points on an ellipse with half axes 40 and 25. The fifth, at (0, 0, -25), carries a
    /// height of 3, which the crest check relies on.
    /// </summary>
    static List<RoadPoint> Oval(float bank = 0f, float width = 8f) => Enumerable.Range(0, 8)
        .Select(i => new RoadPoint(new Vector3(MathF.Sin(i * MathF.Tau / 8) * 40f, 0, MathF.Cos(i * MathF.Tau / 8) * 25f), width, bank, i == 4 ? 3f : 0f))
        .ToList();

    [Fact]
    public void Closed_road_ends_exactly_where_it_starts()
    {
        var spline = new RoadSpline(Oval(), closed: true);
        var m = MeshBuilder.RoadStrip(spline, new RoadOptions { sampleSpacing = 2f });
        var road = m.GetTriangles(MeshBuilder.RoadSubmesh.Road);
        Assert.NotEmpty(road);
        // A plain strip has two vertices per ring, left then right, so ring r starts at index r *
        // 2.
        int rings = m.vertexCount / 2;
        // The closing ring repeats the positions of the first as separate vertices, so the seam
        // has no gap while the two rings can hold different v coordinates.
        Assert.Equal(m.vertices[0], m.vertices[(rings - 1) * 2]);
        Assert.Equal(m.vertices[1], m.vertices[(rings - 1) * 2 + 1]);
        // The v coordinate keeps growing over the seam instead of jumping back.
        Assert.True(m.uv[(rings - 1) * 2].Y > m.uv[2].Y);
        // One unit of v covers 8 units of road, so the last ring ends at the full length divided
        // by 8.
        Assert.Equal(spline.Length / 8f, m.uv[(rings - 1) * 2].Y, 2);
        AssertOutward(m, convex: false);
        // A crest raises the centre line at that point.
        Assert.True(spline.points[4].height == 3f && m.bounds.max.Y > 2.9f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(-20f)]
    public void Road_width_and_banking_are_honoured_across_the_surface(float bank)
    {
        var points = new List<RoadPoint> { new(new Vector3(0, 0, 0), 10f, bank), new(new Vector3(0, 0, 50), 10f, bank), new(new Vector3(0, 0, 100), 10f, bank) };
        var m = MeshBuilder.RoadStrip(points, closed: false, new RoadOptions { sampleSpacing = 5f });
        for (int r = 0; r < m.vertexCount / 2; r++)
        {
            var left = m.vertices[r * 2]; var right = m.vertices[r * 2 + 1];
            // The width is measured along the tilted surface, so it stays 10 while the span seen
            // from above shrinks to about 9.66 at 15 degrees.
            Assert.Equal(10f, Vector3.Distance(left, right), 3);
            // Positive banking lifts the left edge.
            Assert.Equal(10f * MathF.Sin(bank * Mathx.Deg2Rad), left.Y - right.Y, 3);
            Assert.True(right.X > left.X, "the right edge lies to +X on a road running along +Z");
        }
    }

    [Fact]
    public void Road_options_add_kerbs_shoulders_and_a_slab_in_their_submeshes()
    {
        var m = MeshBuilder.RoadStrip(Oval(), closed: true, new RoadOptions { kerbWidth = 1f, shoulderWidth = 2f, thickness = 0.5f });
        Assert.Equal(MeshBuilder.RoadSubmesh.Count, m.subMeshCount);
        // With each option set, no submesh may stay empty.
        for (int s = 0; s < m.subMeshCount; s++) Assert.NotEmpty(m.GetTriangles(s));
        Assert.Null(m.Validate());
        var plain = MeshBuilder.RoadStrip(Oval(), closed: true);
        // The submesh can still be asked for without kerbs and comes back empty, so the indices
        // keep their meaning whatever the options.
        Assert.Empty(plain.GetTriangles(MeshBuilder.RoadSubmesh.Kerb));
        // Two points cannot enclose a loop, so a closed spline refuses them when it is built.
        Assert.Throws<ArgumentException>(() => new RoadSpline(Oval().Take(2).ToList(), closed: true));
    }

    [Fact]
    public void Spline_samples_by_distance_along_a_straight_road()
    {
        var s = new RoadSpline(new List<RoadPoint> { new(Vector3.Zero), new(new Vector3(0, 0, 30)), new(new Vector3(0, 0, 60)) }, closed: false);
        Assert.Equal(60f, s.Length, 2);
        // The argument is a distance, not a fraction or point index: 45 lies halfway along the
        // second stretch, from 30 to 60.
        var f = s.Sample(45f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 45), f.position) < 0.05f);
        Assert.True(Vector3.Distance(Vec.Forward, f.forward) < 1e-3f);
        Assert.True(Vector3.Distance(Vec.Right, f.right) < 1e-3f);
    }

    [Fact]
    public void Combine_keeps_every_vertex_moves_it_and_keeps_mirrored_faces_outward()
    {
        var box = MeshBuilder.Box(1, 1, 1);
        var ball = MeshBuilder.Sphere(0.5f, 6, 8, Color.Red);
        var moved = Matrix4x4.CreateTranslation(10, 0, 0);
        // System.Numerics applies the left matrix first, so the ball is mirrored about its own
        // centre and then moved to x = -10. The negative scale turns the winding round, and
        // Combine has to reverse the indices to keep the faces outward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0);
        var m = MeshBuilder.Combine(new[] { new CombineInstance(box, moved), new CombineInstance(ball, mirrored) });

        Assert.Equal(box.vertexCount + ball.vertexCount, m.vertexCount);
        Assert.Equal(box.triangles.Length + ball.triangles.Length, m.triangles.Length);
        // The unit box reaches 0.5 from its centre, so its highest corner lands at 10 + 0.5 on X.
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), m.vertices.Take(box.vertexCount).Aggregate(Vector3.Max));
        Assert.NotNull(m.colors);
        // Once one part has colours the merged mesh needs one for each vertex, so a part without
        // them is filled with white.
        Assert.Equal(Color.White, m.colors![0]);              // the box had none
        Assert.Equal(Color.Red, m.colors[box.vertexCount]);
        // Each part stays outward about its own centre.
        var t = m.triangles;
        // Parts are appended in the order given, so the ball's indices start right after those of
        // the box.
        for (int i = box.triangles.Length; i < t.Length; i += 3)
        {
            var v = m.vertices;
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - new Vector3(-10, 0, 0)) > 0f);
        }

        var separate = MeshBuilder.Combine(new[] { new CombineInstance(box, moved), new CombineInstance(box, Matrix4x4.Identity) }, mergeSubMeshes: false);
        // Without merging, each instance keeps its own submesh, even though both use the same box.
        Assert.Equal(2, separate.subMeshCount);
    }

    [Fact]
    public void Mesh_changes_bump_the_version_and_bad_arrays_are_reported()
    {
        var m = MeshBuilder.Box(1, 1, 1);
        int v = m.Version;
        // Assigning the same array still counts as a change; the setter does not compare contents.
        m.vertices = m.vertices;
        Assert.True(m.Version > v);
        v = m.Version;
        m.MarkChanged();
        Assert.True(m.Version > v);
        // The setter accepts index 99 although the box has 24 vertices; the error surfaces when
        // Validate is called.
        m.triangles = new[] { 0, 1, 99 };
        Assert.Contains("out of range", m.Validate());
        // Two indices do not make a whole triangle, and this is refused at once.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
    }
}
