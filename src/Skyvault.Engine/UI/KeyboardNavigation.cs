using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Plays the on-screen buttons without a pointer. The buttons in reach are those a finger could press
/// now: navigable, interactable, drawn with their centre on screen and not covered by anything drawn
/// later. Of those only the top-most canvas's take part (highest sorting order, then hierarchy order).
/// Arrows and the d-pad move to the nearest button that way, Tab / Shift+Tab step through them in
/// reading order, Enter / Space / pad A click the selected one. With nothing valid selected, the first
/// such key selects the panel's default (and a confirm key clicks it at once). Keys used here are held
/// back from the game until they are released.
/// </summary>
internal sealed class KeyboardNavigation
{
    static readonly Key[] SubmitKeys = { Key.Enter, Key.KeypadEnter, Key.Space };

    readonly record struct Target(Selectable control, Vector2 centre, float height, int order, Canvas canvas);

    readonly List<UIDrawItem> _items = new();
    readonly Dictionary<Graphic, int> _drawn = new();
    readonly List<Target> _targets = new();
    readonly HashSet<Key> _taken = new();
    GameObject? _navSelected;   // selected by keys: the focus follows to the default when it goes away
    int _ranFrame = -1, _consumedFrame = -1;

    public bool consumedThisFrame => _consumedFrame == Time.frameCount;

    public bool IsKeyConsumed(Key key)
    {
        if (_taken.Contains(key) && Input.GetKey(key)) return true;
        // Physics steps run before the UI in a frame: a confirm key that went down this frame already
        // belongs to the UI when there is a button for it to press.
        return _ranFrame != Time.frameCount && Array.IndexOf(SubmitKeys, key) >= 0 && Input.GetKeyDown(key) && HasTargets();
    }

    /// <summary>Some button is in reach of the keys now.</summary>
    public bool HasTargets()
    {
        Gather();
        return _targets.Count > 0;
    }

    public void Process()
    {
        _ranFrame = Time.frameCount;
        _taken.RemoveWhere(k => !Input.GetKey(k));

        var es = EventSystem.current;
        var selected = es.currentSelectedGameObject;
        bool follow = _navSelected is not null
            && (ReferenceEquals(selected, _navSelected) || (selected is null && !EngineObject.IsAlive(_navSelected)));
        if (!follow) _navSelected = null;
        if (selected is not null && selected.GetComponent<InputField>() is { isFocused: true }) return;   // the keys are typing

        var submitKey = FirstDown(SubmitKeys);
        bool submit = submitKey != Key.None || Input.GetPadButtonDown(PadButton.South);
        var (direction, moveKey) = PressedDirection();
        int tab = Input.GetKeyDown(Key.Tab) ? (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1) : 0;
        bool move = direction != Vector2.Zero || tab != 0;
        if (!submit && !move && _navSelected is null) return;

        Gather();
        if (_targets.Count == 0)
        {
            // Nothing for the keys here: they stay with the game, and a key focus left behind goes.
            if (_navSelected is not null) { _navSelected = null; if (selected is not null) es.SetSelectedGameObject(null); }
            return;
        }
        int current = _targets.FindIndex(t => ReferenceEquals(t.control.gameObject, selected));
        if (!submit && !move)
        {
            if (current < 0) Select(Default());   // the focused button was hidden or disabled
            return;
        }

        _consumedFrame = Time.frameCount;
        if (submitKey != Key.None) foreach (var k in SubmitKeys) if (Input.GetKey(k)) _taken.Add(k);
        if (moveKey != Key.None) _taken.Add(moveKey);
        if (tab != 0) _taken.Add(Key.Tab);

        if (current < 0) Select(current = Default());
        else if (move)
        {
            int next = tab != 0 ? Step(current, tab) : Nearest(current, direction);
            if (next >= 0) Select(current = next);
        }
        if (submit)
        {
            var data = new BaseEventData();
            ExecuteEvents.Execute<ISubmitHandler>(_targets[current].control.gameObject, h => h.OnSubmit(data));
        }
    }

    void Select(int index)
    {
        var go = _targets[index].control.gameObject;
        EventSystem.current.SetSelectedGameObject(go);
        _navSelected = go;
    }

    static Key FirstDown(Key[] keys)
    {
        foreach (var k in keys) if (Input.GetKeyDown(k)) return k;
        return Key.None;
    }

    /// <summary>The pressed direction in screen pixels (y down), and the key that gave it (None for the d-pad).</summary>
    static (Vector2, Key) PressedDirection()
    {
        if (Input.GetKeyDown(Key.UpArrow)) return (new Vector2(0f, -1f), Key.UpArrow);
        if (Input.GetKeyDown(Key.DownArrow)) return (new Vector2(0f, 1f), Key.DownArrow);
        if (Input.GetKeyDown(Key.LeftArrow)) return (new Vector2(-1f, 0f), Key.LeftArrow);
        if (Input.GetKeyDown(Key.RightArrow)) return (new Vector2(1f, 0f), Key.RightArrow);
        if (Input.GetPadButtonDown(PadButton.DpadUp)) return (new Vector2(0f, -1f), Key.None);
        if (Input.GetPadButtonDown(PadButton.DpadDown)) return (new Vector2(0f, 1f), Key.None);
        if (Input.GetPadButtonDown(PadButton.DpadLeft)) return (new Vector2(-1f, 0f), Key.None);
        if (Input.GetPadButtonDown(PadButton.DpadRight)) return (new Vector2(1f, 0f), Key.None);
        return (Vector2.Zero, Key.None);
    }

    // ---------- choosing ----------

    /// <summary>The marked default, else the first in reading order.</summary>
    int Default()
    {
        var order = ReadingOrder();
        foreach (var i in order) if (_targets[i].control.keyboardDefault) return i;
        return order[0];
    }

    int Step(int from, int by)
    {
        var order = ReadingOrder();
        int at = order.IndexOf(from);
        return order[((at + by) % order.Count + order.Count) % order.Count];
    }

    /// <summary>The closest button whose centre lies ahead in the direction; sideways distance weighs double.</summary>
    int Nearest(int from, Vector2 direction)
    {
        var origin = _targets[from].centre;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (i == from) continue;
            var v = _targets[i].centre - origin;
            float along = Vector2.Dot(v, direction);
            float side = (v - direction * along).Length();
            if (along <= 0.5f || side > along * 1.75f) continue;   // ahead, within 60 degrees either side
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>Top to bottom, left to right: a button level with the top one (within half its height) shares its row.</summary>
    List<int> ReadingOrder()
    {
        var rest = Enumerable.Range(0, _targets.Count).ToList();
        var order = new List<int>(rest.Count);
        while (rest.Count > 0)
        {
            int top = rest.MinBy(i => _targets[i].centre.Y);
            float y = _targets[top].centre.Y, reach = _targets[top].height * 0.5f;
            var row = rest.Where(i => MathF.Abs(_targets[i].centre.Y - y) <= reach)
                .OrderBy(i => _targets[i].centre.X).ThenBy(i => _targets[i].order).ToList();
            order.AddRange(row);
            rest.RemoveAll(row.Contains);
        }
        return order;
    }

    // ---------- what is in reach ----------

    void Gather()
    {
        _targets.Clear();
        bool any = false;
        foreach (var s in Selectable.allSelectables)
            if (IsCandidate(s)) { any = true; break; }
        if (!any) return;   // the common case while driving: no need to walk the canvases

        UIDrawList.Collect(_items);
        _drawn.Clear();
        for (int i = 0; i < _items.Count; i++) _drawn.TryAdd(_items[i].graphic, i);

        foreach (var s in Selectable.allSelectables)
        {
            if (!IsCandidate(s)) continue;
            int at = DrawIndex(s);
            if (at < 0) continue;
            var item = _items[at];
            if (!item.blocksRaycasts) continue;   // a finger could not press it either
            var box = s.transform is RectTransform rt && !ReferenceEquals(item.graphic.gameObject, s.gameObject) ? rt.GetScreenRect() : item.screenRect;
            var centre = box.center;
            if (centre.X < 0f || centre.Y < 0f || centre.X > Screen.width || centre.Y > Screen.height) continue;
            if (item.clipped && !item.clipRect.Contains(centre)) continue;
            if (Covered(s.transform, at, centre)) continue;
            _targets.Add(new Target(s, centre, box.height, at, item.canvas));
        }
        if (_targets.Count == 0) return;

        // The top-most canvas with a button owns the keys.
        var top = _targets.MaxBy(t => t.order).canvas;
        _targets.RemoveAll(t => !ReferenceEquals(t.canvas, top));
    }

    static bool IsCandidate(Selectable s) =>
        s is ISubmitHandler && s.keyboardNavigable && s.isActiveAndEnabled && s.IsInteractable();

    int DrawIndex(Selectable s)
    {
        if (s.targetGraphic is { } g && _drawn.TryGetValue(g, out int i)) return i;
        foreach (var own in s.gameObject.GetComponents<Graphic>())
            if (_drawn.TryGetValue(own, out i)) return i;
        return -1;
    }

    /// <summary>Something drawn after the button, not part of it, takes the pointer at its centre.</summary>
    bool Covered(Transform button, int drawIndex, Vector2 centre)
    {
        for (int j = drawIndex + 1; j < _items.Count; j++)
        {
            var it = _items[j];
            if (!UIDrawList.Catches(it, centre)) continue;
            if (!it.graphic.transform.IsChildOf(button)) return true;
        }
        return false;
    }

    public void Reset()
    {
        _targets.Clear();
        _items.Clear();
        _drawn.Clear();
        _taken.Clear();
        _navSelected = null;
        _ranFrame = _consumedFrame = -1;
    }
}
