using System.Numerics;

namespace Skyvault.Content.Levels;

// Scenery pieces: movers, appear/vanish and tunnels (docs/LEVELS.md, "setPieces").
public sealed partial class SetPieceData
{
    /// <summary>Runner: seconds from its start until it is gone.</summary>
    public float lifeTime = 8f;
    /// <summary>Runner: how fast its speed (metres per 1/60 s) builds up to 1.</summary>
    public float acceleration = 1f;
    /// <summary>Runner: "boulder" or "cart"; appear: "barriers" or "cones".</summary>
    public string model = "";
    /// <summary>PingPong: the two ends of the swing, offsets in the piece's frame (x right, y up, z forward).</summary>
    public Vector3 from, to;
    /// <summary>PingPong: the swing's reach (1: from end to end).</summary>
    public float factor = 1f;
    /// <summary>Windmill: the rotor's turn, Euler degrees per 1/60 s, that it spins up to.</summary>
    public Vector3 turn;
    /// <summary>Windmill: seconds before it starts; lights: seconds before the first lamp.</summary>
    public float delay;
    /// <summary>Lights: seconds between one lamp and the next.</summary>
    public float nextDelay = 0.6f;
    // Lights: lamps in the row; appear: barriers or cones in the row (the shared `count`).
    /// <summary>Lights and appear: metres between one and the next.</summary>
    public float spacing;
    /// <summary>Sign: the picture moves sideways (U) and/or up (V).</summary>
    public bool scrollU, scrollV;
    /// <summary>Sign: blinks.</summary>
    public bool blink;
    /// <summary>Sign: "chevrons", "arrows" or "stripes".</summary>
    public string texture = "chevrons";
    /// <summary>Appear: seconds shown before they go again (0: they stay).</summary>
    public float hideAfter;
    /// <summary>Tunnel: road distances of its two mouths.</summary>
    public float fromAt, toAt;
}
