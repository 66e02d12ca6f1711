using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// An opponent's look: random body paint from <see cref="colorData"/>, a sticker and one of the rim
/// variants, dressed when the car starts. In a same-car race the first opponent draws one colour,
/// sticker and rim and every other opponent reuses them (<see cref="soloRaceColor"/> and its siblings).
/// A template without its own paint slots, stickers or rims gets a default set on start.
/// </summary>
public class AICustomization : Behaviour
{
    /// <summary>The shared look of a same-car race; −1 = not chosen yet.</summary>
    public static int soloRaceColor = -1, soloRaceSticker = -1, soloRaceTyre = -1;

    /// <summary>Body renderers; all receive the same material array.</summary>
    public MeshRenderer?[] BodyMesh = Array.Empty<MeshRenderer?>();
    /// <summary>Candidate body materials.</summary>
    public List<Material> mlist_BodyMaterials = new();
    public AICarColors? colorData;
    /// <summary>The material that shows the sticker.</summary>
    public Material? mat_Sticker;
    public List<Texture> mlist_Stickers = new();
    /// <summary>One per wheel; their children are the rim variants (same count and order under all four).</summary>
    public Transform? FRSet, FLSet, RLSet, RRSet;
    /// <summary>Working copy of the first body renderer's material slots (taken on start).</summary>
    public Material[] M_mat = Array.Empty<Material>();
    /// <summary>Slots that receive a random body material.</summary>
    public int[] _iBodyMatID = Array.Empty<int>();

    public override void Start()
    {
        DressDefaults();
        var first = BodyMesh.Length > 0 ? BodyMesh[0] : null;
        if (first != null) M_mat = first.materials;
        Set_Properties();
    }

    public override void Update()
    {
        if (DeveloperKeys.Enabled && Input.GetKeyDown(Key.S)) Set_Properties();
    }

    static bool SameCarRace => RaceManager.instance is { } rm && rm._raceType == RaceManager.RaceType.Samecarracing;

    /// <summary>Paints the body, puts the sticker on and shows one rim variant.</summary>
    public void Set_Properties()
    {
        bool same = SameCarRace;
        // Body materials.
        if (mlist_BodyMaterials.Count > 0)
            foreach (int s in _iBodyMatID)
                if (s >= 0 && s < M_mat.Length) M_mat[s] = mlist_BodyMaterials[Rng.Range(0, mlist_BodyMaterials.Count)];
        foreach (var r in BodyMesh) if (r != null && M_mat.Length > 0) r.sharedMaterials = (Material[])M_mat.Clone();

        // Indices.
        var colors = colorData?._colors ?? Array.Empty<Color>();
        int rimCount = FRSet != null ? FRSet.childCount : 0;
        if (same)
        {
            if (soloRaceColor == -1) soloRaceColor = Rng.Range(0, colors.Length);
            if (soloRaceSticker == -1) soloRaceSticker = Rng.Range(0, mlist_Stickers.Count);
            if (soloRaceTyre == -1) soloRaceTyre = Rng.Range(0, rimCount);
        }
        else
        {
            soloRaceColor = Rng.Range(0, colors.Length);
            soloRaceSticker = Rng.Range(0, mlist_Stickers.Count);
        }

        // Colour, on the listed materials themselves.
        if (colors.Length > 0)
            foreach (var m in mlist_BodyMaterials)
                if (m != null) m.SetColor(Material.ColorProperty, same ? colors[Math.Clamp(soloRaceColor, 0, colors.Length - 1)] : colors[Rng.Range(0, colors.Length)]);

        // Sticker.
        if (mat_Sticker != null && mlist_Stickers.Count > 0)
            mat_Sticker.mainTexture = mlist_Stickers[Math.Clamp(soloRaceSticker, 0, mlist_Stickers.Count - 1)];

        // Rims.
        if (rimCount > 0)
        {
            int t = same ? Math.Clamp(soloRaceTyre, 0, rimCount - 1) : Rng.Range(0, rimCount);
            foreach (var set in new[] { FRSet, FLSet, RRSet, RLSet })
            {
                if (set == null) continue;
                for (int i = 0; i < set.childCount; i++) set.GetChild(i).gameObject.SetActive(false);
                if (t < set.childCount) set.GetChild(t).gameObject.SetActive(true);
            }
        }
    }

    // ------------------------------------------------------------------ default dressing

    /// <summary>Fills what the template left empty: paint slot, colours, a sticker decal and three rim variants.</summary>
    public void DressDefaults()
    {
        var body = transform.Find("Body");
        if (BodyMesh.Length == 0 && body != null && body.GetComponent<MeshRenderer>() is { } r)
            BodyMesh = new MeshRenderer?[] { r };
        var first = BodyMesh.Length > 0 ? BodyMesh[0] : null;
        if (mlist_BodyMaterials.Count == 0 && first != null && first.sharedMaterials.Length > 0)
        {
            // This car's own paint, so that each opponent can wear its own colour.
            var paint = new Material(first.sharedMaterials[0]) { name = name + " Paint" };
            mlist_BodyMaterials.Add(paint);
            _iBodyMatID = new[] { 0 };
        }
        colorData ??= AiRoster.DefaultColors();
        if (mat_Sticker == null && body != null) AddStickerDecals(body);
        if (mlist_Stickers.Count == 0) mlist_Stickers.AddRange(StickerTextures);
        if (FRSet == null && FLSet == null && RLSet == null && RRSet == null) AddRimVariants();
    }

    void AddStickerDecals(Transform body)
    {
        var box = GetComponentInChildren<BoxCollider>(true);
        var size = box != null ? box.size : new Vector3(1.8f, 0.9f, 4.2f);
        var center = box != null ? box.center : new Vector3(0f, 0.8f, 0f);
        mat_Sticker = new Material("Sticker", Color.White, ShaderKind.Transparent) { name = name + " Sticker" };
        var decal = new GameObject("Sticker", body);
        decal.layer = gameObject.layer;
        float len = size.Z * 0.45f, high = size.Y * 0.42f;
        var quad = MeshBuilder.Quad(len, high);
        foreach (float side in new[] { -1f, 1f })
        {
            var s = new GameObject(side < 0f ? "Left" : "Right", decal.transform);
            s.layer = gameObject.layer;
            s.transform.localPosition = new Vector3(side * (size.X / 2f + 0.012f), center.Y, 0f);
            // The quad faces -Z; turn it to face outwards.
            s.transform.localRotation = Quat.Euler(0f, side < 0f ? 90f : -90f, 0f);
            s.AddComponent<MeshFilter>().sharedMesh = quad;
            s.AddComponent<MeshRenderer>().sharedMaterial = mat_Sticker;
        }
    }

    void AddRimVariants()
    {
        var wheels = transform.Find("Wheels");
        if (wheels == null) return;
        Transform? Set(string wheel)
        {
            var w = wheels.Find(wheel);
            if (w == null) return null;
            var set = new GameObject("Rims", w);
            set.layer = gameObject.layer;
            float radius = 0.36f, width = 0.25f;
            if (w.GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
            {
                var ext = mesh.bounds.extents;
                radius = MathF.Max(ext.Y, 0.1f);
                width = MathF.Max(ext.X * 2f, 0.05f);
            }
            float outward = wheel.EndsWith('L') ? -1f : 1f;
            for (int v = 0; v < RimLooks.Length; v++)
            {
                var rim = new GameObject("Rim" + v, set.transform);
                rim.layer = gameObject.layer;
                rim.transform.localPosition = new Vector3(outward * (width / 2f + 0.01f), 0f, 0f);
                rim.AddComponent<MeshFilter>().sharedMesh = RimMesh(v, radius);
                rim.AddComponent<MeshRenderer>().sharedMaterial = RimMaterial;
                rim.SetActive(v == 0);
            }
            return set.transform;
        }
        FRSet = Set("FR");
        FLSet = Set("FL");
        RLSet = Set("RL");
        RRSet = Set("RR");
    }

    static readonly (Color hub, Color spoke, int spokes)[] RimLooks =
    {
        (new Color(0.82f, 0.84f, 0.88f), new Color(0.6f, 0.62f, 0.66f), 5),
        (new Color(0.85f, 0.68f, 0.2f), new Color(0.55f, 0.4f, 0.08f), 6),
        (new Color(0.1f, 0.1f, 0.11f), new Color(0.85f, 0.15f, 0.1f), 3),
    };

    [StaticCache] static Material? _rimMaterial;
    static Material RimMaterial => _rimMaterial ??= new Material("Opponent Rims", Color.White) { specularColor = new Color(0.5f, 0.5f, 0.5f), shininess = 0.8f };

    static readonly Dictionary<(int, float), Mesh> RimMeshes = new();

    static Mesh RimMesh(int variant, float radius)
    {
        var key = (variant, MathF.Round(radius, 2));
        if (RimMeshes.TryGetValue(key, out var m)) return m;
        var (hub, spoke, spokes) = RimLooks[variant];
        var parts = new List<CombineInstance>
        {
            new(MeshBuilder.Cylinder(radius * 0.58f, 0.02f, 14, true, Axis.X, null, hub), Matrix4x4.Identity),
            new(MeshBuilder.Cylinder(radius * 0.16f, 0.04f, 8, true, Axis.X, null, spoke), Matrix4x4.Identity),
        };
        for (int i = 0; i < spokes; i++)
        {
            float a = MathF.Tau * i / spokes;
            var arm = MeshBuilder.Box(new Vector3(0.03f, radius * 0.5f, radius * 0.1f), new Vector3(0f, radius * 0.3f, 0f), spoke);
            parts.Add(new CombineInstance(arm, Matrix4x4.CreateRotationX(a)));
        }
        return RimMeshes[key] = MeshBuilder.Combine(parts);
    }

    [StaticCache] static List<Texture>? _stickers;

    /// <summary>The default sticker set: racing stripes, a chequer band, chevrons and a flash.</summary>
    public static IReadOnlyList<Texture> StickerTextures => _stickers ??= new List<Texture>
    {
        Named(new Texture2D(64, 32).Fill((u, v) => MathF.Abs(v - 0.5f) < 0.12f || MathF.Abs(v - 0.5f) is > 0.2f and < 0.26f ? Color.White : Clear)),
        Named(new Texture2D(64, 32).Fill((u, v) => MathF.Abs(v - 0.5f) < 0.25f ? (((int)(u * 16) + (int)(v * 8)) % 2 == 0 ? Color.Black : Color.White) : Clear)),
        Named(new Texture2D(64, 32).Fill((u, v) => Mathx.Repeat(u * 4f + MathF.Abs(v - 0.5f) * 2f, 1f) < 0.35f && MathF.Abs(v - 0.5f) < 0.3f ? new Color(1f, 0.85f, 0.1f) : Clear)),
        Named(new Texture2D(64, 32).Fill((u, v) => MathF.Abs(v - (0.25f + 0.5f * Mathx.Repeat(u * 3f, 1f))) < 0.08f ? new Color(0.1f, 0.8f, 1f) : Clear)),
    };

    static readonly Color Clear = new(1f, 1f, 1f, 0f);
    [StaticCache] static int _stickerCount;
    static Texture Named(Texture2D t) { t.name = "Sticker" + ++_stickerCount; return t; }

    public static void ResetStatics() { soloRaceColor = -1; soloRaceSticker = -1; soloRaceTyre = -1; }
}
