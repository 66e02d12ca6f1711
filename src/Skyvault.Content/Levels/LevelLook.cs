/*
 * Turns the theme, colours and sun strength of a LevelData into a fixed set of materials. The
 * constructor does the work in one pass: it picks colours, then asks Tex for a texture under a
 * text key, and Tex calls a painter only when that key is new. The painters at the end compute
 * each pixel from its u and v alone, with no input from the level beyond their arguments.
 * Materials belong to one LevelLook, while the texture cache is static and outlives it. A change
 * to a cached texture therefore shows in other levels that use the same key.
 */
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// The materials of one built level, made from its theme and its colours. Few materials on purpose:
/// the static batcher merges per material, so every extra material is extra draw calls. Textures are
/// made in code once per process and shared.
/// </summary>
internal sealed class LevelLook
{
    /// <summary>
    /// Guarded by the lock in Tex. Entries are not removed, so the cache grows with each new
    /// combination of colours and lanes.
    /// </summary>
    static readonly Dictionary<string, Texture2D> TextureCache = new(StringComparer.Ordinal);

    /// <summary>
    /// The key alone decides what comes back: on a hit, make is not called, so its colours are
    /// ignored. A new input that alters the pixels therefore has to go into the key as well.
    /// </summary>
    static Texture2D Tex(string key, Func<Texture2D> make)
    {
        // The lock is held while make runs, so two threads asking for one key cannot both paint
        // it. If make throws, nothing is stored and the next call tries again.
        lock (TextureCache)
        {
            if (TextureCache.TryGetValue(key, out var t)) return t;
            t = make();
            t.name = key;
            TextureCache[key] = t;
            return t;
        }
    }

    /// <summary>
    /// Both branches of the terrain test and each theme fill these fields, so none stays null after
    /// construction. Keep that when adding one, because the compiler does not insist on it.
    /// </summary>
    public readonly Material road, roadWet, roadSnow, kerb, shoulder, roadSide, terrain, water, rail, railPost, wall, ramp, paint, checker,
        bark, foliage, rock, cactus, mesa, building, lampPole, lampHead, lightPool, billboard, billboardFrame, cloud, cloudSea,
        crate, barrel, cone, boostPad, nitro, bannerPost;

    /// <summary>A night level: windows, lamp heads and adverts glow.</summary>
    public readonly bool night;

    /// <summary>Whether a level is set at night: its sun (the moon, then) below half strength. A city by day is day.</summary>
    public static bool IsNight(LevelData d) => d.environment.sunIntensity < 0.5f;

    /// <summary>
    /// Terrain, clouds and the road colour are optional in the data, and each has a fallback below.
    /// An unknown theme is no error either; it takes the default arm of each switch.
    /// </summary>
    public LevelLook(LevelData d)
    {
        var env = d.environment;
        string theme = d.theme;
        // Set before the materials, because the building, lamp head and billboard choices below
        // read it.
        night = IsNight(d);

        var (asphalt, asphaltDark, line) = theme switch
        {
            "canyon" => (new Color(0.40f, 0.36f, 0.33f), new Color(0.30f, 0.27f, 0.25f), new Color(0.98f, 0.95f, 0.85f)),
            "snow" => (new Color(0.30f, 0.31f, 0.34f), new Color(0.21f, 0.22f, 0.25f), new Color(0.97f, 0.97f, 1f)),
            "city" => (new Color(0.22f, 0.22f, 0.24f), new Color(0.15f, 0.15f, 0.17f), new Color(1f, 0.86f, 0.35f)),
            "sky" => (new Color(0.30f, 0.33f, 0.42f), new Color(0.22f, 0.25f, 0.33f), new Color(0.55f, 0.95f, 1f)),
            _ => (new Color(0.34f, 0.34f, 0.35f), new Color(0.25f, 0.25f, 0.26f), new Color(0.98f, 0.98f, 0.98f)),
        };
        // A colour given by the level replaces the theme's asphalt but keeps its line colour. The
        // dark shade is 25% of the way to black, so a channel of 0.40 becomes 0.30.
        if (d.road.color is { } rc) { asphalt = rc; asphaltDark = Color.Lerp(rc, Color.Black, 0.25f); }
        int lanes = d.road.lanes;
        // Has to come before the wet and snowy versions, which reuse its mainTexture and so keep
        // the same lane markings.
        road = new Material("Road", Color.White, ShaderKind.Lit,
            Tex($"road-{lanes}-{asphalt.ToHexRGB()}-{line.ToHexRGB()}", () => Texture2D.RoadMarkings(256, lanes, asphalt, asphaltDark, line)));
        road.specularColor = new Color(0.08f, 0.08f, 0.08f);
        // Weather versions of the road: darker and glossy when wet, pale with packed snow.
        roadWet = new Material("Road Wet", new Color(0.72f, 0.74f, 0.78f), ShaderKind.Lit, road.mainTexture)
            { specularColor = new Color(0.45f, 0.45f, 0.5f), shininess = 0.85f, reflectColor = new Color(0.18f, 0.2f, 0.25f) };
        // A white tint cannot brighten the asphalt texture, so the pale look comes from the
        // emission added on top.
        roadSnow = new Material("Road Snow", Color.White, ShaderKind.Lit, road.mainTexture)
            { specularColor = new Color(0.12f, 0.12f, 0.14f), emissionColor = new Color(0.16f, 0.17f, 0.2f) };

        // kerbA differs between the two pairs, so it is enough to tell them apart in the key.
        var (kerbA, kerbB) = theme == "sky" ? (new Color(0.15f, 0.45f, 0.95f), Color.White) : (new Color(0.85f, 0.1f, 0.08f), new Color(0.97f, 0.97f, 0.97f));
        kerb = new Material("Kerb", Color.White, ShaderKind.Lit, Tex($"kerb-{kerbA.ToHexRGB()}", () => Texture2D.Stripes(8, 64, 2, 0.5f, kerbB, kerbA, alongV: true)));

        var (sh1, sh2) = theme switch
        {
            "canyon" => (new Color(0.78f, 0.6f, 0.4f), new Color(0.66f, 0.48f, 0.3f)),
            "snow" => (new Color(0.9f, 0.92f, 0.96f), new Color(0.75f, 0.8f, 0.88f)),
            "city" => (new Color(0.55f, 0.55f, 0.56f), new Color(0.45f, 0.45f, 0.47f)),
            "sky" => (new Color(0.85f, 0.88f, 0.95f), new Color(0.7f, 0.75f, 0.85f)),
            _ => (new Color(0.52f, 0.47f, 0.36f), new Color(0.40f, 0.38f, 0.28f)),
        };
        // Only sh1 goes into the key. It is different in each theme, so sh2 follows from it.
        shoulder = new Material("Shoulder", Color.White, ShaderKind.Lit, Tex($"shoulder-{sh1.ToHexRGB()}", () => Texture2D.Noise(64, sh1, sh2, 6f, 3, 11, 1.4f)));
        var sideColor = theme == "sky" ? new Color(0.75f, 0.8f, 0.92f) : new Color(0.55f, 0.54f, 0.52f);
        roadSide = new Material("Road Side", Color.White, ShaderKind.Lit, Tex($"concrete-{sideColor.ToHexRGB()}", () => Texture2D.Noise(64, sideColor, Color.Lerp(sideColor, Color.Black, 0.2f), 8f, 3, 5)));

        if (d.terrain is { } t)
        {
            // Scale and contrast depend only on the texture name, which is part of the key below,
            // so they need no place of their own there.
            var (scale, contrast) = t.texture switch { "sand" => (10f, 1.2f), "snow" => (6f, 0.8f), "concrete" => (16f, 0.7f), "dirt" => (12f, 1.5f), _ => (14f, 1.6f) };
            terrain = new Material("Terrain", Color.White, ShaderKind.Lit,
                Tex($"terrain-{t.texture}-{t.color.ToHexRGB()}-{t.color2.ToHexRGB()}", () => Texture2D.Noise(128, t.color, t.color2, scale, 4, 3, contrast)));
            if (t.texture == "snow") terrain.specularColor = new Color(0.15f, 0.15f, 0.18f);
            water = new Material("Water", t.waterColor) { specularColor = new Color(0.5f, 0.5f, 0.5f), shininess = 0.8f, reflectColor = new Color(0.25f, 0.3f, 0.35f) };
        }
        else
        {
            // Without terrain data both materials still exist as plain colours, so code that reads
            // them needs no null check.
            terrain = new Material("Terrain", Color.Gray);
            water = new Material("Water", Color.Blue);
        }

        rail = new Material("Guard Rail", new Color(0.78f, 0.8f, 0.82f)) { specularColor = new Color(0.5f, 0.5f, 0.5f), shininess = 0.6f };
        railPost = new Material("Rail Post", new Color(0.42f, 0.43f, 0.45f));
        var (wallA, wallB) = theme switch
        {
            "city" => (new Color(0.92f, 0.92f, 0.9f), new Color(0.85f, 0.15f, 0.12f)),
            "sky" => (new Color(0.96f, 0.97f, 1f), new Color(0.2f, 0.55f, 1f)),
            _ => (new Color(0.72f, 0.71f, 0.68f), new Color(0.62f, 0.61f, 0.58f)),
        };
        // The striped and the noisy wall use different key prefixes. The stripes are keyed by
        // wallB, which separates city red from sky blue.
        wall = theme is "city" or "sky"
            ? new Material("Wall", Color.White, ShaderKind.Lit, Tex($"wall-stripes-{wallB.ToHexRGB()}", () => Texture2D.Stripes(64, 8, 2, 0.5f, wallA, wallB, alongV: true)))
            : new Material("Wall", Color.White, ShaderKind.Lit, Tex($"wall-{wallA.ToHexRGB()}", () => Texture2D.Noise(64, wallA, wallB, 10f, 3, 9)));

        var (rampA, rampB) = theme == "sky" ? (new Color(1f, 0.25f, 0.7f), new Color(0.98f, 0.98f, 1f)) : (new Color(1f, 0.78f, 0.05f), new Color(0.08f, 0.08f, 0.08f));
        ramp = new Material("Ramp", Color.White, ShaderKind.Lit, Tex($"chevrons-{rampA.ToHexRGB()}", () => Chevrons(rampA, rampB)));
        paint = new Material("Paint", new Color(0.95f, 0.95f, 0.95f));
        checker = new Material("Checker", Color.White, ShaderKind.Lit, Tex("checker", () => Checker()));
        bannerPost = new Material("Banner Post", theme == "sky" ? new Color(0.2f, 0.55f, 1f) : new Color(0.85f, 0.1f, 0.1f));

        bark = new Material("Bark", new Color(0.42f, 0.3f, 0.2f));
        // A fixed key with no colours is enough here, since these pixels are the same in each
        // level.
        foliage = new Material("Foliage", Color.White, ShaderKind.Lit, Tex("foliage", () => Texture2D.Noise(64, new Color(0.8f, 0.86f, 0.8f), Color.White, 12f, 3, 21, 1.6f)));
        rock = new Material("Rock", Color.White, ShaderKind.Lit, Tex("rock", () => Texture2D.Noise(64, new Color(0.62f, 0.6f, 0.58f), new Color(0.45f, 0.44f, 0.43f), 10f, 4, 31, 1.4f)));
        cactus = new Material("Cactus", new Color(0.3f, 0.52f, 0.25f));
        mesa = new Material("Mesa", Color.White, ShaderKind.Lit, Tex("mesa", () => Texture2D.Noise(64, new Color(0.95f, 0.92f, 0.9f), new Color(0.8f, 0.75f, 0.72f), 8f, 3, 41, 1.2f)));

        // By night the windows glow: the facade is drawn unlit with the lit windows in the texture.
        building = night
            ? new Material("Building Lit", Color.White, ShaderKind.Unlit, Tex("windows-night", () => Windows(true)))
            : new Material("Building", Color.White, ShaderKind.Lit, Tex("windows-day", () => Windows(false)));
        lampPole = new Material("Lamp Pole", new Color(0.32f, 0.33f, 0.36f)) { specularColor = new Color(0.3f, 0.3f, 0.3f) };
        lampHead = night ? new Material("Lamp Head", new Color(1f, 0.92f, 0.7f), ShaderKind.Unlit) : new Material("Lamp Head", new Color(0.8f, 0.8f, 0.75f));
        lightPool = new Material("Light Pool", new Color(0.8f, 0.62f, 0.32f), ShaderKind.Additive, Tex("soft-circle", () => Texture2D.SoftCircle(64, 0.05f)));
        // Day and night share one texture and differ only in shader, unlike the buildings, whose
        // two textures need two keys.
        billboard = new Material("Billboard", Color.White, night ? ShaderKind.Unlit : ShaderKind.Lit, Tex("billboards", Billboards));
        billboardFrame = new Material("Billboard Frame", new Color(0.25f, 0.26f, 0.28f));
        cloud = new Material("Cloud", new Color(0.97f, 0.98f, 1f)) { emissionColor = new Color(0.25f, 0.25f, 0.28f) };
        // May be null. Both colour parts of the key are then empty, giving "cloud-sea--", and the
        // noise falls back to gray and white.
        var cs = d.clouds;
        cloudSea = new Material("Cloud Sea", Color.White, ShaderKind.Unlit,
            Tex($"cloud-sea-{cs?.color.ToHexRGB()}-{cs?.color2.ToHexRGB()}", () => Texture2D.Noise(128, cs?.color2 ?? Color.Gray, cs?.color ?? Color.White, 5f, 5, 51, 1.5f)));

        crate = new Material("Crate", Color.White, ShaderKind.Lit, Tex("crate", Crate));
        barrel = new Material("Barrel", Color.White, ShaderKind.Lit, Tex("barrel", () => Texture2D.Stripes(8, 64, 3, 0.5f, new Color(0.95f, 0.95f, 0.95f), new Color(0.9f, 0.3f, 0.05f), alongV: true)));
        cone = new Material("Cone", new Color(1f, 0.45f, 0.05f));
        boostPad = new Material("Boost Pad", Color.White, ShaderKind.Unlit, Tex("boost-arrows", Arrows));
        nitro = new Material("Nitro", new Color(0.2f, 0.75f, 1f), ShaderKind.Unlit);
    }

    static Texture2D Checker()
    {
        var t = Texture2D.Checker(64, 8, Color.White, new Color(0.05f, 0.05f, 0.05f));
        // Point filtering keeps the squares sharp. It is set before Tex stores the texture, so
        // later users get it too.
        t.filterMode = FilterMode.Point;
        return t;
    }

    /// <summary>Chevrons pointing up the ramp (v runs along it), two colours, with edge bands.</summary>
    static Texture2D Chevrons(Color a, Color b) => new Texture2D(64, 64).Fill((u, v) =>
    {
        // Three whole periods along v, so the pattern joins up if the texture repeats. The second
        // term bends the bands: at the sides it is 0.8, which shifts a band by 0.8 / 3, about 0.27
        // of v.
        float p = v * 3f - MathF.Abs(u - 0.5f) * 1.6f;
        bool edge = u < 0.06f || u > 0.94f;
        // Floor, not %, because p can be negative: -0.8 gives 0.2 here, while % would leave -0.8
        // and always pass the test.
        return edge || p - MathF.Floor(p) < 0.5f ? a : b;
    });

    /// <summary>Four floors of four windows; by night some of them are lit.</summary>
    static Texture2D Windows(bool night)
    {
        // The fixed seed gives the same lit windows each time the texture is painted.
        var rnd = new System.Random(77);
        var lit = new bool[16];
        for (int i = 0; i < lit.Length; i++) lit[i] = rnd.NextDouble() < 0.55;
        var wallC = night ? new Color(0.13f, 0.13f, 0.16f) : new Color(0.78f, 0.75f, 0.7f);
        var glass = night ? new Color(0.08f, 0.1f, 0.16f) : new Color(0.32f, 0.42f, 0.55f);
        var glow = new Color(1f, 0.85f, 0.5f);
        return new Texture2D(128, 128).Fill((u, v) =>
        {
            // Splits the facade into cells and a position within the cell. For u = 0.6, v = 0.35:
            // cx = 2, fx = 0.4, cy = 1, fy = 0.4, which is glass, and its lit index is 1 * 4 + 2 =
            // 6.
            int cx = (int)(u * 4), cy = (int)(v * 4);
            float fx = u * 4 - cx, fy = v * 4 - cy;
            bool window = fx > 0.18f && fx < 0.82f && fy > 0.25f && fy < 0.8f;
            // Also protects the lookup below: at u or v of exactly 1 the cell number would be 4,
            // but fx or fy is then 0, so wall is returned first.
            if (!window) return wallC;
            if (night && lit[cy * 4 + cx]) return Color.Lerp(glow, Color.White, fy * 0.3f);
            return Color.Lerp(glass, Color.White, fy * 0.15f);
        });
    }

    /// <summary>Four made-up adverts in the quadrants of one texture.</summary>
    static Texture2D Billboards() => new Texture2D(256, 128).Fill((u, v) =>
    {
        // For u = 0.7, v = 0.3 this is quadrant 1, and the local position below is x = 0.4, y =
        // 0.6.
        int q = (u < 0.5f ? 0 : 1) + (v < 0.5f ? 0 : 2);
        float x = (u * 2f) % 1f, y = (v * 2f) % 1f;
        // Each quadrant is 128 by 64 pixels, so 0.03 across and 0.06 up give a border of equal
        // width.
        if (x < 0.03f || x > 0.97f || y < 0.06f || y > 0.94f) return new Color(0.95f, 0.95f, 0.95f);
        switch (q)
        {
            case 0:
            {
                var bg = Color.Lerp(new Color(0.9f, 0.2f, 0.15f), new Color(1f, 0.6f, 0.1f), y);
                // The 0.25 halves the y distance, which makes the disc round on a panel twice as
                // wide as high. It ends at x = 0.48, clear of the bars that start at 0.55.
                float d = MathF.Sqrt((x - 0.3f) * (x - 0.3f) + (y - 0.5f) * (y - 0.5f) * 0.25f);
                return d < 0.18f ? Color.White : x > 0.55f && x < 0.9f && (int)(y * 6) % 2 == 0 ? new Color(1f, 0.95f, 0.8f) : bg;
            }
            case 1:
            {
                var bg = Color.Lerp(new Color(0.1f, 0.3f, 0.8f), new Color(0.2f, 0.8f, 0.95f), x);
                // The wave's edge moves between y = 0.3 and 0.7, with nearly two waves across the
                // panel.
                return y < 0.5f + 0.2f * MathF.Sin(x * 12f) ? bg : Color.Lerp(bg, Color.White, 0.7f);
            }
            case 2:
            {
                // A setting sun over the sea.
                var bg = Color.Lerp(new Color(1f, 0.55f, 0.2f), new Color(0.55f, 0.15f, 0.45f), y);
                // Tested before the sun, so the sea covers the part of the disc below y = 0.35.
                if (y < 0.35f) return (int)(y * 30f) % 2 == 0 ? new Color(0.15f, 0.2f, 0.5f) : new Color(0.25f, 0.35f, 0.7f);
                float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) * 4f + (y - 0.38f) * (y - 0.38f));
                return d < 0.3f ? new Color(1f, 0.9f, 0.4f) : bg;
            }
            default:
            {
                var bg = Color.Lerp(new Color(0.2f, 0.7f, 0.3f), new Color(0.1f, 0.4f, 0.2f), y);
                // A diamond reaching 0.22 to each side in x and 0.44 in y, so its tips just touch
                // the border at 0.06 and 0.94.
                return MathF.Abs(x - 0.5f) + MathF.Abs((y - 0.5f) * 0.5f) < 0.22f ? Color.White : bg;
            }
        }
    });

    static Texture2D Crate() => new Texture2D(64, 64).Fill((u, v) =>
    {
        // The last test adds a diagonal plank where u and v are nearly equal.
        bool frame = u < 0.1f || u > 0.9f || v < 0.1f || v > 0.9f || MathF.Abs(u - v) < 0.07f;
        // Maps the sine from -1..1 to 0..1 for the Lerp. The inner sine bends the grain lines
        // along u.
        float grain = 0.5f + 0.5f * MathF.Sin(v * 60f + MathF.Sin(u * 9f) * 2f);
        var wood = Color.Lerp(new Color(0.62f, 0.44f, 0.24f), new Color(0.52f, 0.36f, 0.19f), grain);
        return frame ? Color.Lerp(wood, Color.Black, 0.25f) : wood;
    });

    static Texture2D Arrows() => new Texture2D(64, 64).Fill((u, v) =>
    {
        // Same scheme as Chevrons, with two periods along v; p can drop to -0.6, hence Floor
        // again.
        float p = v * 2f - MathF.Abs(u - 0.5f) * 1.2f;
        // The u limits leave a plain blue strip on both sides, and 0.45 makes the arrows slightly
        // narrower than the gaps.
        bool arrow = p - MathF.Floor(p) < 0.45f && u > 0.12f && u < 0.88f;
        return arrow ? new Color(1f, 0.95f, 0.3f) : new Color(0.1f, 0.45f, 1f);
    });
}
