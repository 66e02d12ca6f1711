using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Swaps a renderer's materials for the level's weather: wet in rain, snowy in snow.</summary>
public class ChangeMaterialForThemeModes : Behaviour
{
    /// <summary>Editing aid: seeds the three lists from the renderer's current materials once.</summary>
    public bool GetMatertial;
    public List<Material>? Default, Snow, Rain;

    [NotCopied] bool _applied;

    public override void Start() => Apply();

    /// <summary>
    /// Puts on the list of the level's weather. A missing or empty list means no swap: the renderer keeps
    /// what it has. Runs once; the level's batcher calls it before merging so the merged meshes carry it.
    /// </summary>
    public void Apply()
    {
        if (_applied) return;
        var level = Leveldata_Ingame.Instance;
        if (level == null) return;
        _applied = true;
        var list = level._natureeffect switch
        {
            Leveldata_Ingame.NatureEffects.rainFall => Rain,
            Leveldata_Ingame.NatureEffects.snowFall => Snow,
            _ => Default,
        };
        if (list is not { Count: > 0 } || GetComponent<MeshRenderer>() is not { } r) return;
        r.sharedMaterials = list.ToArray();
    }

    public override void Update()
    {
        if (!GetMatertial) return;
        GetMatertial = false;
        if (GetComponent<MeshRenderer>() is not { } r || Default is { Count: > 0 }) return;
        Default = r.sharedMaterials.ToList();
        Snow = r.sharedMaterials.ToList();
        Rain = r.sharedMaterials.ToList();
    }
}

/// <summary>
/// A trigger at a tunnel mouth: the player's car crossing it switches the falling rain or snow (and the
/// helicopter's spotlight) off, the next crossing on again.
/// </summary>
public class StopRainAtTunnel : Behaviour
{
    /// <summary>Whether the weather shows; every level setup sets it back to true when it wakes.</summary>
    public static bool isActive = true;

    /// <summary>
    /// One flip per crossing, handed to the helicopter's spotlight and to the weather alike: flipping once for
    /// each would cancel out in a level with both, and the rain would keep falling inside the tunnel.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var heli = Helicopterscript.instance;
        var level = Leveldata_Ingame.Instance;
        bool weather = level != null && Leveldata_Ingame.GetRainAndSnowInfo();
        if (heli == null && !weather) return;
        isActive = !isActive;
        heli?.CheckFocusLight(isActive);
        if (weather) level!.StopRainAndFallRain(isActive);
    }

    public static void ResetStatics() { isActive = true; }
}

/// <summary>A trigger that starts a sign animation when the player's car enters it.</summary>
public class TunnelObj : Behaviour
{
    /// <summary>The animation; entering the trigger sets its enabled flag to <see cref="canAnim"/>.</summary>
    public Behaviour? Obj;
    public bool canAnim = true;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && Obj != null) Obj.enabled = canAnim;
    }
}

/// <summary>The camera paths of the level's theme intro: one parent per path, its children the points.</summary>
public class Themeintroset : Behaviour
{
    static Themeintroset? _obj;
    public static Themeintroset? Obj { get => _obj ? _obj : null; set => _obj = value; }

    public List<Transform> Themepaths = new();
    /// <summary>Seconds per path.</summary>
    public List<float> Themeintrotimervalues = new() { 5f, 5f, 5f };

    public override void Awake()
    {
        Obj = this;
        if (Themeintrotimervalues.Count == 0) Themeintrotimervalues.AddRange(new[] { 5f, 5f, 5f });
    }

    public override void OnDestroy() { if (_obj == this) _obj = null; }

    public static void ResetStatics() { _obj = null; }
}
