using System.Numerics;

namespace CityDrive.Platform.Network;

/// <summary>The client of the room service as the game uses it; tests use a fake.</summary>
public interface IRoomClient : INetworkCallSink
{
    ClientState State { get; }

    /// <summary>Connected to the service (outside or inside a room).</summary>
    bool IsConnected { get; }

    bool InRoom { get; }

    RoomMember? LocalPlayer { get; }

    RoomSummary? Room { get; }

    /// <summary>The room's players in number order, this one included.</summary>
    IReadOnlyList<RoomMember> Players { get; }

    string Nickname { get; set; }

    /// <summary>The service's clock as estimated here, in seconds.</summary>
    double ServerTime { get; }

    /// <summary>Stream ticks per second.</summary>
    int TicksPerSecond { get; set; }

    /// <summary>Stream datagrams sent per second.</summary>
    int FlushesPerSecond { get; set; }

    /// <summary>Changes the nickname others see; sent at once when connected.</summary>
    void PublishNickname(string nickname);

    /// <summary>Whether a view belongs to the current room: a scene view, or one spawned in it.</summary>
    bool KnowsView(NetworkView view);

    void AddCallbacks(IRoomCallbacks target);

    void RemoveCallbacks(IRoomCallbacks target);

    /// <summary>Starts connecting with the client's configured address; false when already connecting or connected.</summary>
    bool Connect(string appId, string gameVersion);

    void Disconnect();

    /// <summary>False (and nothing sent) unless the client is idle outside a room.</summary>
    bool JoinRandomRoom(PropertyTable? expectedProperties, byte expectedMaxPlayers, byte matchMode, LobbyKind lobby);

    /// <summary>Joins the room the service named <paramref name="name"/>; false (and nothing sent) unless idle outside a room.</summary>
    bool JoinRoom(string name);

    /// <summary>False (and nothing sent) unless the client is idle outside a room; the service names the room.</summary>
    bool CreateRoom(string? name, RoomOptions options, LobbyKind lobby);

    bool LeaveRoom();

    /// <summary>Sets this player's properties: in a room every member hears it, this one included; outside, they go into the next room.</summary>
    void SetPlayerProperties(PropertyTable changes);

    /// <summary>Master only.</summary>
    void SetRoomProperties(PropertyTable changes);

    /// <summary>Master only.</summary>
    void SetRoomFlags(bool open, bool visible);

    /// <summary>Registers a template that <see cref="SpawnInRoom"/> and arriving spawns clone by name.</summary>
    void RegisterTemplate(string name, Core.SceneObject template);

    /// <summary>Spawns a registered template in the room, owned here; null outside a room or for an unknown name.</summary>
    Core.SceneObject? SpawnInRoom(string templateName, Vector3 position, Quaternion rotation, byte group);
}
