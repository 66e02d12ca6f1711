/*
 * Turns a roster entry into a complete car object tree: meshes and materials, one box collider,
 * rigid body, tuned controller, wheels, exhausts and camera mounts. Build runs top to bottom, and
 * later steps lean on earlier ones: children take their parent's tag, and AddEffects needs the
 * finished body and lights. Player cars end with CarVariables holding their upgrade indexes, the
 * others with an AIDriver. PoliceLightBar works at run time on the two materials that Build gives
 * a police car's bar.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Cars;

/// <summary>
/// Builds a car template from its roster entry:
/// <code>
/// PlayerCar3 (root)   tag Player/Opponent, layer Vehicle: Rigidbody, CarController, CarVariables | AIDriver
///   Body              renderer: paint, details; Lights (tail lights, LightsNew); LightBar (police);
///                     BrakeGlow, ReverseGlow x2 (sprites, off); HeadLightFlares, HeadLightBeam (inactive);
///                     Windscreen (player cars: Playercareffects swaps its glass)
///   SandSpray         player cars: particles, inactive until SandParticles starts them
///   Colliders         tag Player/AI
///     BodyCollider    one box round the body
///   Wheels/FL FR RL RR
///   Exhausts/Exhaust0..  flame particles (off)
///   CameraMounts/Hood Wheel
/// </code>
/// </summary>
public static partial class CarFactory
{
    /// <summary>
    /// Created on first use and then shared by every car built, so changing a property on one of
    /// these changes it on all of them. Paint and light bar materials are instead made anew in each
    /// Build.
    /// </summary>
    static Material? _details, _wheel, _tail;
    static Material DetailsMaterial => _details ??= new Material("Car Details", Color.White) { specularColor = new Color(0.35f, 0.35f, 0.35f), shininess = 0.6f };
    static Material WheelMaterial => _wheel ??= new Material("Car Wheel", Color.White) { specularColor = new Color(0.2f, 0.2f, 0.2f), shininess = 0.5f };
    // Unlit: the lamps' red (vertex colour) shows as the brake-light tint makes it, by day and by night.
    static Material TailMaterial => _tail ??= new Material("Car Tail Lights", new Color(0.5f, 0.5f, 0.5f), ShaderKind.Unlit);

    /// <summary>
    /// Returns a new tree on each call. A player entry must be named "PlayerCar" plus a number,
    /// because the tail of the name is parsed near the end.
    /// </summary>
    public static GameObject Build(CarEntry entry)
    {
        var b = entry.Body;
        bool player = entry.Role == CarRole.Player;
        int layer = VehicleLayers.Vehicle;
        string rootTag = player ? "Player" : "Opponent";
        string colliderTag = player ? "Player" : "AI";

        var root = new GameObject(entry.Name) { tag = rootTag };
        root.layer = layer;
        // The tag is read from the parent at creation, so a parent must have its final tag before
        // its children are made.
        GameObject Child(string name, Transform parent, Vector3 local = default)
        {
            var go = new GameObject(name, parent) { tag = parent.gameObject.tag };
            go.layer = layer;
            go.transform.localPosition = local;
            return go;
        }

        // Looks.
        var (meshes, tips, barPos) = CarMeshes.Body(b, entry.Role == CarRole.Police, windscreenApart: player);
        var paint = new Material(entry.Name + " Paint", entry.Paint) { specularColor = new Color(0.55f, 0.55f, 0.55f), shininess = 0.75f, reflectColor = new Color(0.12f, 0.12f, 0.14f) };
        var body = Child("Body", root.transform);
        // Keeping the submeshes apart leaves paint as 0 and details as 1, the order in which the
        // renderer's two materials are listed below.
        body.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Combine(new[]
        {
            new CombineInstance(meshes[CarMeshes.Paint], Matrix4x4.Identity),
            new CombineInstance(meshes[CarMeshes.Details], Matrix4x4.Identity),
        }, mergeSubMeshes: false);
        body.AddComponent<MeshRenderer>().sharedMaterials = new[] { paint, DetailsMaterial };
        var lights = Child("Lights", body.transform);
        lights.AddComponent<MeshFilter>().sharedMesh = meshes[CarMeshes.TailLights];
        lights.AddComponent<MeshRenderer>().sharedMaterial = TailMaterial;
        if (entry.Role == CarRole.Police)
        {
            var bar = Child("LightBar", body.transform, barPos);
            bar.AddComponent<MeshFilter>().sharedMesh = CarMeshes.LightBar(b.Width * 0.7f);
            // Red must come first and there must be exactly two: PoliceLightBar addresses them by
            // index and does nothing with any other count.
            bar.AddComponent<MeshRenderer>().sharedMaterials = new[]
            {
                new Material(entry.Name + " Light Red", new Color(0.7f, 0.05f, 0.05f)),
                new Material(entry.Name + " Light Blue", new Color(0.05f, 0.15f, 0.8f)),
            };
            bar.AddComponent<PoliceLightBar>();
        }

        // One box for the body and the lower half of the cabin (one collider: each trigger is entered once).
        var colliders = Child("Colliders", root.transform);
        // Retagged before BodyCollider is created, so that the box inherits it: on an opponent the
        // root says "Opponent" and the collider "AI".
        colliders.tag = colliderTag;
        var boxGo = Child("BodyCollider", colliders.transform);
        var box = boxGo.AddComponent<BoxCollider>();
        bool open = b.Shape is CarShape.Formula or CarShape.Buggy;
        // Open cars get a fixed 0.15 above the body instead of a share of the cabin. With a body
        // height of 0.6 and a cabin of 0.5, a closed car's box is 0.6 + 0.3 = 0.9 high, an open
        // one's 0.75.
        float boxHeight = b.BodyHeight + (open ? 0.15f : b.CabinHeight * 0.6f);
        float boxWidth = b.Shape == CarShape.Formula ? 1.1f : b.Width;
        box.size = new Vector3(boxWidth, boxHeight, b.Length);
        // Puts the underside of the box at Clearance: with clearance 0.2 and height 0.9 the centre
        // is at 0.65 and the box spans 0.2 to 1.1.
        box.center = new Vector3(0f, b.Clearance + boxHeight / 2f, 0f);

        // Physics.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = entry.Mass;
        rb.angularDrag = 0.05f;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // Low in the body, at 30% of its height, which makes the car harder to roll over; the 0.05
        // shifts it slightly towards the front axle.
        rb.centerOfMass = new Vector3(0f, b.Clearance + b.BodyHeight * 0.3f, 0.05f);

        var car = root.AddComponent<CarController>();
        car.inputSource = player ? CarInputSource.Player : CarInputSource.AI;
        car.grip = entry.Grip;
        car.steerAngle = entry.SteerLow;
        car.wheelRadius = b.WheelRadius;
        car.suspensionDistance = entry.Suspension;
        car.suspensionFrequency = entry.SuspensionHz;
        var vars = player ? root.AddComponent<CarVariables>() : null;
        // Cloned so that changes to this car's table don't reach the roster entry. It has to
        // happen before the table is read below.
        if (vars is not null && entry.SpeedTable is { } own) vars.maxSpeed = (int[])own.Clone();
        // Tables holds positions, not values, in the order speed, steering, engine, brake, down
        // force: t[0] = 2 makes maxspeed the third entry of the speed table. An index beyond its
        // table throws. Entries without Tables, and all non-player cars, take the plain roster
        // numbers.
        if (vars is not null && entry.Tables is { } t)
        {
            var tables = vars;
            int[] speeds = tables.maxSpeed;
            car.maxspeed = speeds[t[0]];
            car.highspeedsteerAngle = tables.maxSteerAngle[t[1]];
            car.engineTorque = tables.maxEngineTorque[t[2]];
            car.brakeTorque = tables.maxBrakeTorque[t[3]];
            car.downForce = tables.maxDownForce[t[4]];
        }
        else
        {
            car.maxspeed = entry.TopSpeed;
            car.highspeedsteerAngle = entry.SteerHigh;
            car.engineTorque = entry.Torque;
            car.brakeTorque = entry.Brake;
            car.downForce = entry.DownForce;
        }

        // Wheels hang so that at rest their centres are one radius above the road.
        float omega = MathF.Tau * entry.SuspensionHz;
        // How far a spring of this frequency sinks under the car's weight, g / ω². At 1.5 Hz, ω is
        // about 9.42 and the squeeze about 0.11. The frequency must not be zero, or the result is
        // infinite.
        float restSqueeze = 9.81f / (omega * omega);
        // With radius 0.34, suspension 0.25 and squeeze 0.11 the mount is at 0.48; the spring at
        // rest is 0.14 long, which puts the wheel centre at 0.34, one radius up.
        float mountY = b.WheelRadius + entry.Suspension - restSqueeze;
        var wheelsGo = Child("Wheels", root.transform);
        var wheelMesh = CarMeshes.Wheel(b.WheelRadius, b.WheelWidth, entry.Rim ?? new Color(0.75f, 0.77f, 0.8f));
        var wheels = new List<CarWheel>();
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("RL", -1f, -1f), ("RR", 1f, -1f) })
        {
            var mount = new Vector3(x * b.Track / 2f, mountY, z * b.Wheelbase / 2f);
            var w = Child(name, wheelsGo.transform, mount - Vec.Up * restSqueeze);
            w.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            w.AddComponent<MeshRenderer>().sharedMaterial = WheelMaterial;
            // The sign of z tells the axle: front wheels steer, rear wheels are always driven, and
            // front wheels are driven only with AllWheelDrive.
            wheels.Add(new CarWheel { name = name, mount = mount, steers = z > 0f, driven = entry.AllWheelDrive || z < 0f, model = w.transform });
        }
        car.wheels = wheels.ToArray();

        var exhaustsGo = Child("Exhausts", root.transform);
        for (int i = 0; i < tips.Length; i++)
        {
            var e = Child("Exhaust" + i, exhaustsGo.transform, tips[i]);
            var flame = ParticlePresets.Flame(e, play: false);
            // Switched off as well as not played, so that the flame doesn't start by itself when
            // the object wakes.
            flame.playOnAwake = false;
            var exhaust = e.AddComponent<Exhaust>();
            exhaust.flame = flame;
            car.exhausts.Add(exhaust);
        }

        var mounts = Child("CameraMounts", root.transform);
        float cabinTop = b.Clearance + b.BodyHeight + b.CabinHeight;
        // A Formula car's view sits 0.4 above the body. On the others it is 35% of the cabin
        // height below the roof, so 0.175 down for a cabin of 0.5, and 0.2 behind the cabin's
        // front.
        Child("Hood", mounts.transform, b.Shape == CarShape.Formula
            ? new Vector3(0f, b.Clearance + b.BodyHeight + 0.4f, 0.2f)
            : new Vector3(0f, cabinTop - b.CabinHeight * 0.35f, b.CabinFront - 0.2f));
        Child("Wheel", mounts.transform, new Vector3(b.Track / 2f + 0.35f, b.WheelRadius * 1.3f, b.Wheelbase / 2f - 0.9f));

        // Has to follow the creation of Lights and its MeshRenderer, which it looks up and hands
        // to LightsNew.
        AddEffects(root, body, lights, meshes, entry, car);

        if (vars is not null)
        {
            // "PlayerCar12" gives 12 and so index 11; a name without a number at its end throws
            // here.
            int number = int.Parse(entry.Name["PlayerCar".Length..]);
            vars.currentCarIndex = number - 1;
            // Records the same positions that set the controller above, so the two orders must be
            // changed together. Down force fills two fields from ix[4].
            if (entry.Tables is { } ix)
                vars.receivedIndexFromUpgrade = new CarVariables.Values
                {
                    maxSpeed_Index = ix[0], maxSteerAngle_Index = ix[1], maxEngineTorque_Index = ix[2],
                    maxBrakeTorque_Index = ix[3], downForce_Index = ix[4], downForce_IndexT = ix[4],
                };
        }
        else
        {
            var ai = root.AddComponent<AIDriver>();
            ai.corneringSpeedFactor = entry.Cornering;
            ai.lineOffset = entry.LineOffset;
            ai.maximumSpeed = entry.Role == CarRole.Police ? 280f : 260f;
        }
        return root;
    }
}

/// <summary>Flashes a police car's light bar: red and blue halves in turn.</summary>
public sealed class PoliceLightBar : Behaviour
{
    /// <summary>
    /// Length of one full red and blue cycle, in the units of Time.time.
    /// </summary>
    public float period = 0.5f;
    [NotCopied] Material[]? _halves;

    /// <summary>
    /// Stays null if the object has no MeshRenderer, and Update then returns at once.
    /// </summary>
    public override void Start() => _halves = GetComponent<MeshRenderer>()?.sharedMaterials;

    public override void Update()
    {
        if (_halves is not { Length: 2 }) return;
        // With a period of 0.5, time 10.1 repeats to 0.1, below 0.25, so red is lit; time 10.3
        // repeats to 0.3, so blue is. Reading the common clock keeps bars of equal period in step.
        bool red = Mathx.Repeat(Time.time, period) < period * 0.5f;
        _halves[0].emissionColor = red ? new Color(1f, 0.1f, 0.05f) : Color.Black;
        _halves[1].emissionColor = red ? Color.Black : new Color(0.1f, 0.3f, 1f);
    }
}
