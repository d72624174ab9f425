using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>A designer's list of transportable objects that belong together.</summary>
public class TransportableObjectsGroup : Behaviour
{
    public List<TransportableObject> objects = new();
}
