using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Direction fixer: when it starts, turns every child marker but the last to look at the next one, up kept up.</summary>
public class Adjustwaypointsdirection : Behaviour
{
    public List<Transform> Allwaypoints = new();

    public override void Start()
    {
        Allwaypoints = transform.Children.ToList();
        for (int i = 0; i + 1 < Allwaypoints.Count; i++)
        {
            var dir = (Allwaypoints[i + 1].position - Allwaypoints[i].position).Normalized();
            Allwaypoints[i].rotation = Quat.LookRotation(dir, Vec.Up);
        }
    }
}
