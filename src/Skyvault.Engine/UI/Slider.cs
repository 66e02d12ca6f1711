/*
 * Turns pointer presses and drags into a number within a range and shows it by moving the anchors
 * of a fill and a handle. A pointer position becomes a 0..1 fraction of the track, then a value
 * through normalizedValue, and every change of the number ends in Set, which limits it, redraws
 * and notifies. UpdateVisuals runs the same mapping backwards, so both directions must treat
 * Reversed alike. Selection, press state and tint come from Selectable, whose overridden methods
 * are called first.
 */
using System.Numerics;

namespace Skyvault.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along
/// it. It lays out its fill rect (anchored from the start edge to the value, or a filled image's amount)
/// and its handle rect (anchored at the value).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _min, _max = 1f, _value;
    bool _wholeNumbers;
    RectTransform? _fillRect, _handleRect;
    SliderDirection _direction = SliderDirection.LeftToRight;

    public UIEvent<float> onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Clamps the stored value to the new range and may raise onValueChanged, so the order of setup
    /// shows: from 0 in 0..1, setting minValue to 5 gives 1, then maxValue to 10 gives 5. The extra
    /// UpdateVisuals is needed because Set returns early when the number is unchanged, though its
    /// place in the range has moved.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float value { get => _wholeNumbers ? MathF.Round(_value) : _value; set => Set(value, true); }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float normalizedValue
    {
        // Equal ends give 0, as there is no span to measure against.
        get => Mathx.Approximately(_min, _max) ? 0f : Mathx.InverseLerp(_min, _max, value);
        set => this.value = Mathx.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// NaN becomes _min, and the bounds are sorted first because Math.Clamp throws when min exceeds
    /// max. An unchanged result ends here, which also stops a listener that sets the same value
    /// again from looping. Listeners run last and see the new value and layout.
    /// </summary>
    void Set(float input, bool notify)
    {
        float v = float.IsNaN(input) ? _min : Math.Clamp(input, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers) v = MathF.Round(v);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnEnable()
    {
        base.OnEnable();
        // Limits the value silently; the explicit redraw covers the case where nothing changed.
        Set(_value, false);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    /// <summary>A slider follows the pointer from the first pixel, without the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    bool MayDrag(PointerEventData e) => isActiveAndEnabled && IsInteractable() && e.button == PointerButton.Left;

    void UpdateDrag(PointerEventData e)
    {
        // Anchors are fractions of the parent, so the pointer is measured in the handle's parent,
        // or else the fill's, to keep the handle under it.
        var area = (_handleRect?.parent as RectTransform) ?? (_fillRect?.parent as RectTransform) ?? transform as RectTransform;
        if (area is null || !area.ScreenPointToLocal(e.position, out var local)) return;
        var r = area.rect;
        float n = Horizontal
            ? (r.width <= 0f ? 0f : (local.X - r.xMin) / r.width)
            : (r.height <= 0f ? 0f : (local.Y - r.yMin) / r.height);
        n = Mathx.Clamp01(n);
        // RightToLeft with the pointer a quarter from the left: n is 0.25, the normalized value
        // 0.75, and UpdateVisuals puts the handle back at 0.25.
        normalizedValue = Reversed ? 1f - n : n;
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        float at = Reversed ? 1f - n : n;
        if (_fillRect)
        {
            var img = _fillRect!.gameObject.GetComponent<Image>();
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A filled image spans its whole parent and is cut by fillAmount; others are resized
            // by anchors, so 0.3 reversed horizontally covers 0.7 to 1.
            if (img is { type: ImageType.Filled }) img.fillAmount = n;
            else if (Horizontal) { if (Reversed) min.X = 1f - n; else max.X = n; }
            else { if (Reversed) min.Y = 1f - n; else max.Y = n; }
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Horizontal) min.X = max.X = at; else min.Y = max.Y = at;
            _handleRect!.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }
}
