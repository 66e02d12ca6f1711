using Skyvault.Engine;

namespace Skyvault.Platform.Vehicles;

public enum ControlButtonKind { Gas, Brake, Left, Right, Nitro }

/// <summary>
/// An on-screen pedal, steering or nitro button. A finger going down on it sets <see cref="pressed"/>,
/// lifting it (wherever it is lifted) clears it; other code may also set the flag (automatic gas keeps
/// the gas button held). <see cref="MobileInput"/> reads every enabled button each physics step.
/// </summary>
public sealed class ControlButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    static readonly List<ControlButton> Live = new();

    public ControlButtonKind kind;
    /// <summary>Held down: by a finger, or by code that keeps it held.</summary>
    public bool pressed;
    /// <summary>Raised when a finger goes down on the button (scene bindings for the race screen's handlers).</summary>
    public UIEvent onPress = new();
    /// <summary>Raised when that finger lifts.</summary>
    public UIEvent onRelease = new();

    /// <summary>The button's current value: 1 held, 0 released.</summary>
    public float value => pressed ? 1f : 0f;

    public override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    public override void OnDisable() => Live.Remove(this);
    public override void OnDestroy() => Live.Remove(this);

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        onPress.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        onRelease.Invoke();
    }

    /// <summary>True when any enabled button of this kind is held.</summary>
    public static bool IsPressed(ControlButtonKind kind)
    {
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var b = Live[i];
            if (b == null) { Live.RemoveAt(i); continue; }
            if (b.kind == kind && b.pressed) return true;
        }
        return false;
    }

    /// <summary>The first enabled button of a kind, or null.</summary>
    public static ControlButton? Find(ControlButtonKind kind)
    {
        foreach (var b in Live) if (b != null && b.kind == kind) return b;
        return null;
    }
}
