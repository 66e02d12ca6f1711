using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>Turns and bobs a pickup's visual so it reads as something to collect.</summary>
public sealed class PickupSpin : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bob = 0.15f;
    [NotCopied] Vector3 _home;
    [NotCopied] bool _homeSet;

    public override void Update()
    {
        if (!_homeSet) { _home = transform.localPosition; _homeSet = true; }
        transform.localRotation = Quat.Euler(0f, Time.time * degreesPerSecond % 360f, 0f);
        transform.localPosition = _home + new Vector3(0f, MathF.Sin(Time.time * 2.5f) * bob, 0f);
    }
}
