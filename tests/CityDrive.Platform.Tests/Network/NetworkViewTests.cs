using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Platform.Tests.Network;

public sealed class NetworkViewTests
{
    private sealed class Recorder : INetworkCallSink
    {
        public readonly List<(NetworkView View, string Name, NetworkCallTarget Target, object?[] Args)> Sent = new();

        public void Send(NetworkView view, string name, NetworkCallTarget target, object?[] args) => Sent.Add((view, name, target, args));
    }

    private sealed class Receiver : Behaviour, INetworkCallReceiver
    {
        public string? Knows;
        public readonly List<(string Name, object?[] Args, NetworkCallInfo Info)> Taken = new();

        public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info)
        {
            if (name != Knows) return false;
            Taken.Add((name, args, info));
            return true;
        }
    }

    [Fact]
    public void A_remote_call_goes_to_the_sink_with_its_view_target_and_arguments_and_nowhere_without_one()
    {
        Engine.Reset();
        var view = new SceneObject("car").Attach<NetworkView>();
        view.RPC("Lights", NetworkCallTarget.Others, true); // no sink yet: dropped

        var recorder = new Recorder();
        NetworkView.Sink = recorder;
        view.RPC("Lights", NetworkCallTarget.Others, true);
        view.RPC("Chat", NetworkCallTarget.All, "hi", 3);
        Assert.Equal(2, recorder.Sent.Count);
        Assert.Same(view, recorder.Sent[0].View);
        Assert.Equal(("Lights", NetworkCallTarget.Others), (recorder.Sent[0].Name, recorder.Sent[0].Target));
        Assert.Equal([true], recorder.Sent[0].Args);
        Assert.Equal(["hi", 3], recorder.Sent[1].Args);

        Engine.Reset();
        Assert.Null(NetworkView.Sink);
        Assert.Equal(0, NetworkView.LocalPlayerId);
    }

    [Fact]
    public void A_delivered_call_reaches_the_first_receiver_that_knows_it()
    {
        Engine.Reset();
        var obj = new SceneObject("car");
        var view = obj.Attach<NetworkView>();
        var other = obj.Attach<Receiver>();
        other.Knows = "Chat";
        var first = obj.Attach<Receiver>();
        first.Knows = "Brake";
        var second = obj.Attach<Receiver>();
        second.Knows = "Brake";
        using (var log = new LogCapture())
        {
            var info = new NetworkCallInfo(4, 12.5);
            Assert.True(view.Deliver("Brake", [true], info));
            Assert.Equal(("Brake", info), (first.Taken.Single().Name, first.Taken.Single().Info));
            Assert.Empty(second.Taken);
            Assert.Empty(other.Taken);

            Assert.False(view.Deliver("Horn", [true], info));
            Assert.Equal(1, log.CountOf(LogLevel.Warning));
        }
    }

    [Fact]
    public void The_view_is_this_clients_when_its_owner_is_the_local_player()
    {
        Engine.Reset();
        var view = new SceneObject("car").Attach<NetworkView>();
        view.ownerId = 3;
        Assert.False(view.IsOwnedHere);
        NetworkView.LocalPlayerId = 3;
        Assert.True(view.IsOwnedHere);
    }
}
