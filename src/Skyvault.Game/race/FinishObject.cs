using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>A pile of balls at the finish that rests until <see cref="AddBlast"/> wakes it.</summary>
public class FinishObject : Behaviour
{
    public Rigidbody?[] AllBalls = Array.Empty<Rigidbody?>();

    public override void Start() { foreach (var b in AllBalls) if (b) b!.Sleep(); }

    public void AddBlast() { foreach (var b in AllBalls) if (b) b!.WakeUp(); }
}
