/*
 * Exercises scene components whose behaviour depends on connection state, ownership or streamed
 * data. The constructor clears the static state these components share, then installs a fake room
 * client and makes player 2 the local one. A test plays the service by calling the fake's Answer
 * methods or setting its state, and then reads the scene, after stepping frames where the
 * component works over time. Two helpers hold the awkward setup: Wake builds a car with a part of
 * a given role, and PanelRig builds an online panel and counts its closings.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Testing;
using static CityDrive.Game.online.NetworkObject;

namespace CityDrive.Game.Tests.online;

/// <summary>The scene helpers that behave by connection and role: network objects, spawn zones, the online panel, the player count.</summary>
public sealed class NetworkHelpersTests : IDisposable
{
    private const int Me = 2;
    private const int Rita = 5;
    private readonly FakeRoomClient client = new() { Nickname = "Me" };

    public NetworkHelpersTests()
    {
        // These classes keep static state that would carry over from one test to the next. The
        // fake client and the local number are assigned after the resets, so they are what the
        // test starts with.
        TestEngine.Reset();
        NetworkView.ResetNetwork();
        TarvelNetwork.ResetForTests();
        NetworkUI.ResetForTests();
        TarvelNetwork.Client = client;
        NetworkView.LocalPlayerId = Me;
    }

    public void Dispose()
    {
        TarvelNetwork.ResetForTests();
        NetworkView.ResetNetwork();
    }

    /// <summary>
    /// Rita is already in the room when the local player arrives, so the player list holds two
    /// members from here on.
    /// </summary>
    private void JoinRoom() => client.AnswerJoined("online-test", false, Me, new RoomMember(Rita, "Rita", "rita", isLocal: false));

    /// <summary>
    /// Offline has neither room nor view. NoView is in a room, but on a car without a NetworkView.
    /// LocalCar has a view with owner 0 whose number the room does not know.
    /// </summary>
    public enum Place { Offline, OwnView, OthersView, NoView, LocalCar }

    /// <summary>A part of role <paramref name="role"/> waking in <paramref name="place"/>, as a car's child.</summary>
    private SceneObject Wake(ObjectType role, Place place)
    {
        if (place != Place.Offline) JoinRoom();
        var car = new SceneObject("car");
        // The car stays off while it is put together, so the part wakes only at the SetLive(true)
        // below, when the view, its owner and the role are all in place.
        car.SetLive(false);
        if (place is not Place.NoView and not Place.Offline)
        {
            var view = car.Attach<NetworkView>();
            view.ownerId = place == Place.OthersView ? Rita : place == Place.LocalCar ? 0 : Me;
            // Gives 2001 for the local player's car, 5001 for Rita's and 1 for the local car with
            // owner 0.
            view.viewId = view.ownerId * 1000 + 1;
            // A car made here is never in the room's list of objects.
            if (place != Place.LocalCar) client.KnownViews.Add(view.viewId);
        }
        var part = new SceneObject("part");
        part.Transform.SetParent(car.Transform, false);
        part.Attach<NetworkObject>().type = role;
        car.SetLive(true);
        return part;
    }

    /// <summary>
    /// Each row is one role and each column one place. The columns must keep the order of the
    /// places array in the body, because the two are matched by index.
    /// </summary>
    [Theory]
    //                                   offline own    other  none   local car
    [InlineData(ObjectType.LocalOnly,       true,  false, false, false, false)]
    [InlineData(ObjectType.NetworkOnly,     false, true,  true,  true,  true)]
    [InlineData(ObjectType.NetworkLocal,    false, true,  false, false, true)]
    [InlineData(ObjectType.NetworkOpponent, false, false, true,  false, false)]
    [InlineData(ObjectType.NetworkSwap,     true,  false, true,  false, false)]
    [InlineData(ObjectType.OnlySelf,        true,  true,  false, false, true)]
    public void A_part_shows_by_connection_and_by_whose_car_it_is_on(ObjectType role, bool offline, bool own, bool others, bool none, bool localCar)
    {
        var expected = new[] { offline, own, others, none, localCar };
        var places = new[] { Place.Offline, Place.OwnView, Place.OthersView, Place.NoView, Place.LocalCar };
        for (int i = 0; i < places.Length; i++)
        {
            // One client serves all five places in turn. Without the clearing, view 2001 from the
            // OwnView round would still be known in the rounds after it.
            client.State = ClientState.Disconnected;
            client.KnownViews.Clear();
            Assert.True(expected[i] == Wake(role, places[i]).LiveSelf, $"{role} in {places[i]}");
        }
    }

    /// <summary>
    /// The live column counts only for NetworkOpponent and NetworkLocal. The OnlySelf and
    /// NetworkSwap rows are checked against the state the part woke with, so their value in that
    /// column is not used.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.NetworkOpponent, Rita, true)]
    [InlineData(ObjectType.NetworkOpponent, Me, false)]
    [InlineData(ObjectType.NetworkLocal, Me, true)]
    [InlineData(ObjectType.NetworkLocal, Rita, false)]
    [InlineData(ObjectType.OnlySelf, Rita, true)]
    [InlineData(ObjectType.NetworkSwap, Me, false)]
    public void The_network_spawn_switches_only_the_two_roles_that_follow_the_sender(ObjectType role, int sender, bool live)
    {
        // Woken on this player's own car, then told who instantiated it: twice, as client and car both tell it.
        var part = Wake(role, Place.OwnView);
        // On the own car a NetworkOpponent part wakes off and a NetworkLocal part wakes on. A call
        // naming Rita as sender must therefore flip both, and one naming the local player must
        // leave both as they are.
        var before = part.LiveSelf;
        for (int i = 0; i < 2; i++) part.Get<NetworkObject>()!.OnNetworkInstantiate(new NetworkCallInfo(sender, 0.0));
        Assert.Equal(role is ObjectType.NetworkOpponent or ObjectType.NetworkLocal ? live : before, part.LiveSelf);
    }

    /// <summary>
    /// The probe reaches 0.1 m to each side of its centre. In the first row it spans x 11.75 to
    /// 11.95 and z 2.75 to 2.95, just inside the faces at 12 and 3. The next three rows each clear
    /// one face by 0.2 m, for example x from 12.2. The last two sit at the centre and are ignored
    /// for their layer or for being a trigger.
    /// </summary>
    [Theory]
    // Zone at (10, 0, 0) with a box of size (4, 2, 6): half extents (2, 1, 3). The probe is a 0.2 m box.
    [InlineData(11.85f, 0f, 2.85f, 8, false, false)]
    [InlineData(12.3f, 0f, 0f, 8, false, true)]
    [InlineData(10f, 0f, 3.4f, 8, false, true)]
    [InlineData(10f, 1.3f, 0f, 8, false, true)]
    [InlineData(10f, 0f, 0f, 9, false, true)]
    [InlineData(10f, 0f, 0f, 8, true, true)]
    public void A_spawn_zone_is_occupied_only_by_a_body_on_its_mask_inside_its_box(float x, float y, float z, int layer, bool trigger, bool free)
    {
        var zone = new SceneObject("zone") { Layer = 8 };
        zone.Transform.Position = new Vector3(10f, 0f, 0f);
        var box = zone.Attach<ColliderBox>();
        box.Size = new Vector3(4f, 2f, 6f);
        var check = zone.Attach<NetworkTrigger>();
        check.mask = LayerMask.Of(8);
        // TestBox gives the centre and the half extents, so the box size of (4, 2, 6) comes back
        // halved.
        Assert.Equal((new Vector3(10f, 0f, 0f), new Vector3(2f, 1f, 3f)), check.TestBox());

        var probe = new SceneObject("probe") { Layer = layer };
        probe.Transform.Position = new Vector3(x, y, z);
        var probeBox = probe.Attach<ColliderBox>();
        probeBox.Size = new Vector3(0.2f);
        probeBox.IsTrigger = trigger;
        Engine.Loop.RunFrames(2);
        // The zone's own box lies on the masked layer inside its own test box and never counts.
        Assert.Equal(free, check.ForceCheck());
    }

    /// <summary>
    /// The fallback numbers are half extents, so the tested space is 6 by 2 by 6 m. A probe at x
    /// 2.8 reaches 2.9 and is inside, while one at 3.4 begins at 3.3 and is outside.
    /// </summary>
    [Fact]
    public void A_zone_without_a_box_tests_three_by_one_by_three_round_itself()
    {
        var zone = new SceneObject("zone");
        var check = zone.Attach<NetworkTrigger>();
        check.mask = LayerMask.All;
        Assert.Equal(new Vector3(3f, 1f, 3f), check.TestBox().HalfExtents);
        var probe = new SceneObject("probe");
        probe.Transform.Position = new Vector3(2.8f, 0f, -2.8f);
        probe.Attach<ColliderBox>().Size = new Vector3(0.2f);
        Engine.Loop.RunFrames(2);
        Assert.False(check.ForceCheck());
        // The same check is asked again after the move, so an answer remembered from the first
        // call would fail here.
        probe.Transform.Position = new Vector3(3.4f, 0f, 0f);
        Engine.Loop.RunFrames(2);
        Assert.True(check.ForceCheck());
    }

    /// <summary>
    /// Builds a panel with its content as a child and counts closings through the static onClosed
    /// event. Dispose must take the handler off again, or a finished rig would go on counting the
    /// closings of later panels.
    /// </summary>
    private sealed class PanelRig : IDisposable
    {
        public readonly NetworkUI Panel;
        public readonly SceneObject Content;
        public int Closed;

        public PanelRig(bool local = false)
        {
            var obj = new SceneObject("panel");
            obj.SetLive(false);
            Panel = obj.Attach<NetworkUI>();
            Panel.local = local;
            Content = new SceneObject("content");
            Content.Transform.SetParent(obj.Transform, false);
            Panel.ui = Content.Attach<GUIGroup>();
            NetworkUI.onClosed += Count;
            // The handler, the local flag and the content are all set before the panel wakes, so
            // whatever it does on waking already sees them and is counted.
            obj.SetLive(true);
        }

        private void Count() => Closed++;

        public void Dispose() => NetworkUI.onClosed -= Count;
    }

    [Fact]
    public void The_online_time_limit_closes_the_panel_once_even_in_a_room()
    {
        client.AnswerConnected();
        JoinRoom();
        using var rig = new PanelRig();
        Assert.True(rig.Content.LiveSelf);
        // The panel is still open after 59.5 s and has closed by 60.5 s, which puts the limit
        // between the two. A further 61 s would be enough for a second closing if the timer had
        // started again.
        FrameRunner.RunSeconds(59.5, 0.1);
        Assert.Equal(0, rig.Closed);
        FrameRunner.RunSeconds(1);
        Assert.Equal(1, rig.Closed);
        Assert.False(rig.Panel.TimerRunning);
        FrameRunner.RunSeconds(61, 0.1);
        Assert.Equal(1, rig.Closed);
    }

    /// <summary>
    /// Three panels are used in turn with one client. The button closes at once, and 61 s more must
    /// not add a closing by the time limit. A disconnection hides the content and stops the timer
    /// without raising onClosed. A local panel keeps its content hidden although the client is
    /// connected by then.
    /// </summary>
    [Fact]
    public void Leaving_by_the_button_closes_once_and_a_disconnection_only_stops_the_limit()
    {
        client.AnswerConnected();
        using (var rig = new PanelRig())
        {
            rig.Panel.Disconnect();
            Assert.Equal(1, rig.Closed);
            FrameRunner.RunSeconds(61, 0.1);
            Assert.Equal(1, rig.Closed);
        }
        using (var rig = new PanelRig())
        {
            client.Disconnect();
            Assert.False(rig.Panel.TimerRunning);
            Assert.False(rig.Content.LiveSelf);
            FrameRunner.RunSeconds(61, 0.1);
            Assert.Equal(0, rig.Closed);
            // Connecting again shows the content but does not restart the limit.
            client.State = ClientState.Disconnected;
            client.Connect("a", "b");
            client.AnswerConnected();
            Assert.True(rig.Content.LiveSelf);
            Assert.False(rig.Panel.TimerRunning);
        }
        using (var rig = new PanelRig(local: true)) Assert.False(rig.Content.LiveSelf);
    }

    [Fact]
    public void The_player_count_reads_a_dash_outside_a_room_and_count_over_limit_inside()
    {
        var obj = new SceneObject("count");
        obj.Attach<UiRect>();
        var text = obj.Attach<UiText>();
        obj.Attach<NetworkPlayersText>();
        Engine.Loop.RunFrames(1);
        Assert.Equal("-", text.Text);

        client.AnswerConnected();
        JoinRoom();
        client.AnswerPlayerJoined(new RoomMember(7, "Ola", "ola", isLocal: false));
        // The three are the local player, Rita and Ola. A limit of 0 is printed as it stands and
        // does not turn the text back into a dash.
        client.Room = new RoomSummary("room-1", 0, true);
        Engine.Loop.RunFrames(1);
        Assert.Equal("3 / 0", text.Text);

        client.AnswerLeft();
        Engine.Loop.RunFrames(1);
        Assert.Equal("-", text.Text);
    }

    [Fact]
    public void Streamed_poses_apply_at_once_and_a_non_finite_update_changes_nothing()
    {
        var owner = new SceneObject("owner");
        owner.Attach<NetworkTransform>();
        owner.Transform.SetPose(new Vector3(3f, 4f, 5f), Rotation.FromEuler(0f, 90f, 0f));
        var copy = new SceneObject("copy");
        var moved = copy.Attach<NetworkTransform>();
        var sun = new SceneObject("sun").Attach<NetworkSun>();
        var ownerSun = new SceneObject("owner sun").Attach<NetworkSun>();
        ownerSun.Transform.Angles = new Vector3(30f, 200f, 0f);

        var stream = new ViewStream();
        stream.BeginWrite();
        // The stream is a plain sequence of items, so the copy must read in the order the owner
        // wrote: first the transform, then the sun.
        owner.Get<NetworkTransform>()!.OnNetworkSerializeView(stream, default);
        ownerSun.OnNetworkSerializeView(stream, default);
        var read = cars.CarStreamRig.Carry(stream);
        moved.OnNetworkSerializeView(read, default);
        sun.OnNetworkSerializeView(read, default);
        Assert.Equal(new Vector3(3f, 4f, 5f), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.Angles.Y, 3);
        Assert.Equal(200f, sun.Transform.Angles.Y, 3);

        // The first two vectors are the transform's and the third is the sun's. The transform's
        // second vector is finite, yet the 90 degree turn must stay, so one bad value rejects the
        // whole pair. Both must still be taken from the stream, or the sun would read the zero
        // vector and turn to 0.
        var bad = new ViewStream();
        bad.BeginWrite();
        bad.Write(new Vector3(float.NaN, 0f, 0f));
        bad.Write(Vector3.Zero);
        bad.Write(new Vector3(0f, float.PositiveInfinity, 0f));
        var badRead = cars.CarStreamRig.Carry(bad);
        moved.OnNetworkSerializeView(badRead, default);
        sun.OnNetworkSerializeView(badRead, default);
        Assert.Equal(new Vector3(3f, 4f, 5f), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.Angles.Y, 3);
        Assert.Equal(200f, sun.Transform.Angles.Y, 3);
    }
}
