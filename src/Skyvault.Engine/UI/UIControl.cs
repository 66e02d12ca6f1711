using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Drives the UI by object name, for tests and the script runner: the same events a finger would cause,
/// without needing the element to be visible or on top.
/// </summary>
public static class UIControl
{
    /// <summary>
    /// Clicks the first active object with exactly this name (hierarchy order) that has an interactable
    /// selectable (button, toggle, ...) or, lacking any selectable, a click or press handler: press, select,
    /// release and click through the normal dispatch. False, with an info line, when there is none.
    /// </summary>
    public static bool Click(string objectName)
    {
        var target = FindClickable(objectName);
        if (target is null)
        {
            Log.Info($"click: no active, interactable object named {objectName}");
            return false;
        }
        UISystem.SimulateClick(target);
        return true;
    }

    /// <summary>
    /// Clicks into the first active, interactable input field with this name, types <paramref name="text"/>
    /// as keys would (replacing what was there; unprintable characters are dropped, the limit holds) and
    /// ends the edit as Enter does.
    /// </summary>
    public static bool Type(string objectName, string text)
    {
        var field = FindInteractable<InputField>(objectName);
        if (field is null)
        {
            Log.Info($"type: no active, interactable input field named {objectName}");
            return false;
        }
        UISystem.SimulateClick(field.gameObject);
        field.ActivateInputField();
        field.SelectAll();
        foreach (var c in text ?? "") field.Append(c);
        field.DeactivateInputField();
        return true;
    }

    /// <summary>The first active object with this exact name, in hierarchy order.</summary>
    public static GameObject? Find(string objectName)
    {
        foreach (var go in World.AllObjects()) if (go.name == objectName) return go;
        return null;
    }

    /// <summary>The first component of type T on an active object with this exact name.</summary>
    public static T? Find<T>(string objectName) where T : class
    {
        foreach (var go in World.AllObjects())
            if (go.name == objectName && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>The first enabled, interactable selectable of type T on an active object with this name.</summary>
    public static T? FindInteractable<T>(string objectName) where T : Selectable
    {
        foreach (var go in World.AllObjects())
        {
            if (go.name != objectName) continue;
            foreach (var s in go.GetComponents<T>())
                if (s.isActiveAndEnabled && s.IsInteractable()) return s;
        }
        return null;
    }

    /// <summary>What <see cref="Click"/> would click.</summary>
    public static GameObject? FindClickable(string objectName)
    {
        foreach (var go in World.AllObjects())
        {
            if (go.name != objectName) continue;
            var selectables = go.GetComponents<Selectable>();
            if (selectables.Length > 0)
            {
                if (selectables.Any(s => s.isActiveAndEnabled && s.IsInteractable())) return go;
                continue;
            }
            if (ExecuteEvents.CanHandle<IPointerClickHandler>(go) || ExecuteEvents.CanHandle<IPointerDownHandler>(go)) return go;
        }
        return null;
    }

    /// <summary>The topmost UI object that catches the pointer at a screen pixel (origin top-left).</summary>
    public static GameObject? HitTest(Vector2 screenPoint) => UIDrawList.RaycastTop(screenPoint);
}
