using System.Numerics;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The walking player's input: feeds the move direction into the first-person controller every fixed
/// step, turns drags of the look area into looking around, and runs at 1.4 times the walking speed
/// after a straight forward push of <see cref="timeToAutosprint"/> seconds, or while the run is held
/// (<see cref="AutosprintHeld"/>, the run key).
/// </summary>
public sealed class FPSInputController : Behaviour
{
    /// <summary>The motor's speed multiplier while running.</summary>
    public const float SprintMultiplier = 1.4f;

    /// <summary>Look units per pixel of drag.</summary>
    public const float DragScale = 0.1f;

    public float timeToAutosprint = 1f;

    /// <summary>The last move input: x sideways, z forward (a joystick's (horizontal, vertical, 0) is turned into that).</summary>
    public Vector3 moveDirection;

    /// <summary>How long the forward push has lasted, seconds.</summary>
    public float timer;

    [NotCloned] private FirstPersonController? controller;

    [NotCloned] private bool autosprintHeld;

    /// <summary>Runs while true, whatever the push (the run key held); takes effect at once.</summary>
    public bool AutosprintHeld
    {
        get => autosprintHeld;
        set
        {
            if (autosprintHeld == value) return;
            autosprintHeld = value;
            if (IsRunning) SetMultiplier(IsSprinting ? SprintMultiplier : 1f);
        }
    }

    /// <summary>Whether the motor runs now.</summary>
    public bool IsSprinting => timer > timeToAutosprint || AutosprintHeld;

    /// <summary>The first-person controller on the same object.</summary>
    public FirstPersonController? Controller => controller is { IsDestroyed: false } ? controller : controller = Get<FirstPersonController>();

    protected override void OnWake() => controller = Get<FirstPersonController>();

    public void OnMove(Vector3 direction) => moveDirection = direction;

    /// <summary>Looks by the drag's movement; an event that is not a pointer's is not used.</summary>
    public void OnDrag(PointerData? eventData)
    {
        if (eventData == null) return;
        Look(eventData.Delta * DragScale);
    }

    /// <summary>Looks by a 2D delta in look units: x turns right, y looks up.</summary>
    public void Look(Vector2 delta) => Controller?.Aim(delta);

    public void Jump() => Controller?.Jump();

    protected override void OnFixedStep()
    {
        if (moveDirection.Z == 0f && moveDirection.Y != 0f) moveDirection = new Vector3(moveDirection.X, 0f, moveDirection.Y);
        Controller?.Move(moveDirection);
        if (moveDirection.Z > 0.5f && moveDirection.X > -0.5f && moveDirection.X < 0.5f) timer += Engine.Time.FixedDelta;
        else timer = 0f;
        SetMultiplier(IsSprinting ? SprintMultiplier : 1f);
    }

    protected override void OnDisabled()
    {
        moveDirection = Vector3.Zero;
        timer = 0f;
        autosprintHeld = false;
        Controller?.Move(Vector3.Zero);
        SetMultiplier(1f);
    }

    private void SetMultiplier(float value)
    {
        var motor = Controller?.Motor;
        if (motor != null) motor.speedMultiplier = value;
    }
}
