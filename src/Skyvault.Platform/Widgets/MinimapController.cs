using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Platform.Widgets;

/// <summary>One registered map icon: the controller's own copy of the icon and the object it stands for.</summary>
public sealed class MinimapIcon
{
    internal MinimapIcon(GameObject owner, Image icon) { this.owner = owner; this.icon = icon; }
    public GameObject owner { get; }
    public Image icon { get; }
    /// <summary>Drawn last and in the player's colour.</summary>
    public bool isPlayer => owner != null && owner.CompareTag(MinimapController.PlayerTag);
}

/// <summary>
/// The race minimap: a top-down map picture with an icon per registered object. The map camera is
/// moved by others (it follows the player); this controller shows what it sees and puts each icon where
/// the camera sees its owner, the player's icon on top and in its own colour.
/// <para>Rendering the map costs as much vertex work as the ground of the main view, so the camera draws
/// only when asked: it takes one picture wider than the shown window (<see cref="pictureZoom"/> times),
/// and the shown window is cut out of that picture, panned and turned to match the live camera. A new
/// picture is taken only when the window is about to leave the old one.</para>
/// </summary>
public sealed class MinimapController : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The top-down, orthographic camera that draws into <see cref="mapTexture"/>; kept disabled between pictures.</summary>
    public Camera? mapCamera;
    public RenderTexture? mapTexture;
    /// <summary>The graphic that shows the picture.</summary>
    public MapView? mapView;
    /// <summary>Where icon copies go: a rect over the map view, stretched to it.</summary>
    public RectTransform? iconLayer;
    /// <summary>Icons used when a registration brings none: the player's and everyone else's (inactive templates).</summary>
    public Image? playerIconTemplate, iconTemplate;
    public Color playerColor = new(0.22f, 0.78f, 0.38f);
    /// <summary>The camera's picture spans this many times the shown window (its orthographic size over the window's half size).</summary>
    public float pictureZoom = 3f;
    /// <summary>Icons turn with their owners' headings (arrows); off for round markers.</summary>
    public bool turnIcons = true;
    /// <summary>Off-map icons stay pinned to the edge of the map, this far in (unit fraction of the map).</summary>
    public float edgeInset = 0.06f;
    /// <summary>Optional marker kept on the map's rim where north (+Z) lies.</summary>
    public RectTransform? northMarker;
    /// <summary>Distance of the north marker from the map's centre, as a fraction of the map's half size.</summary>
    public float northRadius = 0.86f;

    [NotCopied] readonly List<MinimapIcon> _icons = new();
    [NotCopied] Matrix4x4 _pictureWorldToClip;
    [NotCopied] bool _hasPicture, _pictureAsked;
    [NotCopied] Vector3 _pictureCentre;
    [NotCopied] float _pictureSize;

    public IReadOnlyList<MinimapIcon> icons => _icons;
    /// <summary>Pictures the camera has been asked to take (the figure to watch for cost).</summary>
    public int picturesTaken { get; private set; }
    public bool hasPicture => _hasPicture;

    /// <summary>
    /// Registers <paramref name="owner"/> with a copy of <paramref name="template"/> (or of the built-in
    /// icon for its tag). Registering an owner again replaces its icon. Null when there is no icon to copy.
    /// </summary>
    public MinimapIcon? Register(GameObject owner, Image? template = null)
    {
        if (owner == null) return null;
        Unregister(owner);
        template ??= owner.CompareTag(PlayerTag) ? playerIconTemplate ?? iconTemplate : iconTemplate;
        if (template == null) return null;
        var parent = iconLayer != null ? (Transform)iconLayer : transform;
        var copy = Instantiate(template.gameObject, parent);
        copy.name = "Icon " + owner.name;
        copy.SetActive(true);
        var image = copy.GetComponent<Image>()!;
        image.raycastTarget = false;
        if (copy.transform is RectTransform rt)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        var entry = new MinimapIcon(owner, image);
        if (entry.isPlayer) image.color = playerColor;
        _icons.Add(entry);
        KeepPlayerOnTop();
        Place(entry);
        return entry;
    }

    /// <summary>Removes the owner's icon; false when it had none.</summary>
    public bool Unregister(GameObject owner)
    {
        for (int i = 0; i < _icons.Count; i++)
        {
            // A destroyed owner compares equal to null, so match by reference.
            if (!ReferenceEquals(_icons[i].owner, owner)) continue;
            if (_icons[i].icon != null) Destroy(_icons[i].icon.gameObject);
            _icons.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Takes a new picture with the next drawn frame.</summary>
    public void Refresh() => AskPicture();

    public override void Update()
    {
        // The picture asked for last frame has been drawn with the camera where it still stands.
        if (!_pictureAsked || mapCamera == null) return;
        _pictureAsked = false;
        _pictureWorldToClip = mapCamera.worldToClipMatrix;
        _pictureCentre = mapCamera.transform.position;
        _pictureSize = mapCamera.orthographicSize;
        _hasPicture = true;
        mapCamera.enabled = false;
    }

    public override void LateUpdate()
    {
        if (mapCamera == null) return;
        if (!_pictureAsked && NeedsPicture()) AskPicture();
        ShowPicture();
        PlaceNorth();
        for (int i = _icons.Count - 1; i >= 0; i--)
        {
            var e = _icons[i];
            if (e.icon == null) { _icons.RemoveAt(i); continue; }
            if (e.owner == null) { Destroy(e.icon.gameObject); _icons.RemoveAt(i); continue; }
            Place(e);
        }
    }

    public override void OnDisable()
    {
        // A picture half asked must not leave the camera drawing every frame.
        if (mapCamera != null) mapCamera.enabled = false;
        _pictureAsked = false;
    }

    bool NeedsPicture()
    {
        if (!_hasPicture) return true;
        if (MathF.Abs(mapCamera!.orthographicSize - _pictureSize) > 1e-3f) return true;
        // The shown window, at any turn, fits in a circle of √2 half sizes round the camera.
        float window = _pictureSize / MathF.Max(1f, pictureZoom);
        var d = mapCamera.transform.position - _pictureCentre;
        float moved = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return moved > _pictureSize - window * 1.5f;
    }

    void AskPicture()
    {
        if (mapCamera == null) return;
        if (mapTexture != null) mapCamera.targetTexture = mapTexture;
        mapCamera.enabled = true;
        _pictureAsked = true;
        picturesTaken++;
    }

    /// <summary>Where the live camera sees a world point, in the map's unit square (0..1, y down).</summary>
    public Vector2 MapPoint(Vector3 world)
    {
        if (mapCamera == null) return new Vector2(0.5f, 0.5f);
        var v = mapCamera.WorldToViewportPoint(world);
        float zoom = MathF.Max(1f, pictureZoom);
        return new Vector2(0.5f + (v.X - 0.5f) * zoom, 0.5f + (v.Y - 0.5f) * zoom);
    }

    /// <summary>Points the map view's uv at the part of the picture the live camera shows now.</summary>
    void ShowPicture()
    {
        if (mapView == null) return;
        mapView.texture = mapTexture;
        mapView.hasPicture = _hasPicture && mapTexture != null;
        if (!mapView.hasPicture) return;
        var o = PictureUv(new Vector2(0f, 0f));
        mapView.uvOrigin = o;
        mapView.uvAcross = PictureUv(new Vector2(1f, 0f)) - o;
        mapView.uvDown = PictureUv(new Vector2(0f, 1f)) - o;
    }

    /// <summary>The picture's uv under a unit point of the map: back through the live camera to the ground, then into the picture.</summary>
    Vector2 PictureUv(Vector2 unit)
    {
        float zoom = MathF.Max(1f, pictureZoom);
        var v = new Vector3(0.5f + (unit.X - 0.5f) / zoom, 0.5f + (unit.Y - 0.5f) / zoom, 1f);
        var world = mapCamera!.ViewportToWorldPoint(v);
        var c = Vector4.Transform(new Vector4(world, 1f), _pictureWorldToClip);
        float w = MathF.Abs(c.W) < 1e-9f ? 1e-9f : c.W;
        return new Vector2(c.X / w * 0.5f + 0.5f, 0.5f - c.Y / w * 0.5f);
    }

    void Place(MinimapIcon e)
    {
        var owner = e.owner;
        var go = e.icon.gameObject;
        bool shown = owner.activeInHierarchy && mapCamera != null;
        if (go.activeSelf != shown) go.SetActive(shown);
        if (!shown || go.transform is not RectTransform rt) return;
        var layer = rt.parent as RectTransform;
        var size = layer != null ? layer.rect.size : new Vector2(100f, 100f);

        var p = MapPoint(owner.transform.position);
        float lo = edgeInset, hi = 1f - edgeInset;
        p = new Vector2(Mathx.Clamp(p.X, lo, hi), Mathx.Clamp(p.Y, lo, hi));
        rt.anchoredPosition = new Vector2((p.X - 0.5f) * size.X, (0.5f - p.Y) * size.Y);

        if (turnIcons)
        {
            var ahead = MapPoint(owner.transform.position + owner.transform.forward * 10f) - MapPoint(owner.transform.position);
            // Map units run y down, the canvas y up; the icon's picture points up at no turn.
            if (ahead.LengthSquared() > 1e-10f) rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-ahead.X, -ahead.Y));
        }
        if (e.isPlayer && e.icon.color != playerColor) e.icon.color = playerColor;
    }

    void PlaceNorth()
    {
        if (northMarker == null || northMarker.parent is not RectTransform layer) return;
        var c = mapCamera!.transform.position;
        var d = MapPoint(c + Vector3.UnitZ * 10f) - MapPoint(c);
        if (d.LengthSquared() < 1e-10f) return;
        d = Vector2.Normalize(d);
        var size = layer.rect.size;
        northMarker.anchorMin = northMarker.anchorMax = new Vector2(0.5f, 0.5f);
        northMarker.anchoredPosition = new Vector2(d.X * size.X, -d.Y * size.Y) * (0.5f * northRadius);
    }

    void KeepPlayerOnTop()
    {
        foreach (var e in _icons)
            if (e.isPlayer && e.icon != null) e.icon.transform.SetAsLastSibling();
    }
}
