using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>One icon on the race minimap and the object it stands for.</summary>
public class MapObject
{
    public Image? icon { get; set; }
    public GameObject? owner { get; set; }
}
