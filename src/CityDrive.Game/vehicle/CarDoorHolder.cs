using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>Marks a door a seat is entered by; its type and part come from the components beside it.</summary>
public class CarDoorHolder : Behaviour
{
    /// <summary>The type of the <see cref="CarPart"/> on this object; none when it lacks one.</summary>
    public CarPartType? type => Get<CarPart>()?.type;

    public InteractiveCarPart? door => Get<InteractiveCarPart>();
}
