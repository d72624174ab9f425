using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>One place's slot on a garage's detailed map marker: the car's icon and its new-car mark.</summary>
public class GarageCarImage : Behaviour
{
    public UiImage? icon;
    public GUIGroup? newIndicator;
}
