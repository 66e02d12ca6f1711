namespace Skyvault.Content.Levels;

// The set pieces that are bodies: a lobbed stunt van, falling and pushed loose objects, crates, and traffic
// that moves off or gets knocked loose (docs/LEVELS.md, from "### `parabola`").
public sealed partial class SetPieceData
{
    /// <summary>Parabola: seconds of flight and samples per second that make up its path.</summary>
    public float duration = 2f;
    public int fps = 30;
    /// <summary>How many: falling objects, debris and crates; lamps of a lamp row; barriers or cones of a roadblock.</summary>
    public int count = 6;
    /// <summary>Falling objects: "crate", "barrel" or "log".</summary>
    public string item = "crate";
    /// <summary>Moving traffic: metres driven forward and the seconds it takes.</summary>
    public float distance = 60f, seconds = 6f;
}
