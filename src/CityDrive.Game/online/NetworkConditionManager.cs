using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.online;

/// <summary>
/// A car's switchable state as the other players of a room see it: head lights, indicators, brake,
/// horn and the light bar change seldom, so the owner sends each change as a one-flag remote call on
/// the car's network view and every remote copy keeps the flags here for its lamps and sounds. A call
/// counts only when its sender owns the car.
/// </summary>
public class NetworkConditionManager : Behaviour, INetworkCallReceiver
{
    [NotCloned] public NetworkView? networkView;

    public VehicleController.IndicatorsOn Indicators { get; set; }

    public bool HeadLight { get; set; }

    public bool BackLight { get; set; }

    public bool BrakeLight { get; set; }

    public bool RunningLight { get; set; }

    public bool HornSound { get; set; }

    public bool BrakeSound { get; set; }

    /// <summary>The light bar found by the last "PoliceBlinker" call; none when the car had no active one.</summary>
    public vehicle.PoliceBlinker? blinker { get; set; }

    protected override void OnWake()
    {
        networkView = Get<NetworkView>();
    }

    /// <summary>Whether the call came from the player who owns this car's network view.</summary>
    public bool CheckOwner(NetworkCallInfo info)
    {
        var view = View;
        return view != null && info.SenderId == view.ownerId;
    }

    /// <summary>
    /// Tells the other players that this car's brake went on or off. Only the owner speaks for its car,
    /// and only through a live view: a car parked offline (view disabled) or another player's copy
    /// sends nothing.
    /// </summary>
    public void SendBrakeLight(bool enabled)
    {
        if (!TarvelNetwork.IsConnected) return;
        var view = View;
        if (view == null || !view.Enabled || !view.IsOwnedHere) return;
        view.RPC("Brake", NetworkCallTarget.Others, enabled);
    }

    public void PoliceBlinker(bool enabled, NetworkCallInfo info)
    {
        if (!CheckOwner(info)) return;
        blinker = SceneObject.GetBelow<vehicle.PoliceBlinker>();
        if (blinker == null) return;
        blinker.SoundActive = enabled;
        blinker.IsActive = enabled;
    }

    public void RightBlinker(bool enabled, NetworkCallInfo info)
    {
        if (!CheckOwner(info)) return;
        Indicators = enabled ? VehicleController.IndicatorsOn.Right : VehicleController.IndicatorsOn.Off;
    }

    public void LeftBlinker(bool enabled, NetworkCallInfo info)
    {
        if (!CheckOwner(info)) return;
        Indicators = enabled ? VehicleController.IndicatorsOn.Left : VehicleController.IndicatorsOn.Off;
    }

    public void Lights(bool enabled, NetworkCallInfo info)
    {
        if (!CheckOwner(info)) return;
        HeadLight = enabled;
    }

    public void EmergencyLights(bool enabled, NetworkCallInfo info)
    {
        if (!CheckOwner(info)) return;
        Indicators = enabled ? VehicleController.IndicatorsOn.All : VehicleController.IndicatorsOn.Off;
    }

    public void HornSounds(bool enabled, NetworkCallInfo info)
    {
        if (!CheckOwner(info)) return;
        HornSound = enabled;
    }

    public void Brake(bool enabled, NetworkCallInfo info)
    {
        if (!CheckOwner(info)) return;
        BrakeSound = enabled;
        BrakeLight = enabled;
    }

    /// <summary>Routes the car-state calls by name; each carries one bool.</summary>
    public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info)
    {
        switch (name)
        {
            case "PoliceBlinker":
            case "RightBlinker":
            case "LeftBlinker":
            case "Lights":
            case "EmergencyLights":
            case "HornSounds":
            case "Brake":
                break;
            default:
                return false;
        }
        if (args is not [bool enabled])
        {
            TarvelNetwork.DropCall(info, "Remote call {0} on {1} from player {2} dropped: it needs one bool", name, SceneObject.Name, info.SenderId);
            return true;
        }
        switch (name)
        {
            case "PoliceBlinker": PoliceBlinker(enabled, info); break;
            case "RightBlinker": RightBlinker(enabled, info); break;
            case "LeftBlinker": LeftBlinker(enabled, info); break;
            case "Lights": Lights(enabled, info); break;
            case "EmergencyLights": EmergencyLights(enabled, info); break;
            case "HornSounds": HornSounds(enabled, info); break;
            default: Brake(enabled, info); break;
        }
        return true;
    }

    // The view is taken at wake; a view added later (a car made online after it woke) is picked up here.
    private NetworkView? View => networkView != null && !networkView.IsDestroyed ? networkView : networkView = Get<NetworkView>();
}
