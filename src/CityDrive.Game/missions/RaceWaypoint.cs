using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>The checkpoint marker: finish flag or arrow icon, and the gate shown in the world.</summary>
public class RaceWaypoint : Behaviour
{
    public UiImage? finish;
    public UiImage? image;
    public SceneObject? triggerModel;
}
