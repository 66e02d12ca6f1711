using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Jitters its object sideways and up by a small random amount every frame, keeping its depth.</summary>
public class MycamShake : Behaviour
{
    public float Magnitude = 0.3f;
    public float XAmount = 0.01f;
    public float YAmount = 0.01f;

    public override void Update()
    {
        float x = XAmount * Magnitude, y = YAmount * Magnitude;
        transform.localPosition = new Vector3(Rng.Range(-x, x), Rng.Range(-y, y), transform.localPosition.Z);
    }
}
