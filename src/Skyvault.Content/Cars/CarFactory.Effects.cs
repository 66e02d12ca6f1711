using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Cars;

// The lights, windscreen and sand spray of a car template. Six cars are drawn at once under software GL, so
// what is only sometimes seen costs nothing while it is off: glow sprites are disabled renderers, the head
// lights inactive objects, the sand spray an inactive particle system. Always drawn: the player's windscreen.
public static partial class CarFactory
{
    static readonly Color GlassTint = new(0.12f, 0.18f, 0.26f);
    static Material? _glass, _brokenGlass, _glow, _beam, _flare;
    static Material GlassMaterial => _glass ??= new Material("Car Glass", GlassTint) { specularColor = new Color(0.6f, 0.6f, 0.62f), shininess = 0.85f, reflectColor = new Color(0.16f, 0.18f, 0.22f) };
    static Material BrokenGlassMaterial => _brokenGlass ??= new Material("Car Broken Glass", Color.White, ShaderKind.Lit, CarMeshes.BrokenGlassTexture()) { specularColor = new Color(0.3f, 0.3f, 0.32f), shininess = 0.6f };
    /// <summary>Glow sprites: additive; the sprite brings its picture and colour.</summary>
    static Material GlowMaterial => _glow ??= new Material("Car Light Glow", Color.White, ShaderKind.Additive);
    static Material BeamMaterial => _beam ??= new Material("Head Light Beam", new Color(0.7f, 0.66f, 0.52f), ShaderKind.Additive, CarMeshes.BeamTexture());
    static Material FlareMaterial => _flare ??= new Material("Head Light Flare", new Color(1f, 0.95f, 0.8f), ShaderKind.Additive, CarMeshes.FlareTexture());

    static readonly Color BrakeGlow = new(1f, 0.16f, 0.1f, 1f);
    static readonly Color ReverseGlow = new(0.95f, 0.95f, 1f, 0.8f);

    static GameObject Part(string name, Transform parent, Vector3 local = default, bool active = true)
    {
        var go = new GameObject(name, parent) { tag = parent.gameObject.tag };
        go.layer = parent.gameObject.layer;
        go.transform.localPosition = local;
        if (!active) go.SetActive(false);
        return go;
    }

    static void AddEffects(GameObject root, GameObject body, GameObject lights, Mesh[] meshes, CarEntry entry, CarController car)
    {
        var b = entry.Body;
        bool player = entry.Role == CarRole.Player;
        var (head, tail) = CarMeshes.Lamps(b);

        // Tail, brake and reverse lights.
        var tailRenderer = lights.GetComponent<MeshRenderer>()!;
        var lamps = lights.AddComponent<LightsNew>();
        lamps.lightRenderer = tailRenderer;
        var mid = tail.Aggregate(Vector3.Zero, (s, v) => s + v) / tail.Length;
        float spacing = tail.Length > 1 ? MathF.Abs(tail[^1].X - tail[0].X) : 0f;
        var (brakeTex, brakeSize) = CarMeshes.LampGlow(spacing, 0.42f);
        lamps.brakeImgs.Add(Glow("BrakeGlow", body.transform, mid + new Vector3(0, 0, -0.08f), brakeTex, brakeSize, BrakeGlow));
        var (revTex, revSize) = CarMeshes.LampGlow(0f, 0.2f);
        foreach (var at in tail)
            lamps.reverseImgs.Add(Glow("ReverseGlow", body.transform, new Vector3(at.X * 0.72f, at.Y - 0.04f, at.Z - 0.07f), revTex, revSize, ReverseGlow));
        lights.AddComponent<ReverseLightSwitch>();

        // Head lights, off until a night level switches them on: the lamps' flares, and the pool they throw ahead.
        var flares = Part("HeadLightFlares", body.transform, active: false);
        flares.AddComponent<MeshFilter>().sharedMesh = CarMeshes.HeadLightFlares(b);
        flares.AddComponent<MeshRenderer>().sharedMaterial = FlareMaterial;
        var beam = Part("HeadLightBeam", body.transform, active: false);
        beam.AddComponent<MeshFilter>().sharedMesh = CarMeshes.HeadLightBeam(b);
        beam.AddComponent<MeshRenderer>().sharedMaterial = BeamMaterial;
        lamps.HeadLights_obj.Add(flares);
        lamps.HeadLights_obj.Add(beam);

        if (!player) return;

        // The windscreen, apart so it can break (open cars have none to break).
        var fx = root.AddComponent<Playercareffects>();
        fx.Glassmat = GlassMaterial;
        fx.Glassbreakmat = BrokenGlassMaterial;
        if (meshes[CarMeshes.Windscreen].vertexCount > 0)
        {
            var screen = Part("Windscreen", body.transform);
            screen.AddComponent<MeshFilter>().sharedMesh = meshes[CarMeshes.Windscreen];
            fx.Glassrenderer = screen.AddComponent<MeshRenderer>();
            fx.Glassrenderer.sharedMaterial = GlassMaterial;
        }

        // Sand thrown up behind the rear wheels once the car has been on desert ground.
        var sprayGo = Part("SandSpray", root.transform, new Vector3(0f, 0.15f, -b.Wheelbase / 2f - b.WheelRadius * 0.6f), active: false);
        var spray = SandSpray(sprayGo, b.Track);
        var sand = root.AddComponent<SandParticles>();
        sand.sandParticles.Add(spray);
    }

    /// <summary>
    /// Wheel set <paramref name="style"/> (<see cref="CarMeshes.StyledWheel"/>) sized for player car
    /// <paramref name="carNumber"/>: an inactive object "WheelSet" + style whose children are FL, RL, FR, RR.
    /// </summary>
    public static GameObject WheelSet(int carNumber, int style, Transform? parent = null)
    {
        var entry = CarRoster.Player[Math.Clamp(carNumber, 1, CarRoster.Player.Length) - 1];
        var b = entry.Body;
        var mesh = CarMeshes.StyledWheel(b.WheelRadius, b.WheelWidth, entry.Rim ?? new Color(0.75f, 0.77f, 0.8f), style);
        var set = new GameObject("WheelSet" + style, parent);
        set.layer = VehicleLayers.Vehicle;
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("RL", -1f, -1f), ("FR", 1f, 1f), ("RR", 1f, -1f) })
        {
            var w = Part(name, set.transform, new Vector3(x * b.Track / 2f, b.WheelRadius, z * b.Wheelbase / 2f));
            w.AddComponent<MeshFilter>().sharedMesh = mesh;
            w.AddComponent<MeshRenderer>().sharedMaterial = WheelMaterial;
        }
        set.SetActive(false);
        return set;
    }

    static SpriteRenderer Glow(string name, Transform parent, Vector3 at, Texture2D texture, Vector2 size, Color color)
    {
        var go = Part(name, parent, at);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sharedMaterial = GlowMaterial;
        sr.texture = texture;
        sr.size = size;
        sr.color = color;
        sr.enabled = false;
        return sr;
    }

    /// <summary>Sand puffs thrown back and up from both rear wheels, only while the car moves (per metre driven).</summary>
    static ParticleSystem SandSpray(GameObject go, float track)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.material = ParticlePresets.SoftMaterial;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.startLifetime = new MinMax(0.6f, 1.1f);
        ps.startSpeed = new MinMax(1.5f, 3.5f);
        ps.startSize = new MinMax(0.35f, 0.7f);
        ps.startColor = new MinMaxColor(new Color(0.86f, 0.68f, 0.45f, 0.7f), new Color(0.74f, 0.55f, 0.34f, 0.6f));
        ps.gravityModifier = 0.35f;
        ps.drag = 1.2f;
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.axis = Vector3.Normalize(new Vector3(0f, 0.6f, -1f));
        ps.shape.boxSize = new Vector3(track + 0.2f, 0.1f, 0.3f);
        ps.shape.randomizeDirection = 25f;
        ps.emission.rateOverTime = 0f;
        ps.emission.rateOverDistance = 1.6f;
        ps.maxParticles = 90;
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0f)), (0.12f, Color.White), (1f, new Color(1, 1, 1, 0f)));
        ps.sizeOverLifetime = FloatCurve.Linear(0.7f, 2.4f);
        ps.Stop(clear: true);
        return ps;
    }
}

/// <summary>The template's binding of the reverse lights: on while the car backs up, off when it stops backing up.</summary>
public sealed class ReverseLightSwitch : Behaviour
{
    [NotCopied] CarController? _car;
    [NotCopied] LightsNew? _lights;
    [NotCopied] bool _on;

    public override void Start()
    {
        _car = GetComponentInParent<CarController>();
        _lights = GetComponent<LightsNew>();
    }

    public override void Update()
    {
        if (_car == null || _lights == null || _car.reversing == _on) return;
        _on = _car.reversing;
        if (_on) _lights.ReverseLightsOn();
        else _lights.ReverseLightsOff();
    }
}
