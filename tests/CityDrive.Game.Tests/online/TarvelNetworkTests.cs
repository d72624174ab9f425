/*
 * Checks the static network facade: the records it keeps for player, room and player list, the one
 * listener it passes callbacks to, the guards before a remote call, and the property table a
 * player publishes. The constructor resets the facade and puts one fake client behind both it and
 * NetworkView's sink, so requests and remote calls end up in the same place. The log capture
 * starts last and is disposed first, around the work of each test.
 */
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.online;

public sealed class TarvelNetworkTests : IDisposable
{
    private readonly FakeRoomClient client = new();
    private readonly LogCapture log;

    public TarvelNetworkTests()
    {
        TestEngine.Reset();
        TarvelNetwork.ResetForTests();
        TarvelNetwork.Client = client;
        NetworkView.Sink = client;
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        TarvelNetwork.ResetForTests();
    }

    private RecordingMatchmaker Matchmaker() => new SceneObject("mission").Attach<RecordingMatchmaker>();

    [Fact]
    public void records_are_set_before_the_listener_hears_and_a_leaver_is_gone_first()
    {
        // The recorder writes the state it sees into each entry. "connected:True" means the player
        // record was already set, and "joined:2" that the list already held both members.
        var listener = Matchmaker();
        TarvelNetwork.Connect(listener);
        Assert.StartsWith("connect citydrive ", client.Requests[0]);
        client.AnswerConnected();
        var other = new RoomMember(1, "ben", "u1", false);
        client.AnswerJoined("free-ride", created: false, localNumber: 2, other);
        Assert.Equal(["connected:True", "master", "joined:2"], listener.Heard.Take(3));
        Assert.Equal([1, 2], TarvelNetwork.PlayerList!.Select(p => p.Number));

        // False shows that the leaver had been taken off the list before the listener was told.
        client.AnswerPlayerLeft(other);
        Assert.Equal("player-left:False", listener.Heard[^1]);

        client.AnswerLeft();
        // The room record is still readable during the left callback and is null once the callback
        // is over.
        Assert.Equal("free-ride", listener.RoomMapDuringLeft);
        Assert.Null(TarvelNetwork.Room);
        // The list is kept as it was after leaving.
        Assert.Single(TarvelNetwork.PlayerList!);
    }

    [Fact]
    public void after_disconnect_the_former_listener_hears_nothing_and_the_next_connect_hears_everything()
    {
        var first = Matchmaker();
        TarvelNetwork.Connect(first);
        client.AnswerConnected();
        TarvelNetwork.Disconnect();
        // Disconnect lets go of the listener before the client reports the end, so the entry is
        // missing.
        Assert.DoesNotContain("disconnected", first.Heard);
        Assert.Null(TarvelNetwork.Player);

        var second = Matchmaker();
        TarvelNetwork.Connect(second);
        client.AnswerConnected();
        Assert.Contains("master", second.Heard);
        // The two entries are "connected:True" and "master" from the first connection; the second
        // connection adds none to the former listener.
        Assert.Equal(2, first.Heard.Count(h => h == "master" || h.StartsWith("connected")));
    }

    /// <summary>
    /// Each row breaks at most one condition of a setup that would otherwise send, so a failing row
    /// names the guard at fault. The first row changes nothing and proves that the setup does send.
    /// </summary>
    public static TheoryData<string, Action<FakeRoomClient, NetworkView>, bool> Guards => new()
    {
        { "in a room, known view", (_, _) => { }, true },
        { "disconnected", (c, _) => c.State = ClientState.Disconnected, false },
        { "view switched off", (_, v) => v.Enabled = false, false },
        { "view not in the room", (c, _) => c.KnownViews.Clear(), false },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void rpc_sends_and_logs_only_past_its_guards(string _, Action<FakeRoomClient, NetworkView> spoil, bool sends)
    {
        var view = JoinedWithView();
        spoil(client, view);
        TarvelNetwork.RPC(view, "Chat", NetworkCallTarget.AllRelayed, false, "hi");
        Assert.Equal(sends ? 1 : 0, client.Sent.Count);
        Assert.Equal(sends, log.Any(l => l.Text.StartsWith("RPC 'Chat' to AllRelayed with args", StringComparison.Ordinal)));
    }

    [Fact]
    public void a_master_only_call_from_another_player_sends_nothing_and_the_log_line_cuts_long_arguments()
    {
        var view = JoinedWithView();
        // The true marks the call as master only, and JoinedWithView has made the local player an
        // ordinary member. The refusal leaves no log line either.
        TarvelNetwork.RPC(view, "OnStartRace", NetworkCallTarget.All, true, 1);
        Assert.Empty(client.Sent);
        Assert.Empty(log);

        client.LocalPlayer!.IsMaster = true;
        // Of the 500 letters 64 are kept, followed by an ellipsis. The newline lies beyond the cut
        // and does not reach the log.
        TarvelNetwork.RPC(view, "Chat", NetworkCallTarget.All, true, new string('x', 500) + "\n");
        Assert.Single(client.Sent);
        var line = Assert.Single(log).Text;
        Assert.Equal("RPC 'Chat' to All with args [" + new string('x', 64) + "…]", line);
    }

    [Fact]
    public void save_publishes_the_four_keys_in_order_with_their_types()
    {
        TarvelNetwork.Connect(Matchmaker());
        client.AnswerConnected();
        var player = TarvelNetwork.Player!;
        // A player who has published nothing reads as empty strings and 0, not null.
        Assert.Equal(("", "", "", 0f), (player.Car, player.TuningState, player.SocialID, player.PassedDistance));
        player.Car = "car_van";
        player.TuningState = "{}";
        player.SocialID = "";
        player.Save();
        var table = Assert.Single(client.PropertySets);
        Assert.Equal(["player_car", "social_id", "passed_distance", "tuning_state"], table.Select(p => p.Key));
        Assert.Equal("car_van", table["player_car"]);
        // An empty social id is published as null, while a distance of 0 is sent as a real float.
        Assert.Null(table["social_id"]);
        Assert.IsType<float>(table["passed_distance"]);
        Assert.Equal(0f, table["passed_distance"]);
        Assert.Equal("{}", table["tuning_state"]);
    }

    [Fact]
    public void published_values_of_another_type_read_as_absent_and_a_room_without_map_is_undefined()
    {
        var member = new RoomMember(3, "x", "", false);
        // An int for the car and a double for the distance are both of the wrong type. Nothing is
        // converted, so the 2.0 reads as 0 and not as 2.
        member.Properties.Merge(new PropertyTable { ["player_car"] = 7, ["passed_distance"] = 2.0, ["social_id"] = null });
        var record = TarvelNetwork.NetworkPlayer.With(member)!;
        Assert.Equal(("", 0f, ""), (record.Car, record.PassedDistance, record.SocialID));
        Assert.Null(TarvelNetwork.NetworkPlayer.With(null));
        Assert.Equal("undefined", TarvelNetwork.NetworkRoom.With(new RoomSummary("r", 0, false)).Map);
    }

    /// <summary>
    /// Leaves a joined, non-master player with an enabled view that the room knows, which is all a
    /// remote call needs. The master flag is cleared explicitly because this player created the
    /// room. The log is cleared last, so that tests count only the lines of their own calls.
    /// </summary>
    private NetworkView JoinedWithView()
    {
        TarvelNetwork.Connect(Matchmaker());
        client.AnswerConnected();
        client.AnswerJoined("m", created: true, localNumber: 1);
        client.LocalPlayer!.IsMaster = false;
        var obj = new SceneObject("car");
        var view = obj.Attach<NetworkView>();
        view.viewId = 1001;
        client.KnownViews.Add(1001);
        log.Clear();
        return view;
    }
}
