using CityDrive.Game.foundation;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>Gets the player into or out of its car, with the camera flight.</summary>
public partial class CarEnterThumb : ButtonThumb
{
    public VehicleEnterExit? car;
    public Type action;

    public override void OnInteract()
    {
        base.OnInteract();
        GameController.Instance?.ChangePlayerInCarState(action == Type.ENTER, car, false);
    }
}
