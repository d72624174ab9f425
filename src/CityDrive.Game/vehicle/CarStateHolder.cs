using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>Ties a car model back to its catalogue entry, so code holding only the object can find it.</summary>
public class CarStateHolder : Behaviour
{
    /// <summary>The catalogue entry; it belongs to the catalogue, not to this model.</summary>
    public CarState? state;

    /// <summary>
    /// A copy of a car points at the same entry: the entry is shared by every model of the car (its
    /// new-car flag, for one), so it must not be copied along with the object.
    /// </summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        state = ((CarStateHolder)source).state;
    }
}
