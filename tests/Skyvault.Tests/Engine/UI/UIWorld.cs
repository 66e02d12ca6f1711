/*
 * Drives the engine's global state for UI tests: the constructor resets log, world, input and
 * window size, and Dispose resets world, input and size again. Because that state is shared, only
 * one UIWorld can be in use at a time. The static builders all go through Rect, and the pointer
 * methods feed input and then step a frame, so events have been handled when they return.
 * EventProbe collects the pointer events its object receives.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.UI;

/// <summary>A reset engine with a window size, plus builders for canvases and controls and a pointer to drive them.</summary>
sealed class UIWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public UIWorld(int width = 1280, int height = 720)
    {
        Log.Console = false;
        Log.Reset();
        World.Reset();
        Input.Reset();
        Screen.width = width;
        Screen.height = height;
    }

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        // RectTransform is named in the constructor so that it becomes the object's transform;
        // LayoutTests casts it on that basis.
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var c = go.GetComponent<Canvas>()!;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rect under <paramref name="parent"/>; the size is in reference units.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null, params Type[] components)
    {
        // RectTransform goes first, ahead of the caller's components, and the cast below depends
        // on it being there.
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(components).ToArray());
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        // The size is added to the span between the anchors. With equal anchors it is the whole
        // size; with anchors 0 to 1, as in Stretch, zero means as large as the parent.
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred element at a position from the canvas centre.</summary>
    public static RectTransform Centred(string name, Component parent, Vector2 position, Vector2 size, params Type[] components)
        => Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size, null, components);

    public static Button Button(string name, Component parent, Vector2 position, Vector2 size)
        => Centred(name, parent, position, size, typeof(Image), typeof(Button)).GetComponent<Button>()!;

    /// <summary>A full-size element covering its parent.</summary>
    public static RectTransform Stretch(string name, Component parent, params Type[] components)
        => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, null, components);

    public void Frames(int n = 1) { for (int i = 0; i < n; i++) World.Step(Frame); }

    public static Vector2 CentreOf(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    public void MoveTo(Vector2 p) { Input.Feed.SetPointer(p); Frames(); }
    /// <summary>
    /// The pointer is placed before the button goes down, so the press lands at p within the one
    /// frame that is stepped.
    /// </summary>
    public void Down(Vector2 p) { Input.Feed.SetPointer(p); Input.Feed.SetButton(0, true); Frames(); }
    public void Up(Vector2 p) { Input.Feed.SetPointer(p); Input.Feed.SetButton(0, false); Frames(); }
    /// <summary>
    /// Press and release take a frame each; fed within a single frame, the press would be
    /// overwritten before World.Step saw it.
    /// </summary>
    public void Tap(Vector2 p) { Down(p); Up(p); }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Down(from);
        // Starts at 1 because Down already covered the start. With 6 steps from x = 0 to 60 the
        // pointer visits 10, 20 and so on to 60, and the cast keeps the division from truncating
        // to 0.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Dispose()
    {
        World.Reset();
        Input.Reset();
        Screen.width = 1280;
        Screen.height = 720;
    }
}

/// <summary>Records every pointer event it receives, as "Name.Event".</summary>
sealed class EventProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Shared by all probes, so the list gives the order of events across objects, and entries stay
    /// until a test clears them.
    /// </summary>
    public static readonly List<string> Events = new();
    public static PointerEventData? Last;
    void Add(string what, PointerEventData e) { Events.Add($"{name}.{what}"); Last = e; }
    public void OnPointerEnter(PointerEventData e) => Add("Enter", e);
    public void OnPointerExit(PointerEventData e) => Add("Exit", e);
    public void OnPointerDown(PointerEventData e) => Add("Down", e);
    public void OnPointerUp(PointerEventData e) => Add("Up", e);
    public void OnPointerClick(PointerEventData e) => Add("Click", e);
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag", e);
    public void OnDrag(PointerEventData e) => Add("Drag", e);
    public void OnEndDrag(PointerEventData e) => Add("EndDrag", e);
}
