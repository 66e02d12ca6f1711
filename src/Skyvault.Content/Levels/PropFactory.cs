/*
 * Turns a kind name into a Prop through Make, which picks a variant with the caller's random
 * generator, fetches or builds its mesh, and adds materials and a collision box. The builder
 * methods fill a MeshAcc whose submesh numbers must match the order of the materials array in
 * Make. MeshAcc stamps its current colour on each vertex as it is added, so a colour has to be set
 * before the shape it tints. Meshes other than buildings are kept in one dictionary and shared
 * between props.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// The scenery made in code: trees, pines, rocks, cacti, mesas, buildings, lamp posts, billboards and
/// clouds. Each kind has a few variants built once per level (shared meshes, tinted by vertex colour)
/// with their origin at the foot; buildings get a mesh each because their sizes differ. Trees, pines and
/// rocks carry a plainer stand-in with fewer segments for the level batches to draw far away.
/// </summary>
internal sealed class PropFactory
{
    readonly LevelLook _look;
    /// <summary>
    /// Read by Pine and Rock while they build. The cache keys leave it out, which works because it
    /// is fixed for the factory's lifetime.
    /// </summary>
    readonly string _theme;
    readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    public PropFactory(LevelLook look, string theme) { _look = look; _theme = theme; }

    /// <summary>A finished prop: its mesh, the materials per submesh and an optional collision box (centre, size) in its own space.</summary>
    public readonly record struct Prop(Mesh mesh, Material[] materials, Vector3? boxCenter, Vector3 boxSize);

    /// <summary>
    /// The number of draws from rnd depends on the kind: none for a lamp, four for a building, one
    /// for the others, even when the mesh is already cached. Changing that shifts what a seeded
    /// generator gives to later props. An unknown kind falls through to a building.
    /// </summary>
    public Prop Make(string kind, System.Random rnd, bool lit)
    {
        int v;
        switch (kind)
        {
            case "tree":
                v = rnd.Next(3);
                // The box covers a narrow column from the foot to 4 m, so most of the crown has no
                // collision.
                return new Prop(Cached($"tree{v}", () => WithLowDetail(Tree(v, false), Tree(v, true))), new[] { _look.bark, _look.foliage }, new Vector3(0, 2f, 0), new Vector3(0.6f, 4f, 0.6f));
            case "pine":
                v = rnd.Next(3);
                return new Prop(Cached($"pine{v}", () => WithLowDetail(Pine(v, false), Pine(v, true))), new[] { _look.bark, _look.foliage }, new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f));
            case "rock":
                v = rnd.Next(3);
                return new Prop(Cached($"rock{v}", () => WithLowDetail(Rock(v, false), Rock(v, true))), new[] { _look.rock }, new Vector3(0, 0.6f, 0), new Vector3(2.4f, 1.6f, 2.2f));
            case "cactus":
                v = rnd.Next(2);
                return new Prop(Cached($"cactus{v}", () => Cactus(v)), new[] { _look.cactus }, new Vector3(0, 2f, 0), new Vector3(0.7f, 4f, 0.7f));
            case "mesa":
                v = rnd.Next(3);
                // A null centre means no collision box; the default size then carries no meaning.
                return new Prop(Cached($"mesa{v}", () => Mesa(v)), new[] { _look.mesa }, null, default);
            case "lamp":
                return new Prop(Cached("lamp", Lamp), new[] { _look.lampPole, _look.lampHead }, new Vector3(0, 4f, 0), new Vector3(0.3f, 8f, 0.3f));
            case "billboard":
                v = rnd.Next(4);
                return new Prop(Cached($"billboard{v}", () => Billboard(v)), new[] { _look.billboardFrame, _look.billboard }, new Vector3(0, 3.5f, 0.12f), new Vector3(8.4f, 7f, 0.5f));
            case "cloud":
                v = rnd.Next(4);
                return new Prop(Cached($"cloud{v}", () => Cloud(v)), new[] { _look.cloud }, null, default);
            default:
            {
                // Width is 12 to 26 m and depth 12 to 24 m; height is 14 to 60 m when lit,
                // otherwise 14 to 36 m. The draws run in x, y, z order, before Building draws its
                // shade.
                var size = new Vector3(12f + (float)rnd.NextDouble() * 14f, 14f + (float)rnd.NextDouble() * (lit ? 46f : 22f), 12f + (float)rnd.NextDouble() * 12f);
                return new Prop(Building(size, rnd), new[] { _look.building }, new Vector3(0, size.Y * 0.5f, 0), size);
            }
        }
    }

    /// <summary>
    /// Runs make only when the key is missing, and at once, so the lambdas in Make still see the v
    /// they were created with. Callers get the same mesh object, so altering it changes every prop
    /// that uses it.
    /// </summary>
    Mesh Cached(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var m)) _meshes[key] = m = make();
        return m;
    }

    static Mesh WithLowDetail(Mesh full, Mesh low)
    {
        full.lowDetail = low;
        return full;
    }

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    static Mesh Tree(int variant, bool low)
    {
        var acc = new MeshAcc(2);
        var greens = new[] { new Color(0.28f, 0.55f, 0.2f), new Color(0.36f, 0.6f, 0.18f), new Color(0.22f, 0.47f, 0.22f) };
        var rough = new Noise2(variant + 3);
        // Depends only on direction and the variant's noise, so the full and far crowns share one
        // pattern of bumps.
        float Rough(Vector3 d) => 0.85f + 0.3f * rough.Sample(d.X * 2f + 5f, d.Z * 2f + d.Y * 3f + 5f);
        if (low)
        {
            // Seen from past the stand-in distance a tree is a trunk and one crown: a fifth of the triangles.
            acc.Cylinder(0, Matrix4x4.Identity, 0.28f, 0.18f, 3.4f, 4, caps: false);
            // Set after the trunk is added, so the trunk keeps the default white and only the
            // crown turns green.
            acc.color = greens[variant];
            // Before roughening, this crown spans 2.5 to 7.1 m in height, close to the 2.4 to 7.0
            // m of the three detailed blobs, so the outline hardly jumps when the meshes swap.
            acc.Blob(1, At(0, 4.8f, 0), new Vector3(2.5f, 2.3f, 2.5f), 3, 6, Rough);
            return acc.ToMesh($"Tree {variant} (far)", withColors: true);
        }
        acc.Cylinder(0, Matrix4x4.Identity, 0.28f, 0.18f, 3.4f, 7, caps: false);
        acc.color = greens[variant];
        acc.Blob(1, At(0, 4.3f, 0), new Vector3(2.2f, 1.9f, 2.2f), 5, 8, Rough);
        acc.color = Color.Lerp(greens[variant], Color.White, 0.12f);
        acc.Blob(1, At(0.6f, 5.6f, -0.3f), new Vector3(1.5f, 1.4f, 1.5f), 4, 7, Rough);
        acc.color = Color.Lerp(greens[variant], Color.Black, 0.1f);
        acc.Blob(1, At(-0.8f, 4.9f, 0.5f), new Vector3(1.3f, 1.2f, 1.3f), 4, 7, Rough);
        return acc.ToMesh($"Tree {variant}", withColors: true);
    }

    Mesh Pine(int variant, bool low)
    {
        var acc = new MeshAcc(2);
        var green = new[] { new Color(0.16f, 0.36f, 0.2f), new Color(0.2f, 0.42f, 0.22f), new Color(0.13f, 0.3f, 0.18f) }[variant];
        bool snowy = _theme == "snow";
        var tip = snowy ? Color.Lerp(green, Color.White, 0.85f) : Color.Lerp(green, Color.White, 0.1f);
        // Stretches the foliage to 1, 1.15 or 1.3 times its height while the trunk stays 2.2 m.
        // The lowest cone starts at 1.4 * h, at most 1.82 m, so it still hides the trunk's top; a
        // factor above about 1.57 would leave a gap.
        float h = 1f + variant * 0.15f;
        if (low)
        {
            // Far away the three tiers read as one cone.
            acc.Cylinder(0, Matrix4x4.Identity, 0.22f, 0.15f, 2.2f, 4, caps: false);
            acc.color = green;
            // Ends at 1.4h + 5.6h = 7h, the same height as the top tier below (4.6h + 2.4h), so
            // both versions are equally tall.
            acc.Cylinder(1, At(0, 1.4f * h, 0), 2.3f, 0f, 5.6f * h, 6, caps: true, topColor: snowy ? Color.White : tip);
            return acc.ToMesh($"Pine {variant} (far)", withColors: true);
        }
        acc.Cylinder(0, Matrix4x4.Identity, 0.22f, 0.15f, 2.2f, 6, caps: false);
        acc.color = green;
        acc.Cylinder(1, At(0, 1.4f * h, 0), 2.3f, 0f, 3.2f * h, 8, caps: true, topColor: tip);
        // Starts below the first cone's tip at 4.6h, so the tiers overlap without showing a gap.
        // Cylinder restores the base colour after using topColor, so green carries over.
        acc.Cylinder(1, At(0, 3.1f * h, 0), 1.8f, 0f, 2.8f * h, 8, caps: true, topColor: tip);
        acc.Cylinder(1, At(0, 4.6f * h, 0), 1.25f, 0f, 2.4f * h, 7, caps: true, topColor: snowy ? Color.White : tip);
        return acc.ToMesh($"Pine {variant}", withColors: true);
    }

    Mesh Rock(int variant, bool low)
    {
        var acc = new MeshAcc(1);
        var rough = new Noise2(variant * 31 + 1);
        acc.color = _theme switch { "canyon" => new Color(0.95f, 0.7f, 0.5f), "snow" => new Color(0.85f, 0.88f, 0.95f), _ => Color.White };
        // The centre is only 0.4 m up while the vertical radius is at least 1.1 m, so the
        // underside reaches below the origin and the rock looks sunk into the ground.
        acc.Blob(0, At(0, 0.4f, 0), new Vector3(1.6f + variant * 0.3f, 1.1f + variant * 0.2f, 1.4f), low ? 4 : 5, low ? 6 : 8,
            d => 0.75f + 0.5f * rough.Sample(d.X * 2.3f + 9f, d.Y * 2.1f + d.Z * 1.7f + 9f));
        return acc.ToMesh($"Rock {variant}{(low ? " (far)" : "")}", withColors: true);
    }

    static Mesh Cactus(int variant)
    {
        var acc = new MeshAcc(1);
        // Variant 0 is 4.2 m tall with two arms, variant 1 is 5.2 m with one arm towards +X.
        acc.Cylinder(0, Matrix4x4.Identity, 0.36f, 0.3f, 4.2f + variant, 7);
        // Arms: a short sideways stub and an upward branch.
        foreach (var side in variant == 0 ? new[] { -1f, 1f } : new[] { 1f })
        {
            float y = 1.8f + (side > 0 ? 0.5f : 0f);
            // The rotation applies first and lays the cylinder along the arm's side, then the
            // translation lifts it. The stub runs from 0.1 to 1.2 m out, starting inside the trunk
            // and ending within the upright branch centred at 1.05 m.
            acc.Cylinder(0, Matrix4x4.CreateRotationZ(-side * MathF.PI / 2f) * At(0.1f * side, y, 0), 0.2f, 0.2f, 1.1f, 6, caps: false);
            acc.Cylinder(0, At(1.05f * side, y - 0.05f, 0), 0.22f, 0.18f, 1.7f, 6);
        }
        return acc.ToMesh($"Cactus {variant}", withColors: true);
    }

    static Mesh Mesa(int variant)
    {
        var acc = new MeshAcc(1);
        var bands = new[] { new Color(0.72f, 0.36f, 0.2f), new Color(0.84f, 0.52f, 0.3f), new Color(0.66f, 0.3f, 0.18f), new Color(0.9f, 0.66f, 0.42f) };
        float r = 26f + variant * 6f, y = 0f;
        float[] heights = { 14f + variant * 3f, 10f, 12f + variant * 2f, 6f };
        for (int i = 0; i < heights.Length; i++)
        {
            // The variant shifts where the colour cycle starts, so variant 1 begins with the
            // second band.
            acc.color = bands[(i + variant) % bands.Length];
            float r1 = r * (i == heights.Length - 1 ? 0.9f : 0.94f);
            // Each band starts at the radius where the previous one ended, so the sides join. Only
            // the last is capped, which closes the top.
            acc.Cylinder(0, At(0, y, 0), r, r1, heights[i], 9, caps: i == heights.Length - 1);
            y += heights[i];
            r = r1;
        }
        return acc.ToMesh($"Mesa {variant}", withColors: true);
    }

    static Mesh Lamp()
    {
        var acc = new MeshAcc(2);
        acc.Cylinder(0, Matrix4x4.Identity, 0.14f, 0.1f, 8f, 6, caps: false);
        // The arm reaches towards +X (the road side); the head hangs at its end.
        acc.Box(0, At(1.3f, 7.85f, 0), new Vector3(2.6f, 0.14f, 0.14f));
        // The head spans 7.59 to 7.81 m and the arm's underside is at 7.78 m, so they overlap
        // slightly and no gap shows.
        acc.Box(1, At(2.45f, 7.7f, 0), new Vector3(0.9f, 0.22f, 0.45f));
        return acc.ToMesh("Lamp Post");
    }

    static Mesh Billboard(int variant)
    {
        var acc = new MeshAcc(2);
        acc.Box(0, At(-3f, 2.5f, 0.15f), new Vector3(0.3f, 5f, 0.3f));
        acc.Box(0, At(3f, 2.5f, 0.15f), new Vector3(0.3f, 5f, 0.3f));
        acc.Box(0, At(0, 5.4f, 0.12f), new Vector3(8.4f, 4.4f, 0.2f));
        // The picture faces −Z (towards drivers coming along the road), one quadrant of the advert texture.
        float u0 = variant % 2 * 0.5f, v0 = variant / 2 * 0.5f;
        // Sits 3 cm in front of the panel, whose face is at z = 0.02, so the two do not flicker,
        // and leaves a 0.2 m border. The corner order makes the normal point to −Z.
        acc.QuadPoints(1, new Vector3(-4f, 3.4f, -0.01f), new Vector3(-4f, 7.4f, -0.01f), new Vector3(4f, 7.4f, -0.01f), new Vector3(4f, 3.4f, -0.01f),
            new Vector2(u0, v0), new Vector2(u0, v0 + 0.5f), new Vector2(u0 + 0.5f, v0 + 0.5f), new Vector2(u0 + 0.5f, v0));
        return acc.ToMesh($"Billboard {variant}");
    }

    static Mesh Cloud(int variant)
    {
        var acc = new MeshAcc(1);
        // A generator of its own, seeded by the variant, keeps each cloud's shape independent of
        // the caller's draws and of when it is first requested.
        var rnd = new System.Random(variant * 97 + 5);
        int puffs = 4 + variant;
        for (int i = 0; i < puffs; i++)
        {
            float x = (float)(rnd.NextDouble() * 2 - 1) * 14f, z = (float)(rnd.NextDouble() * 2 - 1) * 8f;
            float r = 6f + (float)rnd.NextDouble() * 6f;
            float shade = 0.92f + (float)rnd.NextDouble() * 0.08f;
            acc.color = new Color(shade, shade, MathF.Min(1f, shade + 0.03f));
            // Raising the centre by a quarter of r against a vertical radius of 0.55 r puts each
            // underside near -0.3 r, so the puffs share a fairly level base.
            acc.Blob(0, At(x, r * 0.25f, z), new Vector3(r, r * 0.55f, r * 0.8f), 5, 9);
        }
        return acc.ToMesh($"Cloud {variant}", withColors: true);
    }

    Mesh Building(Vector3 size, System.Random rnd)
    {
        var acc = new MeshAcc(1);
        float shade = 0.75f + (float)rnd.NextDouble() * 0.25f;
        // Plain grey at night; otherwise green and blue are reduced a little for a warmer wall.
        acc.color = _look.night ? new Color(shade, shade, shade) : new Color(shade, shade * 0.97f, shade * 0.93f);
        // uvs in metres / 14: one texture repeat is four windows of 3.5 m.
        acc.Box(0, At(0, size.Y * 0.5f, 0), size, 14f, bottom: false);
        return acc.ToMesh("Building", withColors: true);
    }
}
