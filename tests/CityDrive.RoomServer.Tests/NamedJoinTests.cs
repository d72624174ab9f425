/*
 * Runs three clients against one service: a creates an unlisted room, b enters it by name, and c
 * is turned away, first for an unknown name and then for a closed room. JoinRoom's return value
 * tells only whether the client took the request. A refusal by the service comes later, through
 * the callback that Failures collects, so the test steps the clients until the code arrives.
 */
using CityDrive.Platform.Network;
using CityDrive.RoomProtocol;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>Joining the room the service named, as a friend's invitation would.</summary>
public sealed class NamedJoinTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private sealed class Failures : IRoomCallbacks
    {
        public readonly List<short> Codes = [];

        /// <summary>
        /// The cast unboxes, so the first element must be a boxed short; a boxed int would throw.
        /// </summary>
        public void OnNetworkJoinRoomFailed(object[] codeAndMsg) => Codes.Add((short)codeAndMsg[0]);
    }

    [Fact]
    public void a_named_join_enters_that_room_even_unlisted_and_a_name_of_no_room_or_a_closed_one_fails()
    {
        var a = Connected(service, "anna");
        a.CreateRoom(null, new RoomOptions { MaxPlayers = 4, IsOpen = true, IsVisible = false }, Lobby);
        StepUntil(() => a.InRoom, a);
        var name = a.Room!.Name;

        var b = Connected(service, "ben");
        Assert.True(b.JoinRoom(name));
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);
        Assert.Equal(name, b.Room!.Name);
        Assert.Equal(2, b.LocalPlayer!.Number);

        var failures = new Failures();
        var c = Connected(service, "cleo");
        c.AddCallbacks(failures);
        Assert.True(c.JoinRoom("0123456789abcdef0123456789abcdef"));
        StepUntil(() => failures.Codes.Count == 1, a, b, c);
        Assert.Equal(ClientState.Idle, c.State);

        a.SetRoomFlags(false, false);
        // Gives the closing time to reach the service; if c's join were handled first, c would
        // enter instead of failing.
        StepFor(200, a, b, c);
        Assert.True(c.JoinRoom(name));
        StepUntil(() => failures.Codes.Count == 2, a, b, c);
        Assert.Equal([FailureCode.NoSuchRoom, FailureCode.RoomClosed], failures.Codes);

        // A name the service never gives is refused here and never sent; a busy client sends nothing.
        Assert.False(c.JoinRoom("../" + name));
        Assert.False(c.JoinRoom(""));
        Assert.False(b.JoinRoom(name));
        Assert.Equal(ClientState.Idle, c.State);
        foreach (var x in new[] { a, b, c }) x.Disconnect();
    }
}
