using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// A swipe panel over the race screen: a swipe counts once it has travelled more than 70 px from the
/// press; a downward one then holds the brake fully until the finger lifts, an upward one asks for boost.
/// Any drag beyond 30 px clears <see cref="SideContrls"/>.
/// </summary>
public class SlideControls : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public enum DraggedDirection { Up = 0, Down = 1, Right = 2, Left = 3 }

    /// <summary>Pixels a drag must pass to count at all, and to act.</summary>
    public const float MoveThreshold = 30f, DragThreshold = 70f;

    static SlideControls? _mee;
    public static SlideControls? mee { get => _mee ? _mee : null; set => _mee = value; }
    /// <summary>Set 0.05 s after a press on the arrow panel; cleared by a press and by any drag beyond 30 px. Kept across scenes.</summary>
    public static bool SideContrls;

    /// <summary>The arrow-button variant of the panel.</summary>
    public bool ArrowControl;
    /// <summary>The current drag has moved more than 70 px from its press point.</summary>
    public bool IsInDrag;
    /// <summary>The boost request of an upward swipe.</summary>
    public bool IsBoosting;
    public int Current_Direction;
    public int Previous_Direction = -1;

    [NotCopied] CarController? _hooked;
    [NotCopied] bool _holdBrake;

    public override void Start() => mee = this;

    public void OnPointerDown(PointerEventData eventData)
    {
        IsInDrag = false;
        IsBoosting = false;
        if (ArrowControl) StartCoroutine(SideControlsAfterPress());
    }

    IEnumerator<object?> SideControlsAfterPress()
    {
        SideContrls = false;
        yield return new WaitForSeconds(0.05f);
        SideContrls = true;
    }

    public void OnPointerUp(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        var d = eventData.position - eventData.pressPosition;
        float distance = d.Length();
        if (distance <= MoveThreshold) return;
        SideContrls = false;
        if (distance > DragThreshold) IsInDrag = true;
        Classify(Vector2.Normalize(d));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsInDrag = false;
        var d = eventData.position - eventData.pressPosition;
        Classify(d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero);
    }

    /// <summary>
    /// Direction of a screen movement. Screen y grows downwards here, so a finger moving up the screen
    /// has a negative y. A tie between the axes counts as vertical; no movement at all counts as down.
    /// </summary>
    public static DraggedDirection DirectionOf(Vector2 screenDelta)
    {
        float x = screenDelta.X, up = -screenDelta.Y;
        if (MathF.Abs(x) > MathF.Abs(up)) return x > 0f ? DraggedDirection.Right : DraggedDirection.Left;
        return up > 0f ? DraggedDirection.Up : DraggedDirection.Down;
    }

    void Classify(Vector2 dir)
    {
        var d = DirectionOf(dir);
        Current_Direction = Previous_Direction = (int)d;
        if (d != DraggedDirection.Up) IsBoosting = false;
    }

    public override void Update()
    {
        var car = CarController.MainCar;
        HookCar(car);
        _holdBrake = false;
        if (IsInDrag)
        {
            if (Current_Direction == (int)DraggedDirection.Down)
            {
                _holdBrake = true;
                if (car != null) car!.brakeInput = 1f;
                IsBoosting = false;
            }
            else if (Current_Direction == (int)DraggedDirection.Up) IsBoosting = true;
        }
        var nitro = car != null ? car!.GetComponent<CarNitro>() : null;
        if (IsBoosting && nitro != null && nitro.nitroReserve > 0.1f) return;
        if (car != null && car!.brakeInput >= 1f) IsBoosting = false;
    }

    // The controller reads its pedals from the input record every physics step; a downward swipe holds
    // the brake on over that, until the finger lifts.
    void HookCar(CarController? car)
    {
        if (_hooked == car) return;
        if (_hooked is not null) _hooked.PhysicsStep -= HoldBrake;
        _hooked = car;
        if (car is not null) car.PhysicsStep += HoldBrake;
    }

    void HoldBrake(CarController car)
    {
        if (_holdBrake && IsInDrag && isActiveAndEnabled) car.brakeInput = 1f;
    }

    public override void OnDisable() { _holdBrake = false; HookCar(null); }
    public override void OnDestroy() => HookCar(null);

    public static void ResetStatics() { _mee = null; SideContrls = false; }
}
