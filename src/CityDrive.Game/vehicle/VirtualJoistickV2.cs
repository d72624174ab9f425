using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The on-screen walking joystick: a base and a stick that jump under the finger on touch, the stick
/// following the finger up to <see cref="MovementRange"/> from the centre (the base sliding after the
/// finger beyond it), raising <see cref="onMove"/> with the deflection, −1..1 per axis, and (0, 0, 0)
/// when let go. Base and stick share one parent and one anchor setting.
/// </summary>
/// <remarks>
/// It takes its touches on its own object (a hit area around the joystick): the finger that pressed
/// owns it until it lifts, other fingers on the area are ignored. Switched off while held, it goes back
/// to rest, and a deflected stick says (0, 0, 0) once so the player does not walk on by themselves.
/// </remarks>
public partial class VirtualJoistickV2 : Behaviour, IDragReceiver, IPointerUpReceiver, IPointerDownReceiver, IDragPrepareReceiver
{
    public float MovementRange = 50f;

    public bool MoveBase = true;

    public bool SnapsToFinger = true;

    public ControlMovementDirection JoystickMoveAxis = ControlMovementDirection.Both;

    public UiRect? JoystickBase;

    public UiRect? Stick;

    public Vector3Event onMove = new();

    [NotCloned] public Vector2 interminatedStickPosition;
    [NotCloned] public Vector2 initialPosition;
    [NotCloned] public Camera? CurrentEventCamera;
    [NotCloned] public Vector3 worldJoystickPosition;
    [NotCloned] public Vector2 difference;
    [NotCloned] public Vector2 stickAnchoredPosition;

    [NotCloned] private int pointer = -1;
    [NotCloned] private bool deflected;

    /// <summary>Whether a finger holds the joystick.</summary>
    public bool IsPressed => pointer >= 0;

    protected override void OnWake()
    {
        if (JoystickBase != null) initialPosition = JoystickBase.AnchorOffset;
        if (Stick != null) interminatedStickPosition = Stick.AnchorOffset;
    }

    protected override void OnDisabled()
    {
        var held = pointer >= 0;
        pointer = -1;
        if (!held && !deflected) return;
        Rest();
        // While its scene unloads the listeners are going too.
        if (deflected && SceneObject.Scene is { IsLoaded: true }) Raise(Vector2.Zero);
        deflected = false;
    }

    /// <summary>The stick follows the finger from the first pixel.</summary>
    public void OnPrepareDrag(PointerData pointer) => pointer.WaitsForDragDistance = false;

    public virtual void OnDrag(PointerData eventData)
    {
        if (eventData.PointerId != pointer || JoystickBase == null || Stick == null) return;
        TakeCamera(eventData);
        if (Stick.ScreenPointToWorld(eventData.Position, CurrentEventCamera, out var world))
        {
            worldJoystickPosition = world;
            Stick.Position = world;
        }

        stickAnchoredPosition = Stick.AnchorOffset;
        if ((JoystickMoveAxis & ControlMovementDirection.Horizontal) == 0) stickAnchoredPosition.X = interminatedStickPosition.X;
        if ((JoystickMoveAxis & ControlMovementDirection.Vertical) == 0) stickAnchoredPosition.Y = interminatedStickPosition.Y;
        Stick.AnchorOffset = stickAnchoredPosition;

        difference = Stick.AnchorOffset - interminatedStickPosition;
        var length = difference.Length();
        if (length > MovementRange)
        {
            var direction = difference / length;
            if (MoveBase && SnapsToFinger)
            {
                // The base is dragged along: the stick stays under the finger, exactly at the rim.
                var offset = direction * (length - MovementRange);
                JoystickBase.AnchorOffset += offset;
                interminatedStickPosition += offset;
            }
            else
            {
                Stick.AnchorOffset = interminatedStickPosition + direction * MovementRange;
            }
        }

        difference = Stick.AnchorOffset - interminatedStickPosition;
        Raise(difference);
    }

    public virtual void OnPointerUp(PointerData eventData)
    {
        if (eventData.PointerId != pointer) return;
        pointer = -1;
        Rest();
        Raise(Vector2.Zero);
    }

    public virtual void OnPointerDown(PointerData eventData)
    {
        if (pointer >= 0 && eventData.PointerId != pointer) return;
        pointer = eventData.PointerId;
        if (!SnapsToFinger)
        {
            OnDrag(eventData);
            return;
        }
        if (JoystickBase == null || Stick == null) return;
        TakeCamera(eventData);
        if (Stick.ScreenPointToWorld(eventData.Position, CurrentEventCamera, out var stickPoint)) Stick.Position = stickPoint;
        if (JoystickBase.ScreenPointToWorld(eventData.Position, CurrentEventCamera, out var basePoint)) JoystickBase.Position = basePoint;
        interminatedStickPosition = Stick.AnchorOffset;
    }

    /// <summary>Hides (true) or shows (false) the base and the stick.</summary>
    public void Hide(bool isHidden)
    {
        JoystickBase?.SceneObject.SetLive(!isHidden);
        Stick?.SceneObject.SetLive(!isHidden);
    }

    private void TakeCamera(PointerData eventData) => CurrentEventCamera = eventData.PressCamera ?? CurrentEventCamera;

    private void Rest()
    {
        if (JoystickBase != null) JoystickBase.AnchorOffset = initialPosition;
        if (Stick != null) Stick.AnchorOffset = initialPosition;
        interminatedStickPosition = initialPosition;
    }

    private void Raise(Vector2 deflection)
    {
        var range = MovementRange > 0f ? MovementRange : 1f;
        var horizontal = MathUtil.Clamp(deflection.X / range, -1f, 1f);
        var vertical = MathUtil.Clamp(deflection.Y / range, -1f, 1f);
        deflected = horizontal != 0f || vertical != 0f;
        onMove.Invoke(new Vector3(horizontal, vertical, 0f));
    }
}
