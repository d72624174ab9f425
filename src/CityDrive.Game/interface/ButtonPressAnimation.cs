using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// Press feedback for a button: while the pointer is down the rectangle eases to
/// <see cref="pressedScale"/> and the group to <see cref="pressedAlpha"/>, and back on release, on
/// real time so it also answers on a paused screen.
/// </summary>
public class ButtonPressAnimation : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    public const float FADE_SPEED = 10f;

    public UiRect? button;
    public UiGroup? group;
    public Vector3 pressedScale = Vector3.One;
    public float pressedAlpha = 1f;
    public bool isPressed;
    public Vector3 originScale;
    public float originAlpha;

    protected override void OnWake()
    {
        if (button != null) originScale = button.Transform.LocalScale;
        if (group != null) originAlpha = group.Alpha;
    }

    protected override void OnEnabled() => isPressed = false;

    protected override void OnLateStep()
    {
        var k = Engine.Time.UnscaledDelta * FADE_SPEED;
        if (button != null) button.Transform.LocalScale = MathUtil.Lerp(button.Transform.LocalScale, isPressed ? pressedScale : originScale, k);
        if (group != null) group.Alpha = MathUtil.Lerp(group.Alpha, isPressed ? pressedAlpha : originAlpha, k);
    }

    public void OnPointerDown(PointerData pointer) => isPressed = true;

    public void OnPointerUp(PointerData pointer) => isPressed = false;
}
