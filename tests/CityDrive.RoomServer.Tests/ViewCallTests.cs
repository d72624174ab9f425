/*
 * Sends calls from one client to another over the real service and checks what a receiver on the
 * addressed view is handed. Both clients run in this process beside one scene, so a single board
 * with view id 5 stands for the receiving side. The calls go to the others only, which leaves one
 * delivery for each call sent.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>Calls that arrive for a view of this client's scene, delivered to its receivers.</summary>
public sealed class ViewCallTests(ServiceFixture service) : IClassFixture<ServiceFixture>, IDisposable
{
    public void Dispose() => Engine.Reset();

    private sealed class Recorder : Behaviour, INetworkCallReceiver
    {
        public readonly List<(string Name, object?[] Values, object?[] Lent)> Calls = [];

        public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info)
        {
            // The argument array is only lent for the length of the call, so its values are copied
            // here; the array itself is kept as well, to see later that it was emptied.
            Calls.Add((name, args.ToArray(), args));
            return true;
        }
    }

    [Fact]
    public void a_views_receivers_get_each_calls_values_typed_as_sent_and_nothing_of_an_earlier_call()
    {
        Engine.Reset();
        var board = new SceneObject("board");
        var view = board.Attach<NetworkView>();
        // Must match the id passed to SendCall below, or the calls would not find this view.
        view.viewId = 5;
        view.isSceneView = true;
        var recorder = board.Attach<Recorder>();
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        a.CreateRoom(null, MapRoom("view-calls", 2), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map("view-calls"), 2, 2, Lobby);
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);

        // Every type, and numbers either side of those the client shares one box for (a byte is never an int).
        object?[][] sent =
        [
            [null, true, false, (byte)255, (short)-3, -128, 1023, 1L << 40],
            [-129, 1024, (byte)7, 7, 1.5f, 2.25, "n\u00e4me", "n\u00e4me"],
            [new byte[] { 1, 2, 3 }, new Vector2(1, 2), new Vector3(3, 4, 5), new Quaternion(0, 0, 0, 1)],
            [true],
            [],
        ];
        // The index in the name lets the check below prove the order of arrival too. The list ends
        // with one value and then none, so anything left over from the longer calls would show.
        for (int i = 0; i < sent.Length; i++) Assert.True(a.SendCall(5, "Call" + i, NetworkCallTarget.Others, sent[i]));
        StepUntil(() => recorder.Calls.Count == sent.Length, a, b);

        for (int i = 0; i < sent.Length; i++)
        {
            var (name, values, lent) = recorder.Calls[i];
            Assert.Equal("Call" + i, name);
            Assert.Equal(sent[i], values);
            // Types are compared on their own, so a 7 sent as a byte must come back as a byte and
            // not as an int.
            Assert.Equal(sent[i].Select(v => v?.GetType()), values.Select(v => v?.GetType()));
            // Once the call is over the client holds none of its values.
            Assert.All(lent, Assert.Null);
        }
        a.Disconnect();
        b.Disconnect();
    }
}
