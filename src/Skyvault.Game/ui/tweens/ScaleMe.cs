/*
 * Enabling starts a staggered scale tween from zero for each button, and disabling cancels those
 * still held and sets the buttons to scale one.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Pops a row of buttons in one after another every time it is enabled.</summary>
public class ScaleMe : Behaviour
{
    public GameObject?[] buttons = Array.Empty<GameObject?>();
    public float time = 0.5f;
    /// <summary>
    /// Counted in queue steps, not seconds, since it is multiplied by buttonQueDelay.
    /// </summary>
    public float delay = 1f;
    public float buttonQueDelay = 0.2f;
    public Ease easetype = Ease.OutBack;

    [NotCopied] readonly List<TweenHandle> _tweens = new();

    public override void OnEnable()
    {
        Stop();
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (!b) continue;
            // With the defaults, slots 0, 1 and 2 wait 0.2, 0.4 and 0.6; an empty slot still uses
            // its turn.
            _tweens.Add(Tween.ScaleFrom(b!, Vector3.Zero, time).SetAxes(Axes.XY).SetLocal().SetEase(easetype)
                .SetDelay((delay + i) * buttonQueDelay));
        }
    }

    public override void OnDisable()
    {
        Stop();
        // A tween cancelled midway could leave a partial size, so scale one is forced, whatever
        // scale the button had before.
        foreach (var b in buttons) if (b) b!.transform.localScale = Vector3.One;
    }

    void Stop()
    {
        foreach (var t in _tweens) t.Cancel();
        _tweens.Clear();
    }
}
