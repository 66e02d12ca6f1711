using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Runs the UI each frame, right after input is latched and before any Update: hit-tests the pointer,
/// sends enter/exit, down, up, click and drag events, feeds typing to the focused input field and lets
/// the keys and the pad play the buttons (<see cref="KeyboardNavigation"/>).
/// After LateUpdate it refreshes the controls' state colours for the drawer.
/// Clicks by name (<see cref="UIControl"/>) go through the same dispatch.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <summary>Two presses on the same object closer than this (unscaled seconds) count as a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    PointerEventData _mouse = new() { pointerId = -1 };
    readonly List<RaycastResult> _hits = new();
    bool _seenPointer, _pointerLive;

    static readonly KeyboardNavigation Navigation = new();

    public UISystem() => EngineSystems.Ensure<InputSystem>();

    /// <summary>The UI used a key this frame (moved the selection or clicked with it).</summary>
    public static bool KeyboardConsumedThisFrame => Navigation.consumedThisFrame;

    /// <summary>
    /// The key belongs to the UI: it moved or clicked something and is still held, or it is a confirm key
    /// (Enter, Space) that went down this frame while a button is in reach. Driving code skips such keys.
    /// </summary>
    public static bool IsKeyConsumed(Key key) => Navigation.IsKeyConsumed(key);

    /// <summary>Some button is in reach of the keys and the pad now (a panel is waiting for the player).</summary>
    public static bool NavigationActive => Navigation.HasTargets();

    /// <summary>Right after the input system.</summary>
    public override int Order => -900;

    /// <summary>The mouse pointer's event state (what handlers receive).</summary>
    public PointerEventData mousePointer => _mouse;

    public override void PreUpdate()
    {
        using var timing = FrameTimer.Enter(FramePhase.UI);
        ProcessPointer();
        ProcessTyping();
        Navigation.Process();
    }

    // A copy to walk (a visual update may enable or disable selectables), kept between frames.
    readonly List<Selectable> _visualPass = new();

    public override void PostLateUpdate()
    {
        using var timing = FrameTimer.Enter(FramePhase.UI);
        _visualPass.Clear();
        _visualPass.AddRange(Selectable.allSelectables);
        foreach (var s in _visualPass) s.UpdateVisual();
        _visualPass.Clear();
    }

    public override void SceneUnloaded()
    {
        _mouse = new PointerEventData { pointerId = -1, position = _mouse.position };
    }

    public override void Reset()
    {
        Canvas.ResetRegistry();
        Selectable.ResetRegistry();
        EventSystem.ResetCurrent();
        Navigation.Reset();
    }

    // ---------- pointer ----------

    void ProcessPointer()
    {
        var d = _mouse;
        var pos = Input.mousePosition;
        d.delta = _seenPointer ? pos - d.position : Vector2.Zero;
        bool moved = _seenPointer ? pos != d.position : pos != Vector2.Zero;
        d.position = pos;
        _seenPointer = true;
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        // A pointer that has never moved or pressed is not there (headless, a keyboard or pad player): hit-testing
        // the whole UI for it every frame would find nothing anyone points at.
        _pointerLive |= moved || down || up || held;
        if (!_pointerLive) return;

        UIDrawList.Raycast(pos, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        d.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        bool repressed = down && up && held;   // let go and pressed again since the last frame
        if (repressed) Release(d, over);

        HandleEnterExit(d, over);
        if (down) Press(d, over);
        Drag(d);
        if (up && !repressed) Release(d, over);
    }

    static void Press(PointerEventData d, GameObject? over)
    {
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = d.pointerCurrentRaycast;

        DeselectIfSelectionChanged(over, d);
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(d))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        float now = Time.unscaledTime;
        d.clickCount = pressed is not null && ReferenceEquals(pressed, d.lastPress) && now - d.clickTime < DoubleClickTime ? d.clickCount + 1 : 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = over;

        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (d.pointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(d.pointerDrag, h => h.OnInitializePotentialDrag(d));
    }

    static void Drag(PointerEventData d)
    {
        if (d.pointerDrag is null || !d.IsPointerMoving()) return;
        if (!d.dragging)
        {
            float threshold = EventSystem.current.pixelDragThreshold;
            if (d.useDragThreshold && (d.position - d.pressPosition).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute<IBeginDragHandler>(d.pointerDrag, h => h.OnBeginDrag(d));
            d.dragging = true;
        }
        // A drag taken by another object (a panel behind a button) cancels the press.
        if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
        {
            ExecuteEvents.Execute<IPointerUpHandler>(d.pointerPress, h => h.OnPointerUp(d));
            d.eligibleForClick = false;
            d.lastPress = d.pointerPress;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(d.pointerDrag, h => h.OnDrag(d));
    }

    static void Release(PointerEventData d, GameObject? over)
    {
        var pressed = d.pointerPress;
        if (pressed is not null) ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(d));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (pressed is not null && d.eligibleForClick && ReferenceEquals(pressed, clickHandler))
            ExecuteEvents.Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(d));
        if (d.pointerDrag is not null && d.dragging) ExecuteEvents.Execute<IEndDragHandler>(d.pointerDrag, h => h.OnEndDrag(d));

        d.eligibleForClick = false;
        if (pressed is not null) d.lastPress = pressed;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.dragging = false;
        d.pointerDrag = null;
    }

    /// <summary>Exit events up from the old object and enter events up to the new one, stopping at the parent they share.</summary>
    static void HandleEnterExit(PointerEventData d, GameObject? over)
    {
        var old = EngineObject.IsAlive(d.pointerEnter) ? d.pointerEnter : null;
        if (ReferenceEquals(old, over) && (over is null || d.hovered.Count > 0)) return;
        if (over is null || old is null)
        {
            foreach (var h in d.hovered.ToArray()) ExecuteEvents.Execute<IPointerExitHandler>(h, x => x.OnPointerExit(d));
            d.hovered.Clear();
            if (over is null) { d.pointerEnter = null; return; }
        }
        var common = CommonRoot(old, over);
        if (old is not null)
            for (var t = old.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            {
                ExecuteEvents.Execute<IPointerExitHandler>(t.gameObject, x => x.OnPointerExit(d));
                d.hovered.Remove(t.gameObject);
            }
        d.pointerEnter = over;
        var entered = new List<GameObject>();
        for (var t = over.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent) entered.Add(t.gameObject);
        foreach (var go in entered)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(go, x => x.OnPointerEnter(d));
            if (!d.hovered.Contains(go)) d.hovered.Add(go);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    /// <summary>A press on something that would not become selected clears the selection.</summary>
    static void DeselectIfSelectionChanged(GameObject? over, BaseEventData d)
    {
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, EventSystem.current.currentSelectedGameObject))
            EventSystem.current.SetSelectedGameObject(null, d);
    }

    // ---------- typing ----------

    static void ProcessTyping()
    {
        var selected = EventSystem.current.currentSelectedGameObject;
        if (selected is null || !selected.activeInHierarchy) return;
        var field = selected.GetComponent<InputField>();
        if (field is { isFocused: true, isActiveAndEnabled: true }) field.ProcessFrameInput();
    }

    // ---------- clicks by name ----------

    /// <summary>Presses and releases the pointer on <paramref name="target"/> through the normal dispatch, at its centre, without hit-testing.</summary>
    internal static void SimulateClick(GameObject target)
    {
        var pos = target.transform is RectTransform rt ? rt.GetScreenRect().center : Input.mousePosition;
        var d = new PointerEventData { pointerId = -2, position = pos };
        Input.NotePointerUse();
        Press(d, target);
        Release(d, target);
    }
}
