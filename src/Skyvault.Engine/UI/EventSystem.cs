namespace Skyvault.Engine;

/// <summary>
/// The UI's shared state: the selected object (set when a selectable is pressed, or by code), the drag
/// threshold and pointer queries. The pointer itself is processed by <see cref="UISystem"/> each frame.
/// </summary>
public sealed class EventSystem
{
    static EventSystem _current = new();
    GameObject? _selected;
    bool _selecting;

    /// <summary>The one event system; always there.</summary>
    public static EventSystem current => _current;

    /// <summary>The selected UI object: the last selectable pressed (the page holding it is its parent), or null.</summary>
    public GameObject? currentSelectedGameObject
    {
        get => EngineObject.IsAlive(_selected) ? _selected : null;
        set => SetSelectedGameObject(value);
    }

    public bool alreadySelecting => _selecting;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Makes <paramref name="selected"/> the selected object, telling the old one it was deselected and the new one it was selected.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Log.Error($"Selecting \"{selected?.name}\" while the selection is already changing");
            return;
        }
        if (!EngineObject.IsAlive(selected)) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            var data = eventData ?? new BaseEventData();
            ExecuteEvents.Execute<IDeselectHandler>(currentSelectedGameObject, h => h.OnDeselect(data));
            _selected = selected;
            ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(data));
        }
        finally { _selecting = false; }
    }

    /// <summary>True when the pointer is over a UI graphic that catches it (the touch id is accepted for phone-style calls).</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => UIDrawList.RaycastTop(Input.mousePosition) is not null;

    /// <summary>Every UI graphic under the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => UIDrawList.Raycast(eventData.position, results);

    internal static void ResetCurrent() => _current = new EventSystem();
}
