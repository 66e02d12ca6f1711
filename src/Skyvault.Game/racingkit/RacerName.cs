using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// A floating name above a racer (a 3D text that follows it), with an optional position marker that
/// the opponents show again after a recovery. Find a racer's label with <see cref="Of"/>.
/// Names keep out of each other's way: where two would overlap on screen the farther one fades out,
/// names fade out with distance, and none is drawn over the player's own car (<see cref="RacerNameLayout"/>).
/// </summary>
public class RacerName : Behaviour
{
    static readonly List<RacerName> Live = new();

    /// <summary>Names farther than this (metres from the camera) are faded out.</summary>
    public const float FadeOutDistance = 150f;

    /// <summary>How visible the name is now (0..1), and what the layout wants it to be.</summary>
    public float visibility = 1f;
    public float wantedVisibility = 1f;
    [NotCopied] float _baseAlpha = -1f;

    internal static IReadOnlyList<RacerName> All => Live;

    /// <summary>The racer followed.</summary>
    public Transform? target;
    public Statistics? racerStatistics;
    public Vector3 offset = new(0f, 2.4f, 0f);
    public TextMesh3D? label;
    /// <summary>The small position marker of the label (shown with the label).</summary>
    public GameObject? positionMarker;

    public override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        World.GetSystem<RacerNameLayout>();
    }
    public override void OnDisable() => Live.Remove(this);
    public override void OnDestroy() => Live.Remove(this);

    /// <summary>The label that follows this racer, or null.</summary>
    public static RacerName? Of(Transform? racer)
    {
        if (racer == null) return null;
        foreach (var l in Live) if (l && l.target == racer) return l;
        return null;
    }

    /// <summary>Takes the racer's name and starts following it.</summary>
    public void Initialize(Statistics racer)
    {
        racerStatistics = racer;
        target = racer.transform;
        label ??= GetComponent<TextMesh3D>() ?? gameObject.AddComponent<TextMesh3D>();
        label.text = racer.racerDetails.racerName;
        label.characterSize = 0.45f;
        // Readable over a car a few metres ahead without covering the road.
        label.maxPixelSize = 24f;
        label.billboard = true;
        label.maxDistance = FadeOutDistance;
        LateUpdate();
    }

    /// <summary>Shows the position marker again (after a fall recovery).</summary>
    public void ShowPositionMarker()
    {
        if (positionMarker) positionMarker!.SetActive(true);
        if (label != null) label.enabled = true;
    }

    public override void LateUpdate()
    {
        if (target == null)
        {
            if (racerStatistics != null || target is not null) Destroy(gameObject); // racer gone
            return;
        }
        transform.position = target.position + offset;
        if (label != null && racerStatistics != null) label.text = racerStatistics.racerDetails.racerName;
    }

    /// <summary>Moves the visibility towards the wanted one and shows it in the label's alpha.</summary>
    internal void Fade(float dt)
    {
        if (label == null) return;
        if (_baseAlpha < 0f) _baseAlpha = label.color.a;
        visibility = Mathx.MoveTowards(visibility, wantedVisibility, RacerNameLayout.FadeRate * dt);
        label.color = label.color with { a = _baseAlpha * visibility };
    }
}

/// <summary>
/// Keeps the racer names readable, once a frame after every LateUpdate (so the camera has moved): in the
/// main camera's view, nearer names are placed first and a farther name whose box would overlap one
/// already shown, or the player's car, fades out until it is clear again.
/// </summary>
public sealed class RacerNameLayout : EngineSystem
{
    /// <summary>Visibility change per second while a name fades in or out.</summary>
    public const float FadeRate = 6f;
    /// <summary>Width of one character as a share of the line height (the label font's average).</summary>
    const float CharWidth = 0.55f;

    readonly List<(RacerName name, Rect box, float depth)> _shown = new();
    readonly List<(RacerName name, Rect box, float depth)> _order = new();

    public override void PostLateUpdate() => Arrange(Camera.main, Time.unscaledDeltaTime);

    /// <summary>Decides which names show in this camera's view and fades them by <paramref name="dt"/> seconds.</summary>
    public void Arrange(Camera? cam, float dt)
    {
        var names = RacerName.All;
        if (names.Count == 0) return;
        _order.Clear();
        _shown.Clear();
        Rect? playerBox = null;
        var player = CarController.MainCar;
        if (cam != null && player != null) playerBox = CarBox(cam, player.transform);
        foreach (var n in names)
        {
            if (!n || n.label == null) continue;
            if (cam == null || !n.label.Project(cam, out var at, out float px, out _)) { n.wantedVisibility = 0f; continue; }
            float w = MathF.Max(1, n.label.text.Length) * px * CharWidth, h = px;
            var box = new Rect(at.X - w * n.label.anchor.X, at.Y - h * (1f - n.label.anchor.Y), w, h);
            float depth = cam.WorldToScreenPoint(n.transform.position).Z;
            _order.Add((n, box, depth));
        }
        _order.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (var e in _order)
        {
            bool clear = !(playerBox is { } pb && Overlaps(e.box, pb) && !IsPlayers(e.name, player));
            if (clear)
                foreach (var s in _shown)
                    if (Overlaps(e.box, s.box)) { clear = false; break; }
            e.name.wantedVisibility = clear ? 1f : 0f;
            if (clear) _shown.Add(e);
        }
        foreach (var n in names) if (n) n.Fade(dt);
    }

    static bool IsPlayers(RacerName n, CarController? player) => player != null && n.target == player.transform;

    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>The screen box of a car (a 2.2 × 1.5 × 4.6 m body around its position), or null when it is behind the camera.</summary>
    static Rect? CarBox(Camera cam, Transform car)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -1.1f : 1.1f, (i & 2) == 0 ? 0f : 1.5f, (i & 4) == 0 ? -2.3f : 2.3f);
            var p = cam.WorldToScreenPoint(car.TransformPoint(local));
            if (p.Z <= cam.nearClipPlane) return null;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}

/// <summary>A small marker floating over a racer (the player's and the opponents' differ by template).</summary>
public class RacerPointer : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 3.4f, 0f);

    public void Initialize(Transform racer)
    {
        target = racer;
        LateUpdate();
    }

    public override void LateUpdate()
    {
        if (target == null) { if (target is not null) Destroy(gameObject); return; }
        transform.position = target.position + offset;
    }

    /// <summary>A plain pointer template: a small glowing diamond.</summary>
    public static GameObject BuildTemplate(string name, Color color) => World.BuildTemplate(() =>
    {
        var go = new GameObject(name);
        var mesh = new GameObject("Marker", go.transform);
        mesh.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        mesh.transform.localRotation = Quat.Euler(45f, 0f, 45f);
        mesh.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1f, 1f, 1f);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = new Material(name + "Mat", color, ShaderKind.Unlit);
        go.AddComponent<RacerPointer>();
        return go;
    });
}
