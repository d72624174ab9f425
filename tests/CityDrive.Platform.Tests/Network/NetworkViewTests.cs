/*
 * Checks how NetworkView sends calls out, hands incoming ones to receivers, is found by number and
 * knows its owner. Outgoing calls end in a Recorder set as the static Sink; incoming ones go
 * through Deliver to the Receiver and Relay behaviours on the view's own object. The sink, the
 * local player's id and the views that Find knows are shared by all views, so each test starts
 * with Engine.Reset.
 */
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

    /// <summary>
    /// Takes just the one name in Knows and declines the rest by returning false, which lets the
    /// view ask the next receiver. While Knows is null it declines every real name.
    /// </summary>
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
        // Two, not three: the call made before there was a sink was dropped for good, not queued
        // for the sink that came later.
        Assert.Equal(2, recorder.Sent.Count);
        Assert.Same(view, recorder.Sent[0].View);
        Assert.Equal(("Lights", NetworkCallTarget.Others), (recorder.Sent[0].Name, recorder.Sent[0].Target));
        // Arguments arrive as boxed objects in the order given, and are compared by value.
        Assert.Equal([true], recorder.Sent[0].Args);
        Assert.Equal(["hi", 3], recorder.Sent[1].Args);

        Engine.Reset();
        // The sink is static and would otherwise outlive the reset, leaving a later test's calls
        // in this recorder.
        Assert.Null(NetworkView.Sink);
        Assert.Equal(0, NetworkView.LocalPlayerId);
    }

    [Fact]
    public void A_delivered_call_reaches_the_first_receiver_that_knows_it()
    {
        Engine.Reset();
        var obj = new SceneObject("car");
        var view = obj.Attach<NetworkView>();
        // Receivers are asked in the order they were attached. This one comes first but knows
        // another name, so the walk has to pass it; the two after it share a name, so the walk has
        // to stop at the first of them.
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

            // Said once per view: a peer repeating calls nobody here takes fills no log.
            Assert.False(view.Deliver("Horn", [true], info));
            // A different name on the same view, and still no new warning: the limit is per view,
            // not per name.
            Assert.False(view.Deliver("Wipers", [], info));
            var otherView = new SceneObject("bus").Attach<NetworkView>();
            otherView.viewId = 7;
            Assert.False(otherView.Deliver("Horn", [true], info));
            // One warning for the car's view and one for the bus's, after four calls nobody took.
            Assert.Equal(2, log.CountOf(LogLevel.Warning));
        }

        // A receiver delivering another call while it takes one: both arrive, and the outer walk goes on.
        var relay = obj.Attach<Relay>();
        var inner = new SceneObject("inner");
        relay.Inner = inner.Attach<NetworkView>();
        var innerReceiver = inner.Attach<Receiver>();
        innerReceiver.Knows = "Brake";
        // The three receivers decline this name, so the walk reaches the relay, which starts a
        // second walk on the inner view before the first has returned. State shared between walks
        // would break here.
        Assert.True(view.Deliver("Relay", [], new NetworkCallInfo(4, 13.0)));
        Assert.Single(innerReceiver.Taken);
        Assert.True(view.Deliver("Brake", [false], new NetworkCallInfo(4, 14.0)));
        // One call from the start and this one. The inner "Brake" went to the other object's
        // receiver and must not count here.
        Assert.Equal(2, first.Taken.Count);
    }

    /// <summary>
    /// Passes the same arguments on under another name and returns the inner view's answer. Inner
    /// is touched only for "Relay", so it must be set before that call is delivered.
    /// </summary>
    private sealed class Relay : Behaviour, INetworkCallReceiver
    {
        public NetworkView? Inner;

        public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info) =>
            name == "Relay" && Inner!.Deliver("Brake", args, info);
    }

    [Fact]
    public void Find_follows_views_as_they_wake_change_number_and_are_destroyed()
    {
        Engine.Reset();
        // The object is put to sleep before the view is attached, so the view cannot wake on
        // attaching. The number is set afterwards, so a live view is already awake and Find must
        // follow the change.
        static NetworkView Made(int id, bool live = true)
        {
            var obj = new SceneObject("car");
            if (!live) obj.SetLive(false);
            var view = obj.Attach<NetworkView>();
            view.viewId = id;
            return view;
        }

        var car = Made(1001);
        var asleep = Made(1002, live: false);
        Assert.Same(car, NetworkView.Find(1001));
        Assert.Null(NetworkView.Find(1002)); // not awake yet
        asleep.SceneObject.SetLive(true);
        Assert.Same(asleep, NetworkView.Find(1002));

        car.viewId = 2001;
        Assert.Null(NetworkView.Find(1001));
        Assert.Same(car, NetworkView.Find(2001));

        // Two views on one number: the first to wake is found, the other once it goes.
        var first = Made(3001);
        var second = Made(3001);
        Assert.Same(first, NetworkView.Find(3001));
        second.viewId = 4001;
        second.viewId = 3001; // back: still behind the first, which woke before it
        Assert.Same(first, NetworkView.Find(3001));
        // Moving the first away uncovers the second; moving it back hides the second again, so the
        // order of waking outlasts a change of number.
        first.viewId = 3002;
        Assert.Same(second, NetworkView.Find(3001));
        first.viewId = 3001;
        Assert.Same(first, NetworkView.Find(3001));
        first.SceneObject.Destroy();
        // Destroy is followed by a frame before Find is asked, so that the removal has been
        // carried out.
        Engine.Loop.RunFrames(1);
        Assert.Same(second, NetworkView.Find(3001));
        second.SceneObject.Destroy();
        Engine.Loop.RunFrames(1);
        Assert.Null(NetworkView.Find(3001));

        // A clone keeps the number and is found only once it wakes; the original stays found meanwhile.
        var clone = SceneObject.Clone(asleep.SceneObject);
        Assert.Same(asleep, NetworkView.Find(1002));
        asleep.SceneObject.Destroy();
        Engine.Loop.RunFrames(1);
        Assert.Same(clone.Get<NetworkView>(), NetworkView.Find(1002));

        // A reset forgets every view, and renumbering one left from before brings none back.
        NetworkView.ResetNetwork();
        Assert.Null(NetworkView.Find(2001));
        // The car is still a live object here, but the reset dropped it from the lookup, and a new
        // number alone must not put it back.
        car.viewId = 5001;
        Assert.Null(NetworkView.Find(5001));
    }

    [Fact]
    public void The_view_is_this_clients_when_its_owner_is_the_local_player()
    {
        Engine.Reset();
        var view = new SceneObject("car").Attach<NetworkView>();
        view.ownerId = 3;
        Assert.False(view.IsOwnedHere);
        // Only the static id changes, not the view, so ownership has to follow the local player's
        // current id rather than a value stored when the owner was set.
        NetworkView.LocalPlayerId = 3;
        Assert.True(view.IsOwnedHere);
    }
}
