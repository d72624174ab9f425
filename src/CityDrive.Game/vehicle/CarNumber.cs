using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>A number plate: passes a new number on to whatever the scene binds (the plate texts).</summary>
public partial class CarNumber : Behaviour
{
    public StringEvent onNumberUpdate = new();

    public void UpdateNumber(string number) => onNumberUpdate.Invoke(number);
}
