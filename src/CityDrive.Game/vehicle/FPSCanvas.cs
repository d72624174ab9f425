using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The walking display's canvas: passes the joystick's moves and the look area's drags on to the
/// walking player's input component, and keeps the get-in button hidden until something shows it.
/// </summary>
public sealed class FPSCanvas : Behaviour
{
    public UiButton? carEnterButton;

    /// <summary>The walking player's input; the first one in the scene when not set.</summary>
    public FPSInputController? fpsInput;

    protected override void OnWake()
    {
        if (fpsInput == null || fpsInput.IsDestroyed) fpsInput = SceneObject.FindFirst<FPSInputController>(includeInactive: true);
        carEnterButton?.SceneObject.SetLive(false);
    }

    /// <summary>The joystick's move: (horizontal, vertical, 0).</summary>
    public void OnMove(Vector3 direction)
    {
        if (fpsInput is { IsDestroyed: false }) fpsInput.moveDirection = direction;
    }

    /// <summary>A drag of the look area.</summary>
    public void OnDrag(PointerData? eventData)
    {
        if (fpsInput is { IsDestroyed: false }) fpsInput.OnDrag(eventData);
    }
}
