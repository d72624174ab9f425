using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>On a showroom's marker template: the badge that counts the new cars.</summary>
public class CarShowRoomMarkerHolder : Behaviour
{
    public SceneObject? newUI;
}
