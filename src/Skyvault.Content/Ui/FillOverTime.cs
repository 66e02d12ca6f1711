using Skyvault.Engine;

namespace Skyvault.Content.Ui;

/// <summary>Fills an image over one second of real time (the title screen's loading bar).</summary>
public sealed class FillOverTime : Behaviour
{
    public Image? Target;
    public float Seconds = 1f;
    float _t;

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (Target) Target!.fillAmount = Mathx.SmoothStep(0f, 1f, _t / Seconds);
    }
}
