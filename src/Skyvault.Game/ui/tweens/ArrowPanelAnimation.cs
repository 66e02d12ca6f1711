using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Scrolls an arrow texture of a renderer, sideways or (with <see cref="front"/>) up and down.</summary>
public class ArrowPanelAnimation : Behaviour
{
    public bool StartAnimation = true;
    public float AnimationSpeed = 1f;
    public bool ToLeft, backward, front;
    public float offset;
    public int indexValue;
    public Renderer? MRender;

    [NotCopied] Renderer? _owned;

    public override void Update()
    {
        if (!MRender || !StartAnimation) return;
        // The renderer's own copies, taken once, so the scroll does not move every panel sharing the texture.
        if (!ReferenceEquals(_owned, MRender)) { _ = MRender!.materials; _owned = MRender; }
        var mats = MRender!.sharedMaterials;
        if (mats.Length == 0 || indexValue < 0 || indexValue >= mats.Length || mats[indexValue] is not { } target || mats[0] is not { } first) return;
        offset = Time.time * AnimationSpeed;
        if (front)
        {
            if (backward) offset = -offset;
            target.mainTextureOffset = new Vector2(first.mainTextureOffset.X, offset);
        }
        else
        {
            if (ToLeft) offset = -offset;
            target.mainTextureOffset = new Vector2(offset, first.mainTextureOffset.Y);
        }
    }
}
