using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Cars;

// Lamps, glows, glass and wheel sets of the cars. Everything that is only sometimes seen (glows, the head-light
// beam, the broken glass) is its own small mesh or texture, so a car pays for it only while it shows.
public static partial class CarMeshes
{
    /// <summary>Vertex colour of the tail lamps: the lamp material's tint dims or brightens it.</summary>
    static readonly Color TailRed = new(1f, 0.1f, 0.07f);

    static readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);

    static Texture2D Tex(string key, Func<Texture2D> make)
    {
        lock (Textures)
        {
            if (Textures.TryGetValue(key, out var t)) return t;
            t = make();
            t.name = key;
            Textures[key] = t;
            return t;
        }
    }

    /// <summary>Centres of the head lamps and the tail lamps, on their outer faces, in the car's frame.</summary>
    public static (Vector3[] Head, Vector3[] Tail) Lamps(CarBody b)
    {
        float w = b.Width, y0 = b.Clearance, h = b.BodyHeight, front = b.Length / 2f, rear = -b.Length / 2f;
        return b.Shape switch
        {
            CarShape.Formula => (new[] { new Vector3(0, y0 + h * 0.45f, front - 0.02f) }, new[] { new Vector3(0, y0 + 0.25f, rear + 0.02f) }),
            CarShape.Buggy => (new[] { -1f, 1f }.Select(s => new Vector3(s * w * 0.25f, y0 + h - 0.05f, front - 0.3f)).ToArray(),
                               new[] { -1f, 1f }.Select(s => new Vector3(s * w * 0.3f, y0 + h * 0.7f, rear + b.Length * 0.1f - 0.02f)).ToArray()),
            _ => (new[] { -1f, 1f }.Select(s => new Vector3(s * w * 0.34f, y0 + h * 0.6f, front - 0.01f)).ToArray(),
                  new[] { -1f, 1f }.Select(s => new Vector3(s * w * 0.33f, y0 + h * 0.62f, rear + 0.01f)).ToArray()),
        };
    }

    /// <summary>
    /// One picture for the glow of a row of lamps <paramref name="spacing"/> metres apart (0: a single lamp),
    /// each glow <paramref name="radius"/> metres: two soft spots in one sprite, so a pair of brake lights is one draw.
    /// </summary>
    public static (Texture2D Texture, Vector2 Size) LampGlow(float spacing, float radius)
    {
        float width = spacing + 2f * radius;
        float u0 = radius / width;
        int key = (int)MathF.Round(u0 * 64f);
        var tex = Tex("lamp-glow-" + key, () =>
        {
            float c = key / 64f;
            int px = spacing <= 0f ? 32 : Math.Clamp((int)MathF.Round(32f / (2f * c)), 32, 256);
            var t = new Texture2D(px, 32).Fill((u, v) =>
            {
                float du = MathF.Min(MathF.Abs(u - c), MathF.Abs(u - (1f - c))) / c;
                float dv = (v - 0.5f) * 2f;
                float d = MathF.Sqrt(du * du + dv * dv);
                float a = Mathx.Clamp01(1f - d);
                return new Color(1f, 1f, 1f, a * a * (0.6f + 0.4f * a));
            });
            t.wrapMode = TextureWrapMode.Clamp;
            return t;
        });
        return (tex, new Vector2(width, 2f * radius));
    }

    /// <summary>The flares of the head lamps: a soft square facing forward in front of each lamp (one mesh for all).</summary>
    public static Mesh HeadLightFlares(CarBody b)
    {
        float size = MathF.Min(0.7f, b.Width * 0.32f);
        var parts = Lamps(b).Head.Select(at => new CombineInstance(MeshBuilder.Quad(size, size),
            Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0, 0.05f)))).ToList();
        var m = MeshBuilder.Combine(parts);
        m.name = "Head Light Flares";
        return m;
    }

    /// <summary>The pool the head lights throw on the road ahead: a widening strip from the bumper, bright near, fading far.</summary>
    public static Mesh HeadLightBeam(CarBody b, float reach = 16f)
    {
        float z0 = b.Length / 2f + 0.2f, z1 = z0 + reach, y = 0.04f;
        float w0 = b.Width * 0.45f, w1 = b.Width * 1.5f;
        var m = new Mesh("Head Light Beam")
        {
            vertices = new[] { new Vector3(-w0, y, z0), new Vector3(w0, y, z0), new Vector3(-w1, y, z1), new Vector3(w1, y, z1) },
            normals = new[] { Vec.Up, Vec.Up, Vec.Up, Vec.Up },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
            triangles = new[] { 0, 2, 3, 0, 3, 1 },
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Light on the road: soft at the sides, strongest a little ahead of the bumper, gone at the far end.</summary>
    public static Texture2D BeamTexture() => Tex("head-light-beam", () =>
    {
        var t = new Texture2D(32, 64).Fill((u, v) =>
        {
            float across = 1f - MathF.Pow(MathF.Abs(u - 0.5f) * 2f, 2.5f);
            float along = MathF.Min(1f, v * 6f) * MathF.Pow(1f - v, 1.6f);
            return new Color(1f, 1f, 1f, Mathx.Clamp01(across * along));
        });
        t.wrapMode = TextureWrapMode.Clamp;
        return t;
    });

    /// <summary>A soft round spot (head-light flares).</summary>
    public static Texture2D FlareTexture() => Tex("head-light-flare", () =>
    {
        var t = Texture2D.SoftCircle(32, 0.25f);
        t.wrapMode = TextureWrapMode.Clamp;
        return t;
    });

    /// <summary>
    /// A shattered windscreen: tinted glass with pale cracks running out from an impact low on the driver's side,
    /// crossed by broken rings round it.
    /// </summary>
    public static Texture2D BrokenGlassTexture() => Tex("broken-glass", () =>
    {
        const int Rays = 13;
        var rng = new System.Random(31);
        var angles = Enumerable.Range(0, Rays).Select(i => (i + (float)rng.NextDouble() * 0.7f) / Rays * MathF.Tau).ToArray();
        var bends = Enumerable.Range(0, Rays).Select(_ => ((float)rng.NextDouble() - 0.5f) * 0.5f).ToArray();
        var rings = new[] { 0.07f, 0.16f, 0.27f, 0.41f };
        var glass = new Color(0.13f, 0.19f, 0.27f);
        var crack = new Color(0.82f, 0.86f, 0.9f);
        var centre = new Vector2(0.32f, 0.42f);
        var t = new Texture2D(128, 128).Fill((u, v) =>
        {
            var d = new Vector2(u, v) - centre;
            float r = d.Length();
            float a = MathF.Atan2(d.Y, d.X);
            float line = 0f;
            for (int i = 0; i < Rays; i++)
            {
                float ray = angles[i] + bends[i] * r;                 // each crack wanders a little as it runs out
                float da = MathF.Abs(Mathx.Repeat(a - ray + MathF.PI, MathF.Tau) - MathF.PI);
                float dist = da * r;
                line = MathF.Max(line, 1f - dist / 0.006f);
            }
            for (int j = 0; j < rings.Length; j++)
            {
                float wobble = rings[j] * (1f + 0.12f * MathF.Sin(a * (5 + j) + j));
                float gap = MathF.Sin(a * (3 + 2 * j) + j * 1.7f);       // rings break off between the rays
                if (gap > -0.2f) line = MathF.Max(line, 1f - MathF.Abs(r - wobble) / 0.005f);
            }
            float crush = Mathx.Clamp01(1f - r / 0.05f);                 // the impact itself is white powder
            float k = Mathx.Clamp01(MathF.Max(line, crush));
            return Color.Lerp(glass, crack, k * 0.9f);
        });
        return t;
    });

    /// <summary>How many wheel sets there are to choose from; a chosen number beyond them goes round again.</summary>
    public const int WheelStyles = 6;

    /// <summary>
    /// Wheel set <paramref name="style"/>: 0 is the car's own (its rim colour, four spokes); the others change
    /// the rim colour and the spoke count.
    /// </summary>
    public static Mesh StyledWheel(float radius, float width, Color ownRim, int style)
    {
        style = ((style % WheelStyles) + WheelStyles) % WheelStyles;
        if (style == 0)
        {
            var own = Wheel(radius, width, ownRim);
            own.name = "Wheel Style 0";
            return own;
        }
        var (rim, bars, spokeColor) = style switch
        {
            1 => (new Color(0.85f, 0.68f, 0.2f), 3, new Color(0.55f, 0.42f, 0.1f)),   // gold, six spokes
            2 => (new Color(0.1f, 0.1f, 0.11f), 2, new Color(0.85f, 0.15f, 0.1f)),    // black with red spokes
            3 => (new Color(0.92f, 0.93f, 0.95f), 4, new Color(0.6f, 0.62f, 0.66f)),  // bright chrome, eight spokes
            4 => (new Color(0.8f, 0.1f, 0.08f), 2, Trim),                             // red
            _ => (new Color(0.55f, 0.38f, 0.22f), 3, Trim),                           // bronze, six spokes
        };
        var parts = new List<CombineInstance>
        {
            new(MeshBuilder.Cylinder(radius, width, 14, true, Axis.X, null, new Color(0.07f, 0.07f, 0.08f)), Matrix4x4.Identity),
            new(MeshBuilder.Cylinder(radius * 0.64f, width * 1.04f, 10, true, Axis.X, null, rim), Matrix4x4.Identity),
        };
        for (int i = 0; i < bars; i++)
            parts.Add(new(MeshBuilder.Box(new Vector3(width * 1.08f, radius * 1.18f, radius * 0.13f), null, spokeColor),
                Matrix4x4.CreateRotationX(MathF.PI * i / bars)));
        var m = MeshBuilder.Combine(parts);
        m.name = "Wheel Style " + style;
        return m;
    }
}
