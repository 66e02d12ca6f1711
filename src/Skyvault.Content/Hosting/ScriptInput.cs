using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Hosting;

/// <summary>What a script can do to the game: the same input paths a player's devices use.</summary>
internal static class ScriptInput
{
    public static bool IsKey(string name) => Input.TryParseKey(name, out _);

    /// <summary>
    /// Clicks the named object only when a player could: it is active and has an interactable control.
    /// Otherwise one log line says why and nothing happens.
    /// </summary>
    public static bool Click(string objectName)
    {
        if (UIControl.FindClickable(objectName) is not null) return UIControl.Click(objectName);
        bool anyActive = false, anyHidden = false;
        foreach (var go in World.AllObjects(includeInactive: true))
        {
            if (go.name != objectName) continue;
            if (go.activeInHierarchy) anyActive = true; else anyHidden = true;
        }
        // No object of that name at all: the engine's own miss line says so.
        if (!anyActive && !anyHidden) return UIControl.Click(objectName);
        Log.Info($"click {objectName}: {(anyActive ? "not interactable" : "not active")}");
        return false;
    }

    public static void Type(string objectName, string text) => UIControl.Type(objectName, text);

    public static void Key(string key, bool down)
    {
        if (Input.TryParseKey(key, out var k)) Input.Feed.SetKey(k, down);
    }

    /// <summary>Moves the pointer (in window pixels, top-left origin) and optionally presses or releases it.</summary>
    public static void Pointer(float x, float y, bool? down)
    {
        Input.Feed.SetPointer(new Vector2(x, y));
        if (down is { } d) Input.Feed.SetButton(0, d);
    }

    public static void Tilt(float value) => Input.Feed.SetTilt(Math.Clamp(value, -1f, 1f));
}
