namespace Skyvault.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

/// <summary>
/// A one-line text field. Selecting it (a press) focuses it with the whole text selected, so typing
/// replaces it; printable characters are appended (control characters never enter), Backspace deletes,
/// Enter or Escape ends the edit, as does selecting something else. <see cref="onEndEdit"/> reports the text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    string _text = "";
    int _characterLimit;
    Text? _textComponent;
    Graphic? _placeholder;
    [NotCopied] bool _focused, _allSelected;

    public UIEvent<string> onValueChanged { get; set; } = new();
    public UIEvent<string> onEndEdit { get; set; } = new();

    public InputContentType contentType { get; set; } = InputContentType.Standard;
    public bool readOnly { get; set; }
    public char asteriskChar { get; set; } = '*';

    /// <summary>The label that shows the text (masked for passwords).</summary>
    public Text? textComponent { get => _textComponent; set { _textComponent = value; UpdateLabel(); } }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); if (_characterLimit > 0 && _text.Length > _characterLimit) text = _text[.._characterLimit]; }
    }

    /// <summary>Setting keeps only the acceptable characters within the limit, and reports a change.</summary>
    public string text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _focused;
    /// <summary>The whole text is selected (just focused): the next character replaces it.</summary>
    public bool isAllSelected => _focused && _allSelected;
    /// <summary>The caret sits after the last character; it blinks twice a second of real time while focused.</summary>
    public int caretPosition => _text.Length;
    public bool caretVisible => _focused && Time.unscaledTime * 2f % 2f < 1f;

    void SetText(string? value, bool notify)
    {
        var filtered = new System.Text.StringBuilder();
        foreach (var c in value ?? "")
        {
            if (_characterLimit > 0 && filtered.Length >= _characterLimit) break;
            if (Accepts(filtered.ToString(), c)) filtered.Append(c);
        }
        var s = filtered.ToString();
        if (s == _text) return;
        _text = s;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Whether <paramref name="c"/> may follow <paramref name="before"/> for this field's content type.</summary>
    bool Accepts(string before, char c)
    {
        if (!TextFilter.IsPrintable(c)) return false;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0) || (c == '.' && !before.Contains('.')),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }

    /// <summary>Types one character as a key press would; false when it was refused (not printable, wrong kind, full, not focused).</summary>
    public bool Append(char c)
    {
        if (!_focused || readOnly) return false;
        var before = _allSelected ? "" : _text;
        if (_characterLimit > 0 && before.Length >= _characterLimit) return false;
        if (!Accepts(before, c)) return false;
        _allSelected = false;
        SetText(before + c, true);
        return true;
    }

    /// <summary>Deletes the last character, or the whole text while it is all selected.</summary>
    public void Backspace()
    {
        if (!_focused || readOnly) return;
        var s = _allSelected ? "" : _text.Length > 0 ? _text[..^1] : "";
        _allSelected = false;
        SetText(s, true);
    }

    public void SelectAll() { if (_focused) _allSelected = _text.Length > 0; }

    /// <summary>Focuses the field for typing, with its text selected.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable() || _focused) return;
        _focused = true;
        _allSelected = _text.Length > 0;
    }

    /// <summary>Ends typing and reports the text through <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _allSelected = false;
        onEndEdit.Invoke(_text);
    }

    /// <summary>This frame's typing: the typed characters, then Backspace, then Enter or Escape.</summary>
    internal void ProcessFrameInput()
    {
        if (!_focused) return;
        foreach (var c in Input.inputString) Append(c);
        if (Input.GetKeyDown(Key.Backspace)) Backspace();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>A click on a field that was left with Enter focuses it again.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) ActivateInputField();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    public override void OnDisable()
    {
        _focused = _allSelected = false;
        base.OnDisable();
    }

    void UpdateLabel()
    {
        if (_textComponent) _textComponent!.text = contentType == InputContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        if (_placeholder) _placeholder!.enabled = _text.Length == 0;
    }
}
