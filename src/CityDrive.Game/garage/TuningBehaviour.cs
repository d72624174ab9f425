using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>A link of the tuning chain: the workshop's setters pass down it to the car's own tuning.</summary>
public abstract class TuningBehaviour : Behaviour
{
    [NotCloned] private TuningBehaviour? passBehaviour;

    /// <summary>The next link of the chain; none on creation.</summary>
    public TuningBehaviour? PassBehaviour
    {
        get => passBehaviour;
        set => passBehaviour = value;
    }
}
