using System.Numerics;
using System.Text.Json.Nodes;
using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Cars;

/// <summary>
/// The traffic vehicle template "Trafficvehicles/Vehicle1": a plain delivery van that slides on one box
/// (it is pushed, not driven), with a few body paints, head and tail lamps that glow at night and two
/// 3D sounds.
/// <code>
/// Vehicle1 (root)   tag "Traffic", layer 19: Rigidbody, TraffivVehicle
///   Body            renderer: paint (slot 0, repainted per vehicle), details; TailLights
///   Collider        one box from the road to the roof
///   Wheels/FL FR RL RR   looks only
///   NightLights     glowing lamps and a pool of head light on the road (Nightmodeobj)
///   EngineSound, HornSound
/// </code>
/// </summary>
public static class TrafficVehicleFactory
{
    public const string Path = CreateTrafficVehicles.TemplatePath;

    /// <summary>The van's sizes: a little shorter and boxier than the garage's.</summary>
    public static readonly CarBody Body = new(CarShape.Van, 4.6f, 1.9f, 0.36f, 0.75f, 1.5f, -2.2f, 0.95f, 0.34f, 0.24f, 2.8f, 1.62f, 1);

    public const float Mass = 1600f;

    /// <summary>Delivery-van colours: white, cream, red, post-office yellow, blue, green, grey.</summary>
    static readonly Color[] PaintColors =
    {
        new(0.92f, 0.92f, 0.9f), new(0.9f, 0.84f, 0.68f), new(0.75f, 0.12f, 0.1f), new(0.95f, 0.75f, 0.1f),
        new(0.16f, 0.3f, 0.62f), new(0.18f, 0.45f, 0.26f), new(0.45f, 0.47f, 0.5f),
    };

    static Material[]? _paints;
    static Material? _details, _wheel, _tail, _lampGlow, _tailGlow, _beam;

    /// <summary>The candidate body paints (shared by every traffic vehicle).</summary>
    public static Material[] Paints => _paints ??= PaintColors.Select((c, i) => new Material("Traffic Paint " + (i + 1), c)
        { specularColor = new Color(0.4f, 0.4f, 0.4f), shininess = 0.6f, reflectColor = new Color(0.08f, 0.08f, 0.1f) }).ToArray();

    static Material Details => _details ??= new Material("Traffic Details", Color.White) { specularColor = new Color(0.3f, 0.3f, 0.3f), shininess = 0.5f };
    static Material Wheel => _wheel ??= new Material("Traffic Wheel", Color.White);
    static Material Tail => _tail ??= new Material("Traffic Tail Lights", new Color(0.6f, 0.05f, 0.04f)) { emissionColor = new Color(0.25f, 0.01f, 0.01f) };
    static Material LampGlow => _lampGlow ??= new Material("Traffic Head Lamp Glow", new Color(1f, 0.95f, 0.8f), ShaderKind.Unlit);
    static Material TailGlow => _tailGlow ??= new Material("Traffic Tail Lamp Glow", new Color(1f, 0.12f, 0.08f), ShaderKind.Unlit);
    static Material Beam => _beam ??= new Material("Traffic Head Light", new Color(0.55f, 0.5f, 0.38f), ShaderKind.Additive, Texture2D.SoftCircle(64, 0.05f));

    public static void Register()
    {
        NameLayer("Traffic", CreateTrafficVehicles.TrafficLayer);
        NameLayer("OncomingTraffic", CreateTrafficVehicles.OncomingTrafficLayer);
        Resources.RegisterTemplate(Path, Build);
        RunReport.AddSection("traffic", Report);
    }

    /// <summary>Every live traffic vehicle: its way, whether it still drives, how far along its lane, how often it was knocked.</summary>
    public static JsonNode Report()
    {
        var list = new JsonArray();
        foreach (var v in GameObject.FindObjectsOfType<TraffivVehicle>())
            list.Add(new JsonObject
            {
                ["lane"] = v.Pathcontainer ? v.Pathcontainer!.name : null,
                ["direction"] = v.Currentvehicledirection.ToString(),
                ["driving"] = v.Movenow,
                ["point"] = v.Indexnumber,
                ["points"] = v.Allwaypoints.Count,
                ["knocks"] = v.Knocks,
            });
        return list;
    }

    static void NameLayer(string name, int index)
    {
        try { Layers.Define(name, index); }
        catch (InvalidOperationException e) { Log.Warning($"Traffic layer \"{name}\" not named: {e.Message}"); }
    }

    public static GameObject Build()
    {
        var b = Body;
        int layer = CreateTrafficVehicles.TrafficLayer;
        var root = new GameObject("Vehicle1") { tag = "Traffic", layer = layer };
        GameObject Child(string name, Transform parent, Vector3 local = default)
        {
            var go = new GameObject(name, parent) { tag = "Traffic", layer = layer };
            go.transform.localPosition = local;
            return go;
        }

        var (meshes, _, _) = CarMeshes.Body(b);
        var body = Child("Body", root.transform);
        body.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Combine(new[]
        {
            new CombineInstance(meshes[CarMeshes.Paint], Matrix4x4.Identity),
            new CombineInstance(meshes[CarMeshes.Details], Matrix4x4.Identity),
        }, mergeSubMeshes: false);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.sharedMaterials = new[] { Paints[0], Details };
        var tail = Child("TailLights", body.transform);
        tail.AddComponent<MeshFilter>().sharedMesh = meshes[CarMeshes.TailLights];
        tail.AddComponent<MeshRenderer>().sharedMaterial = Tail;

        // It slides rather than rolls: one box from the road to the roof, so it rests on its own bottom.
        float top = b.Clearance + b.BodyHeight + b.CabinHeight;
        var box = Child("Collider", root.transform).AddComponent<BoxCollider>();
        box.size = new Vector3(b.Width, top - 0.02f, b.Length);
        box.center = new Vector3(0f, 0.02f + (top - 0.02f) * 0.5f, 0f);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.angularDrag = 0.5f;
        rb.centerOfMass = new Vector3(0f, b.Clearance + b.BodyHeight * 0.3f, 0f);

        var wheels = Child("Wheels", root.transform);
        var wheelMesh = CarMeshes.Wheel(b.WheelRadius, b.WheelWidth, new Color(0.6f, 0.62f, 0.65f));
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("RL", -1f, -1f), ("RR", 1f, -1f) })
        {
            var w = Child(name, wheels.transform, new Vector3(x * b.Track / 2f, b.WheelRadius, z * b.Wheelbase / 2f));
            w.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            w.AddComponent<MeshRenderer>().sharedMaterial = Wheel;
        }

        var night = NightLights(Child("NightLights", root.transform), b);

        var engine = Sound(Child("EngineSound", root.transform), "EngineLoop", 0.45f, 4f, 50f);
        engine.pitch = 0.75f;
        var horn = Sound(Child("HornSound", root.transform), "CarHorn", 0.6f, 6f, 90f);

        var v = root.AddComponent<TraffivVehicle>();
        v.Vehiclerigidbody = rb;
        v.Vehiclebodymat = bodyRenderer;
        v.Allcoloredmaterials = Paints;
        v.Nightmodeobj = night;
        v.Enginesound = engine;
        v.Hornsound = horn;
        return root;
    }

    /// <summary>Lamps that glow whatever the light, and a soft pool of head light on the road ahead.</summary>
    static GameObject NightLights(GameObject lights, CarBody b)
    {
        float front = b.Length / 2f, rear = -b.Length / 2f, y = b.Clearance + b.BodyHeight * 0.6f;
        var parts = new List<CombineInstance>();
        var tails = new List<CombineInstance>();
        foreach (float s in new[] { -1f, 1f })
        {
            parts.Add(new CombineInstance(MeshBuilder.Box(new Vector3(b.Width * 0.22f, b.BodyHeight * 0.22f, 0.05f)), Matrix4x4.CreateTranslation(s * b.Width * 0.34f, y, front + 0.02f)));
            tails.Add(new CombineInstance(MeshBuilder.Box(new Vector3(b.Width * 0.24f, b.BodyHeight * 0.2f, 0.05f)), Matrix4x4.CreateTranslation(s * b.Width * 0.33f, y + 0.02f, rear - 0.02f)));
        }
        var lamps = new GameObject("HeadLamps", lights.transform) { tag = lights.tag, layer = lights.layer };
        lamps.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Combine(parts);
        lamps.AddComponent<MeshRenderer>().sharedMaterial = LampGlow;
        var tailLamps = new GameObject("TailLamps", lights.transform) { tag = lights.tag, layer = lights.layer };
        tailLamps.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Combine(tails);
        tailLamps.AddComponent<MeshRenderer>().sharedMaterial = TailGlow;
        var beam = new GameObject("HeadLightPool", lights.transform) { tag = lights.tag, layer = lights.layer };
        beam.transform.localPosition = new Vector3(0f, 0.06f, front + 5f);
        beam.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(new Vector2(5f, 9f));
        beam.AddComponent<MeshRenderer>().sharedMaterial = Beam;
        return lights;
    }

    static AudioSource Sound(GameObject go, string clip, float volume, float min, float max)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = ClipSynth.Get(clip);
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.minDistance = min;
        s.maxDistance = max;
        // The engine and horn go quiet with the game's mute switch like every other sound.
        go.AddComponent<MuteFollower>();
        return s;
    }
}
