namespace Skyvault.Engine;

/// <summary>An on/off control: a click flips it; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool _isOn;
    Graphic? _graphic;
    ToggleGroup? _group;

    public UIEvent<bool> onValueChanged { get; set; } = new();

    /// <summary>Shown while the toggle is on (hidden by alpha, so it keeps its place and its hits).</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowGraphic(); } }

    /// <summary>At most one toggle of a group is on; without <see cref="ToggleGroup.allowSwitchOff"/> exactly one.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (isActiveAndEnabled && value is not null)
            {
                value.Register(this);
                if (_isOn) value.NotifyToggleOn(this, true);
            }
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is not null && _group.isActiveAndEnabled && isActiveAndEnabled)
        {
            if (_isOn || (!_group.allowSwitchOff && !_group.AnyTogglesOn()))
            {
                // Turning the last one off in a group that needs one on leaves it on.
                bool changed = _isOn;
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
                if (!changed) return;
            }
        }
        ShowGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    /// <summary>The confirm key flips the selected toggle.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyToggleOn(this, true);
        }
        ShowGraphic();
    }

    public override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    void ShowGraphic()
    {
        if (_graphic) _graphic!._shownAlpha = _isOn ? 1f : 0f;
    }
}
