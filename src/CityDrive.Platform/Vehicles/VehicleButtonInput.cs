using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// An on-screen pedal, arrow, handbrake or boost button: its <see cref="Value"/> ramps from 0 to 1
/// while the button is held, at a rate scaled by the shared button sensitivity, and falls back to 0
/// when it is let go. A key or a pad button may hold it too (<see cref="KeyHeld"/>), alongside any
/// finger. Hidden or switched off while held, it lets go at once.
/// </summary>
public sealed class VehicleButtonInput : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    /// <summary>Full value after this many seconds held, at sensitivity 1.</summary>
    public float riseTime = 0.25f;

    /// <summary>Back to 0 after this many seconds once let go, at sensitivity 1.</summary>
    public float fallTime = 0.1f;

    [NotCloned] private int pointer = -1;
    [NotCloned] private float value;
    [NotCloned] private bool keyHeld;

    /// <summary>0 .. 1.</summary>
    public float Value => value;

    public bool IsPressed => pointer >= 0 || keyHeld;

    /// <summary>Held by a key or a pad button: ramps like a finger on it. Ignored while hidden or switched off.</summary>
    public bool KeyHeld
    {
        get => keyHeld;
        set => keyHeld = value && IsRunning;
    }

    public void OnPointerDown(PointerData data)
    {
        if (pointer < 0 && IsRunning) pointer = data.PointerId;
    }

    public void OnPointerUp(PointerData data)
    {
        if (data.PointerId == pointer) pointer = -1;
    }

    protected override void OnDisabled()
    {
        pointer = -1;
        keyHeld = false;
        value = 0f;
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.UnscaledDelta;
        var sensitivity = MathF.Max(0.01f, VehicleSettings.buttonSensitivity);
        value = IsPressed
            ? MathUtil.StepToward(value, 1f, dt * sensitivity / MathF.Max(1e-3f, riseTime))
            : MathUtil.StepToward(value, 0f, dt * sensitivity / MathF.Max(1e-3f, fallTime));
    }
}
