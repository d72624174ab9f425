using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.missions;

/// <summary>
/// The online free ride: the city driven with the other players of a room. After the nickname the
/// game joins a room for this mission's id, swaps the player's car for a network copy at a free spawn
/// point and leaves the rest to the car replication; the ride ends only by a cancel, which gives the
/// player the own car back where the network car was.
/// </summary>
public class OnlineFreeRide : Mission
{
    /// <summary>Seconds from joining the room to creating the player's car.</summary>
    public const float JOIN_DELAY = 2f;

    /// <summary>Seconds from joining the room to the stage <see cref="Mission.Stage.PLAYING"/>.</summary>
    public const float PLAYING_DELAY = 2.5f;

    /// <summary>Seconds after a cancel before the own car comes back, and how long the preloader covers it.</summary>
    public const float DESTROY_DELAY = 1f;
    public const float END_PRELOADER_TIME = 2f;

    /// <summary>
    /// The test box of a spawn point, metres across, high and long: a car's footprint with a margin, so
    /// that two players never spawn inside each other.
    /// </summary>
    public static readonly Vector3 SpawnFootprint = new(3f, 2f, 6f);

    /// <summary>Layers that make a spawn point occupied.</summary>
    public LayerMask spawnCollision;

    /// <summary>Room size; 0 is no limit.</summary>
    public int maxPlayers;

    [NotCloned] public SpawnPoints? spawn;

    /// <summary>The player's network car.</summary>
    public CarManagerV2.Car? RacePlayerCar { get; private set; }

    /// <summary>The car that was current when the ride started.</summary>
    public CarManagerV2.Car? OriginalPlayerCar { get; private set; }

    [NotCloned] private bool listeningToPanel;
    [NotCloned] private readonly List<NetworkTrigger> triggers = new();

    private OnlineFreeRideUI? Display => ui as OnlineFreeRideUI;

    protected override void OnWake()
    {
        base.OnWake();
        spawn = GetBelow<SpawnPoints>(includeInactive: true);
        if (spawn == null) return;
        foreach (var point in spawn.Get())
        {
            var box = point.SceneObject.Attach<ColliderBox>();
            box.Size = Footprint(point.Rotation);
            box.Center = new Vector3(0f, SpawnFootprint.Y / 2f, 0f);
            var trigger = point.SceneObject.Attach<NetworkTrigger>();
            trigger.mask = spawnCollision;
        }
    }

    // The zone's test box is square to the world: a point turned across the world's z gets the footprint turned too.
    private static Vector3 Footprint(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Abs(forward.X) > MathF.Abs(forward.Z)
            ? new Vector3(SpawnFootprint.Z, SpawnFootprint.Y, SpawnFootprint.X)
            : SpawnFootprint;
    }

    // The display is attached here, not on the first frame: the scene controller, built before the
    // ride, may start it from its own first frame, and the start's stage must reach the display.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (ui != null && !ui.IsDestroyed) ui.AttachMission(this);
        GlobalEvents.onConnectMultiplayePressed += OnConnectMultiplayerPressed;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GlobalEvents.onConnectMultiplayePressed -= OnConnectMultiplayerPressed;
        StopListeningToPanel();
    }

    /// <summary>The hub's connect request: starts the ride unless it runs.</summary>
    public void OnConnectMultiplayerPressed()
    {
        if (!Started) StartMission();
    }

    protected override void OnMissionStart()
    {
        OriginalPlayerCar = gameController?.CurrentCar;
        RacePlayerCar = null;
        OnMissionStageChanged(Stage.STARTED);
        EnterNicknameDialog.Show(GameState.Nickname, OnNicknameSelected);
        if (!listeningToPanel)
        {
            NetworkUI.onClosed += NetworkUI_onClosed;
            listeningToPanel = true;
        }
        SetGasStationsOnline(true);
    }

    /// <summary>The nickname dialog's answer.</summary>
    public void OnNicknameSelected(bool success, string nickname)
    {
        // An answer for a ride that ended meanwhile starts nothing.
        if (!Started || Finished) return;
        if (!success)
        {
            FinishMission(MissionResult.CANCEL);
            return;
        }
        var clean = OnlineText.CleanNickname(nickname);
        if (clean.Length > 0) GameState.Nickname = clean;
        JoinOrCreateRoom(missionID, maxPlayers);
    }

    public override void OnNetworkJoinedRoom()
    {
        base.OnNetworkJoinedRoom();
        if (!Started || Finished) return;
        CoroutineUtility.Do(this, OnJoinedSuccess, JOIN_DELAY);
        CoroutineUtility.Do(this, EnterPlaying, PLAYING_DELAY);
    }

    private void EnterPlaying()
    {
        if (Started && !Finished) OnMissionStageChanged(Stage.PLAYING);
    }

    public void OnJoinedSuccess() => CreatePlayerCar();

    public override void OnPlayerConnected(RoomMember newPlayer)
    {
        base.OnPlayerConnected(newPlayer);
        Display?.OnPlayerConnected(newPlayer);
    }

    public override void OnPlayerDisconnected(RoomMember otherPlayer)
    {
        base.OnPlayerDisconnected(otherPlayer);
        Display?.OnPlayerDisconnected(otherPlayer);
    }

    private void NetworkUI_onClosed()
    {
        if (Started && !Finished) FinishMission(MissionResult.CANCEL);
    }

    /// <summary>The player's network copy of the current car at a free spawn point, with the player seated in it.</summary>
    public void CreatePlayerCar()
    {
        if (RacePlayerCar != null) return;
        var place = SpawnPlace();
        var state = CarSettings.FindCarById(GameState.CurrentCar);
        if (place == null || state?.gameModel == null)
        {
            Log("No spawn point or no current car: the ride goes on without a network car");
            return;
        }
        var model = state.InstantiateGameModel(place.Position, place.Rotation, Transform, true);
        var car = new CarManagerV2.Car(model);
        RacePlayerCar = car;
        if (car.tuningController != null)
        {
            car.tuningController.Initialize();
            car.tuningController.Load();
        }
        if (car.behaviour != null)
        {
            car.behaviour.dynamicChasisType = false;
            car.behaviour.Chasis = CarBehaviour.ChasisType.COMBINED;
        }
        if (car.gasoline != null) car.gasoline.Enabled = true;
        if (car.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(true, car.enterExit);
        var own = OriginalPlayerCar;
        if (own != null && !own.gameObject.IsDestroyed) own.gameObject.SetLive(false);
        GlobalEvents.OnMultyplayer(true);
    }

    /// <summary>The first free spawn point, in order; the first point when none is free.</summary>
    public Transform? SpawnPlace()
    {
        var points = spawn?.Get();
        if (points == null || points.Length == 0) return null;
        var place = points[0];
        triggers.Clear();
        SceneObject.GetAllBelow(triggers);
        for (var i = 0; i < triggers.Count; i++)
        {
            if (!triggers[i].IsRunning || !triggers[i].ForceCheck()) continue;
            place = triggers[i].Transform;
            break;
        }
        triggers.Clear();
        return place;
    }

    protected override void OnMissionEnd(MissionResult result)
    {
        StopListeningToPanel();
        Disconnect();
        if (result != MissionResult.SUCCESS)
        {
            if (Display != null) Display.ShowEndPreloader(END_PRELOADER_TIME);
            else ui?.ShowPreloader(END_PRELOADER_TIME);
            CoroutineUtility.Do(this, DestroyPlayerCar, DESTROY_DELAY);
        }
        else
        {
            DestroyPlayerCar();
        }
        SetGasStationsOnline(false);
        GlobalEvents.OnMultyplayer(false);
    }

    /// <summary>Gives the player the car of the ride's start back, where the network car was when that still exists.</summary>
    public void DestroyPlayerCar()
    {
        var network = RacePlayerCar;
        var own = OriginalPlayerCar;
        var networkAlive = network != null && !network.gameObject.IsDestroyed;
        if (own != null && !own.gameObject.IsDestroyed)
        {
            own.gameObject.SetLive(true);
            if (network != null)
            {
                if (own.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(true, own.enterExit);
                if (networkAlive)
                {
                    own.transform.SetPose(network!.transform.Position, network.transform.Rotation);
                    if (own.rigidbody != null)
                    {
                        own.rigidbody.Velocity = Vector3.Zero;
                        own.rigidbody.AngularVelocity = Vector3.Zero;
                    }
                    network.gameObject.Destroy();
                }
            }
        }
        else if (networkAlive)
        {
            if (network!.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(false, network.enterExit);
            network.gameObject.Destroy();
        }
        RacePlayerCar = null;
    }

    private void StopListeningToPanel()
    {
        if (!listeningToPanel) return;
        NetworkUI.onClosed -= NetworkUI_onClosed;
        listeningToPanel = false;
    }

    private static void SetGasStationsOnline(bool online)
    {
        foreach (var station in SceneObject.FindAll<GasStation>(includeInactive: true))
            station.onlineMode = online;
    }

    protected override void OnMissionReset()
    {
    }

    protected override void OnMissionDisable()
    {
    }

    public override int GetReward() => 0;

    public override int GetFinalReward() => 0;

    public override void SetReward(int reward)
    {
    }
}
