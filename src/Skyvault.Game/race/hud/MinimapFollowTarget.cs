using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The track overview camera: placed over the level by the kit's level number when it starts, and
/// taking the player's car as its target as soon as there is one.
/// </summary>
public class MinimapFollowTarget : Behaviour
{
    public Transform? target;
    public float height = 100f;

    /// <summary>Where the overview camera stands for a level: local position, local Euler angles, orthographic size.</summary>
    public readonly record struct Placement(Vector3 position, Vector3 rotation, float size);

    // Levels 1..30 go round ten views; every other number gets the wide one.
    static readonly Placement[] Views =
    {
        new(new Vector3(0f, 300f, -700f), new Vector3(90f, 0f, 0f), 1000f),
        new(new Vector3(600f, 300f, -800f), new Vector3(90f, 0f, 0f), 2500f),
        new(new Vector3(1200f, 300f, -500f), new Vector3(90f, 0f, 0f), 2200f),
        new(new Vector3(-300f, 300f, -500f), new Vector3(90f, 0f, 0f), 2600f),
        new(new Vector3(400f, 300f, -1300f), new Vector3(90f, 0f, 0f), 2200f),
        new(new Vector3(-300f, 300f, 1400f), new Vector3(90f, 0f, -180f), 2200f),
        new(new Vector3(50f, 300f, 1400f), new Vector3(90f, 0f, -180f), 2200f),
        new(new Vector3(950f, 300f, 1700f), new Vector3(90f, 0f, -180f), 2500f),
        new(new Vector3(-300f, 300f, 2000f), new Vector3(90f, 0f, -180f), 2600f),
        new(new Vector3(200f, 300f, 800f), new Vector3(90f, 0f, -180f), 2200f),
    };
    static readonly Placement Wide = new(new Vector3(-400f, 300f, 1450f), new Vector3(90f, 0f, 0f), 3100f);

    public static Placement PlacementFor(int level) => level is >= 1 and <= 30 ? Views[(level - 1) % 10] : Wide;

    public override void Start()
    {
        var p = PlacementFor(KitLevel.CurrentLevel);
        transform.localPosition = p.position;
        transform.localRotation = Quat.Euler(p.rotation);
        var cam = GetComponent<Camera>();
        if (cam != null) cam.orthographicSize = p.size;
    }

    public override void Update()
    {
        if (target == null) target = GameObject.FindWithTag("Player")?.transform;
    }
}
