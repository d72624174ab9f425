using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.missions;

/// <summary>
/// The room's handshake of an online race: the master numbers the players, collects their answers,
/// closes the full room and starts the cars; once every player's car exists it declares the race ready.
/// Peers choose what they send, so every call is checked against the stage it belongs to and against
/// the sender the service stamped on it.
/// </summary>
public abstract partial class BaseRaceV2 : INetworkCallReceiver
{
    public const string SET_PLAYER_NUMBER_CALL = "SetPlayerNumber";
    public const string READY_CALL = "Ready";
    public const string START_RACE_CALL = "OnStartRace";
    public const string RACE_READY_CALL = "OnRaceReady";

    /// <summary>Seconds the master waits after the last car exists before declaring the race ready.</summary>
    public const float RACE_READY_DELAY = 7f;

    // Each of the two master calls is taken once per run: a faulty master, or a new master renumbering
    // a full room, must never make a second car or a second countdown.
    [NotCloned] private bool startRaceTaken;
    [NotCloned] private bool raceReadyTaken;
    [NotCloned] private bool raceReadyQueued;
    [NotCloned] private CoroutineUtility.VoidDelegate? raceReadyBroadcast;

    /// <summary>The player's nickname confirmed: into the room of this race; a cancel ends the run.</summary>
    public virtual void OnNicknameChanged(bool success, string nickname)
    {
        if (!Running) return;
        if (!success)
        {
            FinishMission(MissionResult.CANCEL);
            OnExitRace();
            return;
        }
        // An empty answer keeps the stored nickname.
        var trimmed = (nickname ?? "").Trim();
        if (trimmed.Length > 0) GameState.Nickname = trimmed;
        JoinOrCreateRoom(missionID, racersCount);
    }

    public override void OnNetworkConnected()
    {
        base.OnNetworkConnected();
        if (gameMode == GameMode.MULTIPLAYER && Running) ListenCarSpawns();
    }

    public override void OnNetworkJoinedRoom()
    {
        base.OnNetworkJoinedRoom();
        if (gameMode != GameMode.MULTIPLAYER || !Running) return;
        if (IsMasterHere) PlayerSpawnNumber = OwnIndex();
    }

    public override void OnPlayerConnected(RoomMember newPlayer)
    {
        base.OnPlayerConnected(newPlayer);
        if (gameMode != GameMode.MULTIPLAYER || !Running || !IsMasterHere) return;
        PlayerSpawnNumber = OwnIndex();
        var index = IndexOf(newPlayer);
        if (index < 0) return;
        if (!usersWithoutNumber.Contains(newPlayer.UserId)) usersWithoutNumber.Add(newPlayer.UserId);
        TarvelNetwork.RPC(networkView, SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, true, newPlayer.UserId, index);
    }

    public override void OnPlayerDisconnected(RoomMember otherPlayer)
    {
        base.OnPlayerDisconnected(otherPlayer);
        if (gameMode != GameMode.MULTIPLAYER || !Running) return;
        if (IsMasterHere) PlayerSpawnNumber = OwnIndex();
        // Backwards, so two entries in a row both go and the others keep their order.
        for (var i = AllRaceCars.Count - 1; i >= 0; i--)
        {
            var car = AllRaceCars[i];
            if (car == null || car.IsDestroyed || car.SceneObject.IsDestroyed || OwnerOf(car) == otherPlayer.Number) AllRaceCars.RemoveAt(i);
        }
        if (IsMasterHere) Renumber();
    }

    public override void OnNetworkMasterClientSwitched(RoomMember newMasterClient)
    {
        base.OnNetworkMasterClientSwitched(newMasterClient);
        if (gameMode != GameMode.MULTIPLAYER || !Running || !newMasterClient.IsLocal) return;
        PlayerSpawnNumber = OwnIndex();
        Renumber();
    }

    public override void OnNetworkDisconnected()
    {
        base.OnNetworkDisconnected();
        StopListeningCarSpawns();
    }

    // The master's renumbering: everyone else back on the waiting list, each told its current index.
    private void Renumber()
    {
        usersWithoutNumber.Clear();
        PlayerSpawnNumber = OwnIndex();
        var players = TarvelNetwork.PlayerList;
        if (players == null) return;
        foreach (var player in players.ToArray())
            if (!player.IsLocal) OnPlayerConnected(player);
    }

    // ---- the four calls ---------------------------------------------------------------------------

    /// <summary>Routes the handshake's calls; a call with the wrong arguments is logged and dropped.</summary>
    public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info)
    {
        switch (name)
        {
            case SET_PLAYER_NUMBER_CALL:
                if (args is [string userId, int number]) SetPlayerNumber(userId, number, info);
                else Malformed(name, args, info);
                return true;
            case READY_CALL:
                if (args is [string readyId]) Ready(readyId, info);
                else Malformed(name, args, info);
                return true;
            case START_RACE_CALL:
                if (args.Length == 0) OnStartRace(info);
                else Malformed(name, args, info);
                return true;
            case RACE_READY_CALL:
                if (args.Length == 0) OnRaceReady(info);
                else Malformed(name, args, info);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The master's start number for <paramref name="userId"/>; only the waiting addressee takes it.</summary>
    public void SetPlayerNumber(string userId, int number, NetworkCallInfo info)
    {
        if (!Running || !FromMaster(SET_PLAYER_NUMBER_CALL, info)) return;
        if (userId != OwnUserId) return;
        if (CurrentStage != Stage.CONNECTED || RacePlayerCar != null)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "SetPlayerNumber {0} ignored: not waiting (stage {1})", number, CurrentStage));
            return;
        }
        var places = spawn != null && !spawn.IsDestroyed ? spawn.Get().Length : 0;
        if (number < 0 || number >= places)
        {
            Platform.Core.Log.Warning("Race {0}: start number {1} ignored, the grid has {2} places", missionID, number, places);
            return;
        }
        PlayerSpawnNumber = number;
        TarvelNetwork.RPC(networkView, READY_CALL, NetworkCallTarget.All, false, OwnUserId);
    }

    /// <summary>A player's answer; the waiting master crosses the sender off its list.</summary>
    public void Ready(string userId, NetworkCallInfo info)
    {
        Log("Ready " + Printable(userId));
        if (!Running || !IsMasterHere || startRaceTaken || CurrentStage != Stage.CONNECTED) return;
        if (UserIdOf(info.SenderId) != userId) return;
        if (usersWithoutNumber.Remove(userId)) OnUserBecameReady(userId);
    }

    public virtual void OnUserBecameReady(string userId)
    {
        var room = TarvelNetwork.Client?.Room;
        var full = room != null && TarvelNetwork.Client!.Players.Count >= room.MaxPlayers;
        Log(string.Format(CultureInfo.InvariantCulture, "IsMaster {0} Room is full {1} AllUsersReady {2}", IsMasterHere, full, IsAllUsersReady));
        if (!IsMasterHere || !full || !IsAllUsersReady) return;
        TarvelNetwork.Client!.SetRoomFlags(false, room!.IsVisible);
        TarvelNetwork.RPC(networkView, START_RACE_CALL, NetworkCallTarget.AllRelayed, true);
    }

    /// <summary>The master's start: this client's car on its place, once per run, only while waiting.</summary>
    public void OnStartRace(NetworkCallInfo info)
    {
        if (!Running || !FromMaster(START_RACE_CALL, info)) return;
        if (startRaceTaken || CurrentStage != Stage.CONNECTED || RacePlayerCar != null)
        {
            Platform.Core.Log.Warning("Race {0}: a repeated start ignored", missionID);
            return;
        }
        startRaceTaken = true;
        OnStartRace();
    }

    /// <summary>The master's word that every car exists: the countdown, once, and only with this client's car made.</summary>
    public void OnRaceReady(NetworkCallInfo info)
    {
        if (!Running || !FromMaster(RACE_READY_CALL, info)) return;
        if (raceReadyTaken || RacePlayerCar == null || CurrentStage != Stage.CONNECTED)
        {
            Platform.Core.Log.Warning("Race {0}: race ready ignored (car {1}, stage {2})", missionID, RacePlayerCar != null, CurrentStage);
            return;
        }
        raceReadyTaken = true;
        OnRaceReady();
    }

    // ---- the room's cars --------------------------------------------------------------------------

    protected virtual void NetworkCarController_onCarSpawned(NetworkCarController car, RoomMember? player)
    {
        if (player == null) return;
        if (gameMode != GameMode.MULTIPLAYER || !Running) return;
        Log("NetworkCarController_onCarSpawned " + car.SceneObject.Name);
        // One car per room player: the master's count must count players, not objects.
        if (IndexOf(player) < 0)
        {
            Platform.Core.Log.Warning("Race {0}: car {1} of player {2}, who is not in the room, ignored", missionID, car.SceneObject.Name, player.Number);
            return;
        }
        for (var i = 0; i < AllRaceCars.Count; i++)
        {
            var other = AllRaceCars[i];
            if (other != null && !other.IsDestroyed && OwnerOf(other) == player.Number)
            {
                Platform.Core.Log.Warning("Race {0}: a second car of player {1} ignored", missionID, player.Number);
                return;
            }
        }
        var holder = new CarManagerV2.Car(car.SceneObject);
        if (player.IsLocal) OnPlayerCarCreated(holder);
        else OnOpponentCreated(holder);
        if (holder.raceCar != null) AllRaceCars.Add(holder.raceCar);
        var players = TarvelNetwork.PlayerList;
        if (IsMasterHere && !raceReadyQueued && players != null && AllRaceCars.Count == players.Count)
        {
            raceReadyQueued = true;
            CoroutineUtility.Do(this, raceReadyBroadcast ??= BroadcastRaceReady, RACE_READY_DELAY);
        }
    }

    private void BroadcastRaceReady()
    {
        if (!Running) return;
        TarvelNetwork.RPC(networkView, RACE_READY_CALL, NetworkCallTarget.AllRelayed, true);
    }

    /// <summary>Clears what the handshake of a run remembers; a new run starts unnumbered.</summary>
    private void ResetHandshake()
    {
        startRaceTaken = false;
        raceReadyTaken = false;
        raceReadyQueued = false;
        usersWithoutNumber.Clear();
    }

    // ---- who is who -------------------------------------------------------------------------------

    private static bool IsMasterHere => TarvelNetwork.Client?.LocalPlayer?.IsMaster == true;

    private static string OwnUserId => TarvelNetwork.Client?.LocalPlayer?.UserId ?? "";

    private static int IndexOf(RoomMember member)
    {
        var players = TarvelNetwork.PlayerList;
        if (players == null) return -1;
        for (var i = 0; i < players.Count; i++)
            if (players[i].Number == member.Number) return i;
        return -1;
    }

    private static int OwnIndex()
    {
        var local = TarvelNetwork.Client?.LocalPlayer;
        return local == null ? 0 : Math.Max(0, IndexOf(local));
    }

    private static RoomMember? MemberOf(int number)
    {
        var players = TarvelNetwork.PlayerList;
        if (players == null) return null;
        for (var i = 0; i < players.Count; i++)
            if (players[i].Number == number) return players[i];
        return null;
    }

    private static string? UserIdOf(int number) => MemberOf(number)?.UserId;

    // The sender the service stamped, never anything the call says about itself.
    private bool FromMaster(string call, NetworkCallInfo info)
    {
        if (MemberOf(info.SenderId)?.IsMaster == true) return true;
        Log(string.Format(CultureInfo.InvariantCulture, "{0} from player {1}, who is not the master, ignored", call, info.SenderId));
        return false;
    }

    private static int OwnerOf(RaceCarV2 car)
    {
        var view = car.playerConfig?.networkView;
        if (view == null || view.IsDestroyed) view = car.SceneObject.IsDestroyed ? null : car.Get<NetworkView>();
        return view == null ? -1 : view.ownerId;
    }

    private void Malformed(string name, object?[] args, NetworkCallInfo info) =>
        TarvelNetwork.DropCall(info, "Race {0}: call {1} with arguments {2} from player {3} dropped", missionID, name, TarvelNetwork.RenderArguments(args), info.SenderId);

    private static string Printable(string text) => TarvelNetwork.RenderArguments([text]).Trim('[', ']');
}
