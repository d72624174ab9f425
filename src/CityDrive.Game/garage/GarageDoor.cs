using CityDrive.Game.vehicle;

namespace CityDrive.Game.garage;

/// <summary>
/// A garage's roller door. Its cars appear as it begins to open and disappear once it is shut.
/// </summary>
public class GarageDoor : InteractiveTransform
{
    public Garage? garage;

    protected override void OnWake()
    {
        base.OnWake();
        garage ??= GetAbove<Garage>();
    }

    protected override void StartInteraction()
    {
        base.StartInteraction();
        if (IsOpened) garage?.OnGarageOpenedStateChanged(true);
    }

    protected override void FinishInteraction()
    {
        base.FinishInteraction();
        if (!IsOpened) garage?.OnGarageOpenedStateChanged(false);
    }
}
