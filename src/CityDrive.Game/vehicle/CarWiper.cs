using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A windscreen wiper: once switched on it swings out and straight back, rests <see cref="cycleDelay"/>
/// seconds and goes again. Switching it off lets the swing in progress end at rest.
/// </summary>
public class CarWiper : InteractiveTransform
{
    /// <summary>The rest between two wipes, in scaled seconds.</summary>
    public float cycleDelay = 0.2f;

    /// <summary>Wiping is switched on.</summary>
    public bool IsActive { get; set; }

    public override void Interact()
    {
        if (IsActive)
        {
            // Off: the swing in progress ends at rest, and a wiper resting between wipes stays there.
            IsActive = false;
            CancelCall(nameof(DoInteraction));
            return;
        }
        base.Interact();
        IsActive = true;
    }

    protected override void StartInteraction() => base.StartInteraction();

    protected override void FinishInteraction()
    {
        base.FinishInteraction();
        // A wiper switched off with its car (or its own switch) starts no further swing.
        if (!IsRunning) return;
        if (IsOpened) DoInteraction();
        else if (IsActive) CallLater(nameof(DoInteraction), cycleDelay);
    }

    protected override void OnDisabled()
    {
        IsActive = false;
        CancelCall(nameof(DoInteraction));
        base.OnDisabled();
    }
}
