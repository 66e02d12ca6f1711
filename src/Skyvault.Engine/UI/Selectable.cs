namespace Skyvault.Engine;

/// <summary>
/// Base of the UI controls: an interactable flag, a state (normal, highlighted, pressed, selected,
/// disabled) shown on a target graphic, and selection on press.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    static readonly List<Selectable> Live = new();

    bool _interactable = true;
    Graphic? _targetGraphic;
    [NotCopied] bool _pointerInside, _pointerDown, _hasSelection;

    /// <summary>
    /// Arrow keys, Tab and the d-pad may select it and Enter/Space may click it. Off for buttons that
    /// stay on screen during play, so those keys keep driving while they show.
    /// </summary>
    public bool keyboardNavigable = true;

    /// <summary>The one the keys select first on its panel (else the first in reading order).</summary>
    public bool keyboardDefault;

    /// <summary>Enabled selectables on active objects.</summary>
    public static IReadOnlyList<Selectable> allSelectables => Live;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; UpdateVisual(); }
    }

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public SpriteState spriteState { get; set; }

    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic ??= _gameObject?.GetComponent<Graphic>();
        set { if (_targetGraphic && !ReferenceEquals(_targetGraphic, value)) ClearVisual(_targetGraphic!); _targetGraphic = value; UpdateVisual(); }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public bool isPointerInside => _pointerInside;
    public bool isPointerDown => _pointerDown;
    public bool hasSelection => _hasSelection;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable, and no enabled canvas group above turns interaction off.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = _gameObject?.transform; t is not null; t = t.parent)
        {
            bool stop = false;
            foreach (var c in t.gameObject._components)
            {
                if (c is not CanvasGroup g || !g.enabled || g._destroyed) continue;
                if (!g.interactable) return false;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        if (EventSystem.current.alreadySelecting) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        _hasSelection = ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject);
        UpdateVisual();
    }

    public override void OnDisable()
    {
        Live.Remove(this);
        _pointerInside = _pointerDown = _hasSelection = false;
        if (_targetGraphic) ClearVisual(_targetGraphic!);
    }

    internal static void ResetRegistry() => Live.Clear();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject, eventData);
        _pointerDown = true;
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pointerDown = false;
        UpdateVisual();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; UpdateVisual(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; UpdateVisual(); }
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; UpdateVisual(); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; UpdateVisual(); }

    /// <summary>Puts the current state on the target graphic (tint or sprite).</summary>
    public void UpdateVisual()
    {
        if (_gameObject is null) return;
        var g = targetGraphic;
        if (!g) return;
        var state = isActiveAndEnabled ? currentSelectionState : SelectionState.Normal;
        switch (transition)
        {
            case Transition.ColorTint:
                var cb = colors;
                var tint = state switch
                {
                    SelectionState.Highlighted => cb.highlightedColor,
                    SelectionState.Pressed => cb.pressedColor,
                    SelectionState.Selected => cb.selectedColor,
                    SelectionState.Disabled => cb.disabledColor,
                    _ => cb.normalColor,
                };
                g!._tint = tint * cb.colorMultiplier;
                break;
            case Transition.SpriteSwap:
                g!._tint = Color.White;
                if (g is Image img)
                {
                    var ss = spriteState;
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => ss.highlightedSprite,
                        SelectionState.Pressed => ss.pressedSprite,
                        SelectionState.Selected => ss.selectedSprite,
                        SelectionState.Disabled => ss.disabledSprite,
                        _ => null,
                    };
                }
                break;
            default:
                g!._tint = Color.White;
                break;
        }
    }

    static void ClearVisual(Graphic g)
    {
        g._tint = Color.White;
        if (g is Image img) img.overrideSprite = null;
    }
}
