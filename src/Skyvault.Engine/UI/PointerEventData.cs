using System.Numerics;

namespace Skyvault.Engine;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The state of one pointer (the mouse standing for a finger) as UI handlers see it.
/// Positions are screen pixels with the origin TOP-left and y DOWN, like <see cref="Input.mousePosition"/>.
/// </summary>
public class PointerEventData : BaseEventData
{
    /// <summary>-1 for the mouse, -2 for clicks simulated by name.</summary>
    public int pointerId { get; set; } = -1;
    public PointerButton button { get; set; } = PointerButton.Left;
    public Vector2 position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The object that took the pointer down (or would take the click), until release.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The raycast hit at press time.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The last object that took a press (for counting repeated clicks).</summary>
    public GameObject? lastPress { get; set; }
    /// <summary>The object the pointer is over (the one enter events went to).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object receiving the drag, from press to release.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>Objects the pointer is inside, innermost first.</summary>
    public List<GameObject> hovered { get; } = new();

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>True until the press turns into a drag handled by another object; a click needs it.</summary>
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    /// <summary>Whether a drag begins only after the pointer moved the event system's drag threshold.</summary>
    public bool useDragThreshold { get; set; } = true;
    /// <summary>Presses on the same object within 0.3 s count up.</summary>
    public int clickCount { get; set; }
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press={pointerPress?.name} drag={pointerDrag?.name} enter={pointerEnter?.name}";
}
