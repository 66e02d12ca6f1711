/*
 * Times UI frames on a menu-like canvas built in the static World, first without and then after a
 * Tab press, and finally times the NavigationActive query alone. Run's order matters: both frame
 * timings use the same scene and input state, and the Tab press changes what the second one
 * measures. Full and ButtonAt build the scene, and PerFrame does the averaging.
 */
using System.Diagnostics;
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Bench;

/// <summary>
/// A menu-sized screen (a full-screen page with 24 labelled buttons under a dimmed popup with 3): the UI
/// frame's cost with the pointer alone, and with a key focus that the navigation checks every frame.
/// </summary>
public static class UiNavigationBench
{
    public static string Run()
    {
        World.Reset();
        Input.Reset();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var page = Full("Page", canvas.transform);
        // Six columns by four rows: i = 8 is column 2, row 1, so it lands at (-150, 130).
        for (int i = 0; i < 24; i++) ButtonAt("Btn_" + i, page.transform, new Vector2(-750 + i % 6 * 300, 350 - i / 6 * 220));
        var dim = Full("Dim", canvas.transform);
        for (int i = 0; i < 3; i++) ButtonAt("Btn_Popup" + i, dim.transform, new Vector2(-400 + i * 400, 0));
        // One untimed step keeps the new scene's first-frame work out of the average.
        World.Step(1f / 60f);

        double pointerOnly = PerFrame(600);
        // Tab is down for exactly one untimed step, so the press itself stays outside the second
        // average.
        Input.Feed.SetKey(Key.Tab, true);
        World.Step(1f / 60f);
        Input.Feed.SetKey(Key.Tab, false);
        double focused = PerFrame(600);
        var sw = Stopwatch.StartNew();
        int n = 2000;
        for (int i = 0; i < n; i++) _ = UISystem.NavigationActive;
        // Already microseconds per query, whereas PerFrame returns milliseconds, which the result
        // string multiplies by 1000.
        double query = sw.Elapsed.TotalMilliseconds * 1000.0 / n;
        World.Reset();
        return $"frame {pointerOnly * 1000:0} µs pointer only, {focused * 1000:0} µs with a key focus; NavigationActive {query:0} µs";
    }

    static double PerFrame(int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static GameObject Full(string name, Transform parent)
    {
        var go = new GameObject(name, parent, typeof(RectTransform), typeof(Image));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return go;
    }

    static void ButtonAt(string name, Transform parent, Vector2 position)
    {
        var go = new GameObject(name, parent, typeof(RectTransform), typeof(Image), typeof(Button));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.sizeDelta = new Vector2(260, 160);
        rt.anchoredPosition = position;
        var label = new GameObject(name + "Text", go.transform, typeof(RectTransform), typeof(Text));
        label.GetComponent<Text>()!.text = name;
        // The label must not catch the pointer ahead of the button's own image.
        label.GetComponent<Text>()!.raycastTarget = false;
    }
}
