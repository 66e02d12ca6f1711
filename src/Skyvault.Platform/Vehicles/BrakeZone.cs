using Skyvault.Engine;

namespace Skyvault.Platform.Vehicles;

/// <summary>A trigger volume before a hard corner or a jump: AI drivers inside it keep below <see cref="targetSpeed"/>.</summary>
public sealed class BrakeZone : Behaviour
{
    /// <summary>Speed cap inside the zone, km/h.</summary>
    public float targetSpeed = 80f;
}
