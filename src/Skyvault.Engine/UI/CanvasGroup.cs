namespace Skyvault.Engine;

/// <summary>Fades, disables or makes click-through a whole subtree of UI at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float alpha { get => _alpha; set => _alpha = Mathx.Clamp01(value); }
    /// <summary>When off, selectables below are not interactable.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>When off, graphics below let the pointer through.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>When on, groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups { get; set; }
}
