/*
 * Gives each tuning category a fixed number; a CarServiceCameraSettings preset carries one,
 * Default unless set.
 */
namespace CityDrive.Game.garage;

/// <summary>The workshop's tuning categories.</summary>
public enum CategoryType
{
    Default = 0,
    Chasis = 1,
    ChasisColor = 2,
    Wheels = 3,
    WheelsColor = 4,
    Clirrens = 5,
    Camber = 6,
    ClassColor = 7,
    Doors = 8,
    Number = 9,
    Improvments = 10,
}
