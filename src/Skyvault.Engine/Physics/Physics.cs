using System.Numerics;

namespace Skyvault.Engine;

// Layers the physics layer names (Core/Layers.cs has the fixed ones: 0 Default, 2 Ignore Raycast, 5 UI):
//    8  "IgnoreCollision"  collides with nothing but "Ground": debris, ghost cars and effects that should
//                          only rest on the road and pass through everything else.
//    9  "Ground"           roads, terrain and ramps.
// Every other pair of layers collides until IgnoreLayerCollision says otherwise.

/// <summary>Queries and settings of the physics world (the current <see cref="PhysicsSystem"/>).</summary>
public static class Physics
{
    /// <summary>Everything but the "Ignore Raycast" layer: what queries look at unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    static Physics() => EnsureLayers();

    // Level code names these layers before anything touches physics: define them as the engine loads.
#pragma warning disable CA2255 // the engine is this game's own library, loaded once per process
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void DefineLayersOnLoad() => EnsureLayers();
#pragma warning restore CA2255

    /// <summary>The "IgnoreCollision" layer's number.</summary>
    public static int IgnoreCollisionLayer { get; private set; } = 8;
    /// <summary>The "Ground" layer's number.</summary>
    public static int GroundLayer { get; private set; } = 9;

    internal static void EnsureLayers()
    {
        IgnoreCollisionLayer = Define("IgnoreCollision", 8);
        GroundLayer = Define("Ground", 9);

        static int Define(string name, int index)
        {
            try { return Layers.Define(name, index); }
            catch (InvalidOperationException e)
            {
                Log.Warning($"Physics layer \"{name}\" not defined: {e.Message}");
                return index;
            }
        }
    }

    static PhysicsSystem Sys => World.GetSystem<PhysicsSystem>();

    public static Vector3 gravity { get => Sys.gravity; set => Sys.gravity = value; }

    /// <summary>Whether queries hit triggers by default (off).</summary>
    public static bool queriesHitTriggers { get => Sys.queriesHitTriggers; set => Sys.queriesHitTriggers = value; }

    // ---------- what collides with what ----------

    /// <summary>Makes two layers pass through each other (or collide again). Applies from the next step, to touching pairs too.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Sys.SetLayerCollision(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        return !Sys.LayersCollide(layer1, layer2);
    }

    /// <summary>Makes two particular colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        Sys.SetPairIgnored(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => Sys.PairIgnored(collider1, collider2);

    // ---------- ray casts ----------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction, null);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    /// <summary>A ray cast that passes through the colliders of one rigidbody (a car's own chassis, for its wheel rays).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Rigidbody? ignore, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction, null);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    /// <summary>Every collider along the ray (the nearest hit of each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    // ---------- sphere casts and overlaps ----------

    /// <summary>Sweeps a sphere along the direction; colliders it starts inside are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Rigidbody? ignore, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);

    /// <summary>The colliders touching or inside a sphere (each once).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);
}
