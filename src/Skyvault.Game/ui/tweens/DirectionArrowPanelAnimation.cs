using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Scrolls this object's arrow texture sideways, once it is told to start.</summary>
public class DirectionArrowPanelAnimation : Behaviour
{
    public bool StartAnimation;
    public float AnimationSpeed = 1f;
    public bool ToLeft;
    public float offset;

    public override void FixedUpdate()
    {
        if (!StartAnimation || GetComponent<Renderer>() is not { } r || !r) return;
        offset = Time.time * AnimationSpeed;
        if (ToLeft) offset = -offset;
        var m = r.material;
        m.mainTextureOffset = new Vector2(offset, m.mainTextureOffset.Y);
    }
}
