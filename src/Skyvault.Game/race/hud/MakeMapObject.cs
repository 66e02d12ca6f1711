using Skyvault.Engine;
using Skyvault.Platform.Widgets;

namespace Skyvault.Game;

/// <summary>
/// Puts its object on the level's minimap: registers it with the minimap controller when it starts,
/// and takes it off again when disabled or destroyed.
/// </summary>
public class MakeMapObject : Behaviour
{
    /// <summary>The icon to copy onto the map; the map's own icon for the object's tag when not set.</summary>
    public Image? image;

    [NotCopied] MinimapController? _map;
    [NotCopied] bool _started;

    /// <summary>What this object shows on the map while it is registered; null otherwise.</summary>
    public MapObject? mapObject { get; private set; }

    /// <summary>Gives a spawned racer its map icon (once; a second call changes nothing).</summary>
    public static MakeMapObject AttachTo(GameObject racer, bool isPlayer)
    {
        var m = racer.GetComponent<MakeMapObject>();
        if (m != null) return m;
        m = racer.AddComponent<MakeMapObject>();
        var map = GameObject.FindObjectOfType<MinimapController>(true);
        if (map != null) m.image = isPlayer ? map.playerIconTemplate ?? map.iconTemplate : map.iconTemplate;
        return m;
    }

    public override void Start()
    {
        _started = true;
        Register();
    }

    // A racer switched off and on again (a respawn) comes back onto the map.
    public override void OnEnable() { if (_started) Register(); }

    public override void OnDisable() => Unregister();
    public override void OnDestroy() => Unregister();

    void Register()
    {
        _map = GameObject.FindObjectOfType<MinimapController>(true);
        if (_map == null) return;
        var entry = _map.Register(gameObject, image);
        mapObject = entry is null ? null : new MapObject { icon = entry.icon, owner = gameObject };
    }

    void Unregister()
    {
        if (_map != null) _map.Unregister(gameObject);
        _map = null;
        mapObject = null;
    }
}
