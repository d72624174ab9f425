/*
 * Follows a join-or-create request from the matchmaker to the fake room client. JoinOrCreateRoom
 * stores the request as pending and starts what is needed first, either connecting or leaving the
 * present room, and later callbacks send the join. Each test plays the service by calling the
 * Answer methods in the order a real session would, then reads the recorded requests, joins and
 * creates.
 */
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.online;

public sealed class TarvelMatchmakerTests : IDisposable
{
    private readonly FakeRoomClient client = new();
    private readonly LogCapture log;

    public TarvelMatchmakerTests()
    {
        TestEngine.Reset();
        TarvelNetwork.ResetForTests();
        TarvelNetwork.Client = client;
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        TarvelNetwork.ResetForTests();
    }

    private static RecordingMatchmaker Matchmaker() => new SceneObject("mission").Attach<RecordingMatchmaker>();

    [Fact]
    public void from_disconnected_it_connects_then_joins_the_map_and_creates_it_when_none_fits()
    {
        var mission = Matchmaker();
        mission.JoinOrCreateRoom("free-ride", 8);
        // Only the connect has gone out so far; the join waits for the connected answer.
        Assert.Single(client.Requests);
        client.AnswerConnected();
        var join = Assert.Single(client.Joins);
        Assert.Equal("free-ride", join.Expected!["map"]);
        Assert.Equal((8, 2, "", LobbyKind.AsyncRandom), ((int)join.Max, (int)join.Mode, join.Lobby.Name, join.Lobby.Kind));

        // A failed random join turns the same pending request into a create. Map and size are
        // repeated, and the map key, which the join filtered on, is also listed among the lobby
        // properties.
        client.AnswerRandomJoinFailed();
        var create = Assert.Single(client.Creates).Options;
        Assert.Equal(("free-ride", 8, true), (create.CustomProperties["map"], (int)create.MaxPlayers, create.PublishUserIds));
        Assert.Equal(["map"], create.LobbyProperties);

        client.AnswerJoined("free-ride", created: true, localNumber: 1);
        Assert.Null(mission.Pending);
        Assert.Contains("OnJoinedRoom", log.Select(l => l.Text));
    }

    [Fact]
    public void from_inside_a_room_it_leaves_and_sends_the_one_join_at_connected_to_master()
    {
        var mission = Matchmaker();
        mission.JoinOrCreateRoom("race-1", 4);
        client.AnswerConnected();
        client.AnswerJoined("race-1", created: false, localNumber: 2, new RoomMember(1, "a", "", false));
        // Drops the connect and the first join from the record, so the lists below show only what
        // the second request causes.
        client.Requests.Clear();

        mission.JoinOrCreateRoom("race-2", 4);
        Assert.Equal(["leave"], client.Requests);
        client.AnswerLeft();
        // The retry on left-room finds the client still leaving and is refused; the one on connected-to-master joins.
        Assert.Equal(["leave", "join-random"], client.Requests);
        Assert.Equal("race-2", client.Joins[^1].Expected!["map"]);
    }

    [Fact]
    public void the_size_travels_as_one_byte()
    {
        var mission = Matchmaker();
        mission.JoinOrCreateRoom("big", 300);
        client.AnswerConnected();
        // The size is cut to its low eight bits: 300 - 256 = 44.
        Assert.Equal(44, client.Joins[0].Max);
    }

    [Fact]
    public void a_random_join_failure_with_nothing_pending_creates_nothing_and_logs_nothing()
    {
        var mission = Matchmaker();
        // Connecting directly, without JoinOrCreateRoom, leaves no request pending, so the failure
        // below has nothing to create a room from.
        TarvelNetwork.Connect(mission);
        client.AnswerConnected();
        log.Clear();
        client.State = ClientState.Idle;
        mission.OnRandomRoomJoinFailed([(short)1, "no"]);
        Assert.Empty(client.Creates);
        Assert.Empty(log);
    }

    [Fact]
    public void a_second_request_replaces_the_first_and_a_failed_connect_ends_it()
    {
        var mission = Matchmaker();
        mission.JoinOrCreateRoom("first", 2);
        mission.JoinOrCreateRoom("second", 6);
        // While the connection is still coming up, only the latest request is kept. A failed
        // connect then clears it and reaches the listener as both a failed join and a
        // disconnection.
        Assert.Equal(("second", 6), mission.Pending);
        client.AnswerFailedToConnect();
        Assert.Null(mission.Pending);
        Assert.Contains("failed-to-join", mission.Heard);
        Assert.Contains("disconnected", mission.Heard);
    }

    [Fact]
    public void a_matchmaker_finding_the_service_connected_keeps_the_listener_that_connected_it()
    {
        var first = Matchmaker();
        first.JoinOrCreateRoom("a", 2);
        client.AnswerConnected();
        client.AnswerJoined("a", created: true, localNumber: 1);

        var second = Matchmaker();
        second.JoinOrCreateRoom("b", 2);
        // The second matchmaker finds the service connected and does not connect again, so the
        // registered listener stays the first one. It alone hears the room being left, although
        // the second asked for it.
        Assert.Same(first, TarvelNetwork.Instance.callbacks);
        client.AnswerLeft();
        Assert.Contains("left", first.Heard);
        Assert.DoesNotContain("left", second.Heard);
    }
}
