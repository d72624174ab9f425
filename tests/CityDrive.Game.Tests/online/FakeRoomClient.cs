/*
 * Stands in for the room service in tests, with no network behind it. Requests from the game check
 * and change State and are recorded in the public lists; the Answer methods then play the
 * service's part by setting the new state and raising callbacks on the registered targets. A usual
 * run is Connect, AnswerConnected, a join or create, AnswerJoined, LeaveRoom and AnswerLeft. The
 * Answer methods do not check that a matching request was made, so the test is responsible for a
 * sensible order. State is updated before callbacks are raised, because handlers may read it or
 * send the next request at once.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.online;

/// <summary>
/// A room client that records what the game asks of it and raises callbacks when a test says the
/// service answered, in the order the real client raises them.
/// </summary>
public sealed class FakeRoomClient : IRoomClient
{
    private readonly List<IRoomCallbacks> targets = [];
    private readonly List<RoomMember> players = [];

    /// <summary>
    /// Connect and Disconnect are logged even when they have no effect; joining, creating and
    /// leaving are logged only when accepted.
    /// </summary>
    public List<string> Requests { get; } = [];
    public List<(PropertyTable? Expected, byte Max, byte Mode, LobbyKind Lobby)> Joins { get; } = [];
    public List<(RoomOptions Options, LobbyKind Lobby)> Creates { get; } = [];
    public List<PropertyTable> PropertySets { get; } = [];
    public List<(NetworkView View, string Name, NetworkCallTarget Target, object?[] Args)> Sent { get; } = [];
    public HashSet<int> KnownViews { get; } = [];
    public Dictionary<string, SceneObject> Templates { get; } = [];
    public List<(string Name, byte Group)> Spawns { get; } = [];

    public ClientState State { get; set; }
    /// <summary>
    /// Matching and Leaving count as connected, Connecting does not: the link exists only once the
    /// service has answered.
    /// </summary>
    public bool IsConnected => State is ClientState.Idle or ClientState.Matching or ClientState.InRoom or ClientState.Leaving;
    public bool InRoom => State == ClientState.InRoom;
    public RoomMember? LocalPlayer { get; set; }
    public RoomSummary? Room { get; set; }
    public IReadOnlyList<RoomMember> Players => players;
    public string Nickname { get; set; } = "";
    public double ServerTime => 0;
    public int TicksPerSecond { get; set; }
    public int FlushesPerSecond { get; set; }

    public void AddCallbacks(IRoomCallbacks target)
    {
        // A target added twice is kept once, so it does not receive each callback twice.
        if (!targets.Contains(target)) targets.Add(target);
    }

    public void RemoveCallbacks(IRoomCallbacks target) => targets.Remove(target);

    public bool Connect(string appId, string gameVersion)
    {
        // Logged before the state check, so a test can also see an attempt that was refused.
        Requests.Add($"connect {appId} {gameVersion}");
        if (State != ClientState.Disconnected) return false;
        State = ClientState.Connecting;
        return true;
    }

    /// <summary>
    /// Unlike the other requests, this one raises its callbacks itself, without waiting for an
    /// Answer call. Leaving the room is reported before the disconnection, and only if there was a
    /// room.
    /// </summary>
    public void Disconnect()
    {
        Requests.Add("disconnect");
        if (State == ClientState.Disconnected) return;
        // Has to be read before Room is cleared below, or OnLeftRoom would never be raised.
        bool hadRoom = Room != null;
        State = ClientState.Disconnected;
        Room = null;
        if (hadRoom) Raise(t => t.OnLeftRoom());
        Raise(t => t.OnDisconnectedFromNetwork());
    }

    public bool JoinRandomRoom(PropertyTable? expectedProperties, byte expectedMaxPlayers, byte matchMode, LobbyKind lobby)
    {
        // Joining and creating are accepted only in Idle. A refused request returns false and
        // leaves no record, so a second join while Matching does not show up in Joins.
        if (State != ClientState.Idle) return false;
        State = ClientState.Matching;
        Joins.Add((expectedProperties, expectedMaxPlayers, matchMode, lobby));
        Requests.Add("join-random");
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (State != ClientState.Idle) return false;
        State = ClientState.Matching;
        Requests.Add("join " + name);
        return true;
    }

    public bool CreateRoom(string? name, RoomOptions options, LobbyKind lobby)
    {
        if (State != ClientState.Idle) return false;
        State = ClientState.Matching;
        Creates.Add((options, lobby));
        Requests.Add("create");
        return true;
    }

    public bool LeaveRoom()
    {
        if (State != ClientState.InRoom) return false;
        State = ClientState.Leaving;
        Requests.Add("leave");
        return true;
    }

    public void SetPlayerProperties(PropertyTable changes) => PropertySets.Add(changes);
    public void SetRoomProperties(PropertyTable changes) { }
    public void SetRoomFlags(bool open, bool visible) { }
    public void PublishNickname(string nickname) => Nickname = nickname;
    /// <summary>
    /// No view is known outside a room. Inside one, scene views are always known and others only if
    /// the test has put their id in KnownViews.
    /// </summary>
    public bool KnowsView(NetworkView view) => InRoom && (view.isSceneView || KnownViews.Contains(view.viewId));
    public int TemplateRegistrations { get; private set; }

    public void RegisterTemplate(string name, SceneObject template)
    {
        Templates[name] = template;
        // Counts calls, not names: registering the same name twice leaves one template, the later
        // one, but a count of 2.
        TemplateRegistrations++;
    }

    /// <summary>A clone of the registered template, as the room client makes the owner's copy; none for an unknown name.</summary>
    public SceneObject? SpawnInRoom(string templateName, Vector3 position, Quaternion rotation, byte group)
    {
        // Recorded before the lookup, so a request for an unknown name appears in Spawns although
        // it returns null.
        Spawns.Add((templateName, group));
        return Templates.TryGetValue(templateName, out var template) ? SceneObject.Clone(template, position, rotation) : null;
    }
    public void Send(NetworkView view, string name, NetworkCallTarget target, object?[] args) => Sent.Add((view, name, target, args));

    // The service's answers, raised as the real client raises them.

    public void AnswerConnected()
    {
        State = ClientState.Idle;
        // Number 0 marks the time before a room; AnswerJoined replaces this member with one that
        // has the room number.
        LocalPlayer = new RoomMember(0, Nickname, "me", isLocal: true);
        Raise(t => t.OnConnectedToNetwork());
        Raise(t => t.OnConnectedToMaster());
    }

    public void AnswerFailedToConnect()
    {
        State = ClientState.Disconnected;
        Raise(t => t.OnFailedToConnectToNetwork(ConnectionEndReason.ServiceUnreachable));
        Raise(t => t.OnDisconnectedFromNetwork());
    }

    public void AnswerRandomJoinFailed()
    {
        // Back to Idle before the callback, so a handler can create a room from inside it; in
        // Matching, CreateRoom would refuse.
        State = ClientState.Idle;
        Raise(t => t.OnNetworkRandomJoinFailed([(short)1, "no match found"]));
    }

    /// <summary>
    /// Pass only the other members, as the local one is built here from localNumber. Local number 2
    /// with others 5 and 1 gives Players in the order 1, 2, 5. For a room the player created,
    /// OnCreatedRoom comes before OnJoinedRoom, and both find Room and Players filled.
    /// </summary>
    public void AnswerJoined(string map, bool created, int localNumber, params RoomMember[] others)
    {
        State = ClientState.InRoom;
        Room = new RoomSummary("room-1", 2, true) { IsOpen = true, IsVisible = true };
        Room.Properties["map"] = map;
        players.Clear();
        players.AddRange(others);
        LocalPlayer = new RoomMember(localNumber, Nickname, "me", isLocal: true) { };
        players.Add(LocalPlayer);
        players.Sort((a, b) => a.Number.CompareTo(b.Number));
        if (created) Raise(t => t.OnCreatedRoom());
        Raise(t => t.OnJoinedRoom());
    }

    public void AnswerPlayerJoined(RoomMember member)
    {
        players.Add(member);
        Raise(t => t.OnNetworkPlayerConnected(member));
    }

    public void AnswerPlayerLeft(RoomMember member)
    {
        // Removed first, so a handler that reads Players no longer finds the one who left.
        players.Remove(member);
        Raise(t => t.OnNetworkPlayerDisconnected(member));
    }

    public void AnswerLeft()
    {
        Room = null;
        players.Clear();
        State = ClientState.Leaving;
        Raise(t => t.OnLeftRoom());
        // A handler of OnLeftRoom may have called Disconnect, which sets Disconnected and raises
        // its own callback. Going on would put the client back to Idle and report a connection
        // that is gone.
        if (State != ClientState.Leaving) return;
        State = ClientState.Idle;
        Raise(t => t.OnConnectedToMaster());
    }

    private void Raise(Action<IRoomCallbacks> callback)
    {
        // Iterates over a copy, since a callback may add or remove targets and changing the list
        // during the loop would throw. A target removed midway still gets the current callback.
        foreach (var t in targets.ToArray()) callback(t);
    }
}
