namespace Skyvault.Engine;

public enum LightType { Directional }

/// <summary>The sun: light travelling along the transform's forward. The brightest enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Kept for scene data; shadows are not drawn.</summary>
    public bool shadows;

    public override void OnEnable() => RenderRegistry.Add(this);
    public override void OnDisable() => RenderRegistry.Remove(this);
}
