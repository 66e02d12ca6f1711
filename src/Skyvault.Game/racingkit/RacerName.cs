using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A floating name above a racer (a 3D text that follows it), with an optional position marker that
/// the opponents show again after a recovery. Find a racer's label with <see cref="Of"/>.
/// </summary>
public class RacerName : Behaviour
{
    static readonly List<RacerName> Live = new();

    /// <summary>The racer followed.</summary>
    public Transform? target;
    public Statistics? racerStatistics;
    public Vector3 offset = new(0f, 2.4f, 0f);
    public TextMesh3D? label;
    /// <summary>The small position marker of the label (shown with the label).</summary>
    public GameObject? positionMarker;

    public override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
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
