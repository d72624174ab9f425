namespace CityDrive.Game.vehicle;

/// <summary>A thumb whose visibility an interactive object (a car part) takes over.</summary>
public abstract class DependedInteractiveThumb : InteractiveThumb
{
    public DependableInteractiveObject? dependedObject;

    protected override void OnWake()
    {
        base.OnWake();
        dependedObject?.AttachDependedThumb(this);
    }
}
