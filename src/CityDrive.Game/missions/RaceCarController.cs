using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>The AI driver of a race opponent or a pursuit suspect: it works the car's wheels itself.</summary>
public partial class RaceCarController : Behaviour
{
    public bool headLightsOn;
    public bool NeutralGear { get; set; }
    public bool LockSteering { get; set; }
    public bool UseSimpleNavigation { get; set; }
    public bool hittable;
    public int health = 500;
    public int CurrentHealth { get; set; }
    public float maxSpeed = 200f;

    public event Action<RaceCarController>? onDestroyed;

    /// <summary>Binds the progress component and copies the car's values; called after the race set the car up.</summary>
    public void Refresh()
    {
    }

    internal void RaiseForSkeleton() => onDestroyed?.Invoke(this);
}
