using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// A car's brake, reverse and head lights. The tail-light materials are tinted white while the brake is
/// pressed (or the car backs up) and with <see cref="BrakeNormalColor"/> otherwise; glow sprites show with
/// them. Head lights come on when the level asks for car lights (night levels).
/// </summary>
public class LightsNew : Behaviour
{
    /// <summary>Brake input from which the brake lights are on.</summary>
    public const float BrakeThreshold = 0.1f;

    /// <summary>Found among the parents on start.</summary>
    public CarController? carController;
    /// <summary>The tail-light renderer; its material is tinted.</summary>
    public Renderer? lightRenderer;
    /// <summary>The tail-light renderer's own materials, filled on start; entry 1 is tinted.</summary>
    public List<Material> light2Renderer = new();
    /// <summary>A second tail-light renderer (optional).</summary>
    public Renderer? light3Renderer;
    /// <summary>Glows shown while braking, and while reversing.</summary>
    public List<SpriteRenderer> brakeImgs = new(), reverseImgs = new();
    /// <summary>Head-light objects; entries 0 and 1 are switched on.</summary>
    public List<GameObject> HeadLights_obj = new();
    /// <summary>Latches: the brake lights are on (<see cref="KVal"/> 1) or off (<see cref="NVal"/> 1); each switch acts once per change.</summary>
    public int KVal, NVal;
    /// <summary>Tail-light tint when not braking.</summary>
    public Color BrakeNormalColor = new(0.5f, 0.5f, 0.5f);

    public override void Start()
    {
        carController = GetComponentInParent<CarController>();
        light2Renderer = lightRenderer != null ? new List<Material>(lightRenderer.materials) : new List<Material>();
        if (LevelHandler.Instance is { OnCarLights: true }) HeadLights_On();
    }

    public override void Update()
    {
        if (carController == null) return;
        if (carController.brakeInput >= BrakeThreshold) BrakeLightsOn();
        else BrakeLightsOff();
    }

    public void HeadLights_On()
    {
        if (HeadLights_obj.Count == 0) return;
        for (int i = 0; i < 2 && i < HeadLights_obj.Count; i++)
            if (HeadLights_obj[i]) HeadLights_obj[i].SetActive(true);
    }

    /// <summary>Hides the head lights again (leaving a tunnel by day).</summary>
    public void HeadLights_Off()
    {
        for (int i = 0; i < 2 && i < HeadLights_obj.Count; i++)
            if (HeadLights_obj[i]) HeadLights_obj[i].SetActive(false);
    }

    /// <summary>Whether the first head light shows.</summary>
    public bool HeadLightsAreOn => HeadLights_obj.Count > 0 && HeadLights_obj[0] && HeadLights_obj[0].activeSelf;

    public void BrakeLightsOn()
    {
        if (KVal != 0) return;
        NVal = 0;
        Tint(Color.White);
        Show(brakeImgs, true);
        KVal = 1;
    }

    public void BrakeLightsOff()
    {
        if (NVal != 0) return;
        KVal = 0;
        Tint(BrakeNormalColor);
        Show(brakeImgs, false);
        NVal = 1;
    }

    public void ReverseLightsOn()
    {
        if (Visible(0) || Visible(1)) return;
        Tint(Color.White);
        Show(reverseImgs, true);
    }

    public void ReverseLightsOff()
    {
        if (!FirstTwoVisible()) return;
        Show(reverseImgs, false);
    }

    bool Visible(int i) => i < reverseImgs.Count && reverseImgs[i] != null && reverseImgs[i].enabled;

    // A car with a single reverse glow counts it as both of the first two.
    bool FirstTwoVisible() => reverseImgs.Count > 0 && Visible(0) && (reverseImgs.Count < 2 || Visible(1));

    void Tint(Color c)
    {
        if (lightRenderer != null) lightRenderer.material.color = c;
        if (light2Renderer.Count > 1 && light2Renderer[1] != null) light2Renderer[1].color = c;
        if (light3Renderer != null) light3Renderer.material.color = c;
    }

    static void Show(List<SpriteRenderer> sprites, bool on)
    {
        foreach (var s in sprites) if (s != null) s.enabled = on;
    }
}
