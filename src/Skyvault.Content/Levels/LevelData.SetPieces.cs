using System.Numerics;

namespace Skyvault.Content.Levels;

public sealed partial class LevelData
{
    /// <summary>Scripted scenery that reacts to the player (docs/LEVELS.md, "Set pieces").</summary>
    public List<SetPieceData> setPieces = new();
}

/// <summary>A trigger volume: a place (on the road or in the world) and a size (zero: across the road).</summary>
public sealed class SetPieceTriggerData
{
    public Placement place;
    /// <summary>Width across the road, height, depth along the road (zero: the road's width plus its kerbs, 8 m, 4 m).</summary>
    public Vector3 size;
}

/// <summary>One set piece; which fields count depends on <see cref="kind"/>.</summary>
public sealed partial class SetPieceData
{
    /// <summary>One of <see cref="LevelLoader.SetPieceKinds"/> (docs/LEVELS.md, "Set pieces").</summary>
    public string kind = "";
    public string name = "";
    /// <summary>What sets it off (rock, container, spikes; the airliner's roll); null for pieces that run by themselves.</summary>
    public SetPieceTriggerData? trigger;
    /// <summary>The airliner's take-off trigger.</summary>
    public SetPieceTriggerData? flyTrigger;
    /// <summary>Where it stands (container, spikes, police car, airliner) or where the rock is thrown from.</summary>
    public Placement place;
    /// <summary>Where the rock should land.</summary>
    public Placement target;
    // Flyers.
    public float followSpeed = 1.15f, height = 40f, checkDistance = 150f;
    public int animType = 1;
    // Rock and container.
    public float scale = 1f, mass;
    /// <summary>Airliner: metres rolled per frame at the start.</summary>
    public float speed = 0.15f;
    /// <summary>Police car: sounds its siren.</summary>
    public bool siren = true;
    /// <summary>Explosion: a fire burns at the place until the blast takes its place.</summary>
    public bool fire;
    /// <summary>Explosion: only the player's car sets it off (else any racer does).</summary>
    public bool playerOnly;
    /// <summary>Bridge: metres from one pier to the other, and the deck pieces that fall.</summary>
    public float span = 24f;
    public int pieces = 6;
}
