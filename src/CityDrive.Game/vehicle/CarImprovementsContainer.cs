using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>Marks the parent object of the body-kit add-ons.</summary>
public class CarImprovementsContainer : Component
{
}
