using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Marker on a level trigger: the angle (Euler degrees) an opponent's car body takes inside it.</summary>
public class SetToAngle : Behaviour
{
    public Vector3 AiCar_angle;
}
