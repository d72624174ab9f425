using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Services;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>Seconds the disconnect popup stays.</summary>
    private const float DisconnectPopupTime = 8f;

    private const float DisconnectPopupFade = 0.2f;

    // A lost connection is told twice in one poll (the failure, then the disconnect): the player hears
    // of it once. The frame it was told in, -1 for never.
    [NotCloned] private int disconnectToldFrame = -1;

    public override void OnNetworkConnectedToMaster()
    {
        base.OnNetworkConnectedToMaster();
        InitializeNetworkPlayer();
        OnMissionStageChanged(Stage.CONNECTED);
        ConnectedTime = Engine.Time.SinceSceneLoad;
    }

    public override void OnNetworkDisconnected()
    {
        base.OnNetworkDisconnected();
        if (Started && !Finished) FinishMission(MissionResult.CANCEL);
        var frame = Engine.Time.FrameCount;
        if (disconnectToldFrame == frame) return;
        disconnectToldFrame = frame;
        Platform.Core.Log.Info("Mission {0}: the connection is gone", missionID);
        UIPopup.ShowPopup(UIPopup.PopupConfig.Type.DISCONNECTED, DisconnectPopupTime, DisconnectPopupFade);
    }

    public override void OnNetworkConnectionFail(ConnectionEndReason cause)
    {
        // The base step goes through OnNetworkDisconnected: the cancel and the popup happen there.
        base.OnNetworkConnectionFail(cause);
    }

    /// <summary>Fills the local player's record (car, nickname, games-services id, tuning) and publishes it.</summary>
    protected virtual void InitializeNetworkPlayer()
    {
        var player = TarvelNetwork.Player;
        if (player == null) return;
        var carId = GameState.CurrentCar ?? "";
        player.Car = carId;
        player.Nickname = GameState.Nickname;
        var user = PlatformServices.GamesServices.LocalUser;
        player.SocialID = SocialInstance.Authentificated && user != null ? user.Id : "";
        player.TuningState = CurrentTuning(carId).Serialize();
        player.Save();
    }

    // The record the current car's tuning component holds, so the room sees the car as it is driven;
    // without that component the stored record, and a car never tuned gets the default record.
    private TuningState CurrentTuning(string carId)
    {
        var car = gameController?.CurrentCar;
        var tuning = car?.tuningController;
        if (tuning != null && !tuning.IsDestroyed) return tuning.SavedState;
        return TuningController.GetTuningState(carId) ?? new TuningState();
    }
}
