using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

// The scenery pieces' models and the textures they scroll: origins at the foot, +Z forward.
internal static partial class SetPieceModels
{
    static Material? _flame;
    static readonly Dictionary<string, Material> SignMaterials = new(StringComparer.Ordinal);

    static readonly Color Concrete = new(0.56f, 0.55f, 0.53f);
    static readonly Color Hazard = new(0.95f, 0.55f, 0.08f);

    /// <summary>A rough rock centred on its origin (it rolls about it), 1.3 m in radius.</summary>
    public static Mesh Boulder() => Cached("boulder", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.45f, 0.4f, 0.36f) };
        a.Blob(0, Matrix4x4.Identity, new Vector3(1.4f, 1.3f, 1.35f), 6, 10, d => 0.88f + 0.12f * MathF.Sin(d.X * 7f + d.Y * 5f) * MathF.Cos(d.Z * 6f));
        return a.ToMesh("Boulder", withColors: true);
    });

    /// <summary>A mine cart: a yellow steel tub on four wheels.</summary>
    public static Mesh Cart() => Cached("cart", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.92f, 0.66f, 0.12f) };
        a.Box(0, At(0, 1.05f, 0), new Vector3(1.6f, 1.1f, 2.4f));
        a.color = new Color(0.45f, 0.3f, 0.1f);
        a.Box(0, At(0, 1.62f, 0), new Vector3(1.7f, 0.1f, 2.5f));
        a.color = new Color(0.12f, 0.12f, 0.13f);
        foreach (var (x, z) in new[] { (-0.75f, -0.8f), (0.75f, -0.8f), (-0.75f, 0.8f), (0.75f, 0.8f) })
            a.Cylinder(0, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(x + 0.1f, 0.35f, z), 0.35f, 0.35f, 0.2f, 8);
        return a.ToMesh("Cart", withColors: true);
    });

    /// <summary>A concrete block with hazard stripes, <paramref name="width"/> across.</summary>
    public static Mesh Barrier(float width) => Cached($"barrier{width}", () =>
    {
        var a = new MeshAcc(1) { color = Concrete };
        a.Box(0, At(0, 0.6f, 0), new Vector3(width, 1.2f, 0.8f));
        int n = Math.Max(2, (int)(width / 0.8f));
        for (int i = 0; i < n; i += 2)
        {
            a.color = i % 4 == 0 ? Hazard : new Color(0.95f, 0.95f, 0.95f);
            float x = -width * 0.5f + width * (i + 0.5f) / n;
            a.Box(0, At(x, 0.75f, 0), new Vector3(width / n, 0.5f, 0.84f));
        }
        return a.ToMesh("Barrier", withColors: true);
    });

    public static Mesh Cone() => Cached("cone", () =>
    {
        var a = new MeshAcc(1) { color = new Color(1f, 0.38f, 0.05f) };
        a.Box(0, At(0, 0.025f, 0), new Vector3(0.5f, 0.05f, 0.5f));
        a.Cylinder(0, At(0, 0.05f, 0), 0.2f, 0.03f, 0.7f, 10, topColor: new Color(1f, 0.5f, 0.15f));
        a.color = Color.White;
        a.Cylinder(0, At(0, 0.35f, 0), 0.125f, 0.105f, 0.12f, 10, caps: false);
        return a.ToMesh("Cone", withColors: true);
    });

    /// <summary>A windmill's tower and nacelle; the rotor is its own mesh at <see cref="WindmillHub"/>.</summary>
    public static Mesh WindmillTower() => Cached("windmill", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.9f, 0.9f, 0.88f) };
        a.Cylinder(0, Matrix4x4.Identity, 1.4f, 0.8f, 16f, 10);
        a.color = new Color(0.75f, 0.75f, 0.73f);
        a.Box(0, At(0, 16.6f, 0.2f), new Vector3(1.6f, 1.4f, 3.2f));
        return a.ToMesh("Windmill", withColors: true);
    });

    public static readonly Vector3 WindmillHub = new(0f, 16.6f, 2f);

    /// <summary>Four blades in the rotor's XY plane; it turns about its own +Z.</summary>
    public static Mesh WindmillRotor() => Cached("windmillRotor", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.95f, 0.95f, 0.93f) };
        a.Cylinder(0, AlongZ(0, 0, -0.2f), 0.5f, 0.3f, 0.9f, 8);
        for (int i = 0; i < 4; i++)
        {
            var blade = Matrix4x4.CreateTranslation(0, 4.6f, 0) * Matrix4x4.CreateRotationZ(i * MathF.PI / 2f);
            a.color = i % 2 == 0 ? new Color(0.95f, 0.95f, 0.93f) : new Color(0.9f, 0.2f, 0.15f);
            a.Box(0, blade, new Vector3(0.9f, 8f, 0.15f));
        }
        return a.ToMesh("Windmill Rotor", withColors: true);
    });

    public static readonly Vector2 SignSize = new(6f, 2.4f);
    public const float SignHeight = 3f;

    /// <summary>Two posts under a sign panel.</summary>
    public static Mesh SignPosts() => Cached("signPosts", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.3f, 0.31f, 0.33f) };
        foreach (var x in new[] { -SignSize.X * 0.35f, SignSize.X * 0.35f })
            a.Box(0, At(x, (SignHeight + SignSize.Y) * 0.5f, -0.12f), new Vector3(0.2f, SignHeight + SignSize.Y, 0.2f));
        a.Box(0, At(0, SignHeight + SignSize.Y * 0.5f, -0.1f), new Vector3(SignSize.X + 0.3f, SignSize.Y + 0.3f, 0.12f));
        return a.ToMesh("Sign Posts", withColors: true);
    });

    /// <summary>
    /// The sign's face, v up and u across it from the looker's right to left on either side, so a picture
    /// pointing to −u points right and scrolls that way as the offset grows.
    /// </summary>
    public static Mesh SignPanel() => Cached("signPanel", () =>
    {
        var a = new MeshAcc(1);
        float w = SignSize.X * 0.5f, y0 = SignHeight, y1 = SignHeight + SignSize.Y, u = SignSize.X / SignSize.Y;
        Face(a, 0, new Vector3(-w, y0, 0), new Vector3(w, y0, 0), new Vector3(w, y1, 0), new Vector3(-w, y1, 0), Vec.Forward, new Vector2(u, 1f));
        Face(a, 0, new Vector3(w, y0, -0.17f), new Vector3(-w, y0, -0.17f), new Vector3(-w, y1, -0.17f), new Vector3(w, y1, -0.17f), -Vec.Forward, new Vector2(u, 1f));
        return a.ToMesh("Sign Panel");
    });

    /// <summary>The sign's own lit material (one per picture; the piece takes its own copy when it scrolls).</summary>
    public static Material SignMaterial(string texture)
    {
        if (SignMaterials.TryGetValue(texture, out var m)) return m;
        var tex = texture switch { "arrows" => SignArrows(), "stripes" => SignStripes(), _ => SignChevrons() };
        tex.name = "Sign " + texture;
        m = new Material("Sign " + texture, Color.White, ShaderKind.Unlit, tex);
        SignMaterials[texture] = m;
        return m;
    }

    /// <summary>Chevrons pointing to −u (the looker's right), yellow on black, tiling along u.</summary>
    static Texture2D SignChevrons() => new Texture2D(64, 64).Fill((u, v) =>
    {
        float p = u * 2f - MathF.Abs(v - 0.5f) * 1.4f;
        bool on = p - MathF.Floor(p) < 0.45f && v > 0.1f && v < 0.9f;
        return on ? new Color(1f, 0.85f, 0.1f) : new Color(0.06f, 0.06f, 0.07f);
    });

    /// <summary>Arrows pointing to −u, white on blue.</summary>
    static Texture2D SignArrows() => new Texture2D(64, 64).Fill((t, v) =>
    {
        float u = 1f - t;
        bool shaft = v > 0.4f && v < 0.6f && u > 0.1f && u < 0.6f;
        bool head = u >= 0.6f && u < 0.9f && MathF.Abs(v - 0.5f) < (0.9f - u) * 1.1f;
        return shaft || head ? Color.White : new Color(0.05f, 0.35f, 0.9f);
    });

    /// <summary>Diagonal red and white hazard bands.</summary>
    static Texture2D SignStripes() => new Texture2D(64, 64).Fill((u, v) =>
        (u + v) * 2f % 1f < 0.5f ? new Color(0.9f, 0.1f, 0.1f) : new Color(0.96f, 0.96f, 0.96f));

    /// <summary>A steel drum; the flames stand on its rim (<see cref="FireFlames"/>).</summary>
    public static Mesh FireBarrel() => Cached("fireBarrel", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.32f, 0.2f, 0.14f) };
        a.Cylinder(0, Matrix4x4.Identity, 0.42f, 0.42f, 0.95f, 12);
        a.color = new Color(0.2f, 0.13f, 0.1f);
        foreach (var y in new[] { 0.2f, 0.7f }) a.Cylinder(0, At(0, y, 0), 0.44f, 0.44f, 0.06f, 12, caps: false);
        return a.ToMesh("Fire Barrel", withColors: true);
    });

    /// <summary>Three crossed quads of flame over the barrel, the texture running up them.</summary>
    public static Mesh FireFlames() => Cached("fireFlames", () =>
    {
        var a = new MeshAcc(1);
        for (int i = 0; i < 3; i++)
        {
            float ang = i * MathF.PI / 3f;
            var across = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 0.45f;
            var facing = new Vector3(-MathF.Sin(ang), 0, MathF.Cos(ang));
            Vector3 b0 = new Vector3(0, 0.85f, 0) - across, b1 = new Vector3(0, 0.85f, 0) + across;
            Vector3 t1 = b1 + new Vector3(0, 1.3f, 0), t0 = b0 + new Vector3(0, 1.3f, 0);
            Face(a, 0, b0, b1, t1, t0, facing, Vector2.One);
            Face(a, 0, b0, b1, t1, t0, -facing, Vector2.One);
        }
        return a.ToMesh("Fire Flames");
    });

    /// <summary>Added onto what is behind, so the dark of the texture is see-through.</summary>
    public static Material Flame => _flame ??= new Material("Fire", Color.White, ShaderKind.Additive, FlameTexture());

    /// <summary>Tongues of flame rising from a bright base, tiling upwards so the picture can run.</summary>
    static Texture2D FlameTexture()
    {
        var t = new Texture2D(64, 128).Fill((u, v) =>
        {
            float x = u - 0.5f;
            float tongues = 0.5f + 0.5f * MathF.Sin(u * MathF.Tau * 3f + MathF.Sin(v * MathF.Tau * 2f) * 2f);
            float body = Mathx.Clamp01(1f - MathF.Abs(x) * (2.2f + v * 1.5f)) * (0.55f + 0.45f * tongues);
            float heat = Mathx.Clamp01(body * (1.2f - v * 0.5f) + 0.15f * MathF.Sin(v * MathF.Tau * 4f + u * 9f));
            return new Color(heat, heat * heat * 0.75f, heat * heat * heat * 0.3f);
        });
        t.name = "Flame";
        return t;
    }

    /// <summary>A lamp post, 4 m; its head (<see cref="LampHead"/>) lights up on its own.</summary>
    public static Mesh LampPost() => Cached("beaconPost", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.25f, 0.26f, 0.28f) };
        a.Cylinder(0, Matrix4x4.Identity, 0.12f, 0.08f, 4f, 6);
        a.Box(0, At(0, 4.05f, 0), new Vector3(0.5f, 0.12f, 0.5f));
        return a.ToMesh("Lamp Post", withColors: true);
    });

    public static Mesh LampHead() => Cached("beaconHead", () =>
    {
        var a = new MeshAcc(1) { color = Hazard };
        a.Blob(0, At(0, 4.35f, 0), new Vector3(0.3f, 0.3f, 0.3f), 4, 8);
        return a.ToMesh("Lamp Head", withColors: true);
    });

    /// <summary>A quad facing <paramref name="facing"/>, uvs from 0 to <paramref name="uvMax"/>.</summary>
    static void Face(MeshAcc a, int sub, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing, Vector2 uvMax)
    {
        Vector2 u0 = Vector2.Zero, u1 = new(uvMax.X, 0), u2 = uvMax, u3 = new(0, uvMax.Y);
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), facing) < 0f) { (p1, p3) = (p3, p1); (u1, u3) = (u3, u1); }
        a.QuadPoints(sub, p0, p1, p2, p3, u0, u1, u2, u3);
    }
}
