using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Marker "PreDestination...": the opponent heads for <see cref="nextDestination"/>.</summary>
public class DestinationTrigger : Behaviour
{
    public Transform? nextDestination;
}

/// <summary>Marker "diversionTrigger...": the opponent heads for one of <see cref="diversionPoints"/>.</summary>
public class DiversionTrigger : Behaviour
{
    public Transform?[] diversionPoints = Array.Empty<Transform?>();
}
