/*
 * Checks how networked objects are made on their owner, copied to other players, replayed to late
 * joiners and removed with their owner. All clients run in one process and share one engine, so a
 * car and its remote copy are separate objects in the same scene. SpawnProbe and SpawnHeard record
 * what the object's parts and the client callbacks hear, and in which order. Removed objects are
 * checked after a frame of the engine loop.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

public sealed class SpawnTests(ServiceFixture service) : IClassFixture<ServiceFixture>, IDisposable
{
    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Sits on the spawned object and records its wake and its spawn message in one list, so their
    /// order can be compared.
    /// </summary>
    private sealed class SpawnProbe : Behaviour, INetworkInstantiateReceiver
    {
        /// <summary>
        /// Static because each spawn creates new probes; tests clear it before they start.
        /// </summary>
        public static readonly List<string> Calls = [];

        /// <summary>
        /// Reads the owner during wake, so a view that got its owner only later would show a
        /// different number here.
        /// </summary>
        protected override void OnWake() => Calls.Add($"wake owner={SceneObject.Get<NetworkView>()!.ownerId}");

        public void OnNetworkInstantiate(NetworkCallInfo info) => Calls.Add($"spawned by {info.SenderId}");
    }

    /// <summary>
    /// Hears spawns as a callback target of a client, unlike the probe, which is part of the
    /// object.
    /// </summary>
    private sealed class SpawnHeard : IRoomCallbacks
    {
        public readonly List<string> Heard = [];

        public void OnNetworkInstantiate(NetworkCallInfo info) => Heard.Add($"spawned by {info.SenderId} on {info.View?.viewId}");
    }

    private static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("car_hatch");
        template.Attach<NetworkView>();
        template.Attach<SpawnProbe>();
        return template;
    }

    [Fact]
    public void a_spawn_runs_on_the_owner_at_once_replays_to_late_joiners_and_goes_with_its_owner()
    {
        Engine.Reset();
        // Cleared before the template is built. The template's own probe adds nothing, as the
        // first entries expected below come from the spawned car.
        SpawnProbe.Calls.Clear();
        var template = Template();
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        a.RegisterTemplate("car_hatch", template);
        b.RegisterTemplate("car_hatch", template);
        var heardA = new SpawnHeard();
        var heardB = new SpawnHeard();
        a.AddCallbacks(heardA);
        b.AddCallbacks(heardB);
        a.CreateRoom(null, MapRoom("spawn-1", 4), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map("spawn-1"), 4, 2, Lobby);
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);

        // The car is complete when the call returns: the checks that follow run without stepping
        // any client.
        var car = a.SpawnInRoom("car_hatch", new Vector3(5, 0, 5), Quaternion.Identity, 0);
        Assert.NotNull(car);
        // Owner set before wake, the spawn handler during the call.
        Assert.Equal(["wake owner=1", "spawned by 1"], SpawnProbe.Calls);
        Assert.Equal(1001, car!.Get<NetworkView>()!.viewId);
        // An unregistered template gives null instead of an exception, and no entry is added to
        // the probe's list.
        Assert.Null(a.SpawnInRoom("no_such_car", default, Quaternion.Identity, 0));

        // Two entries came from anna's car, and ben's copy adds the same two.
        StepUntil(() => SpawnProbe.Calls.Count == 4, a, b);
        Assert.Equal(["wake owner=1", "spawned by 1"], SpawnProbe.Calls.Skip(2));
        // The callback targets hear each made car once, after its own parts, on the owner and elsewhere.
        Assert.Equal(["spawned by 1 on 1001"], heardA.Heard);
        Assert.Equal(["spawned by 1 on 1001"], heardB.Heard);

        // A late joiner gets the cached spawn after the room's players.
        var c = Connected(service, "cleo");
        var replayed = new List<int>();
        // Cleo registers no template, so she gets no copy of the car; the ids are taken from the
        // event.
        c.SpawnArrived += (owner, _, ids, _) => replayed.AddRange(ids);
        c.JoinRandomRoom(Map("spawn-1"), 4, 2, Lobby);
        StepUntil(() => c.InRoom && replayed.Count == 1, a, b, c);
        Assert.Equal([1001], replayed);

        // The owner vanishes without a goodbye: after the silence timeout its car is gone everywhere
        // and from the cache, and the lowest number is master.
        var remote = NetworkView.All.Where(v => v.viewId == 1001 && v.SceneObject != car).Select(v => v.SceneObject).ToList();
        a.Vanish();
        // Anna is no longer stepped. The 8 s leave ample room for the service's silence timeout of
        // 1.5 s.
        StepUntil(() => b.Players.Count == 2 && c.Players.Count == 2, 8000, b, c);
        Assert.True(b.LocalPlayer!.IsMaster);
        // Runs one frame so that pending removals are carried out before the copies are checked.
        Engine.Loop.RunFrame(1 / 60.0);
        Assert.All(remote, o => Assert.True(o.IsDestroyed));
        var d = Connected(service, "dora");
        var late = new List<int>();
        d.SpawnArrived += (_, _, ids, _) => late.AddRange(ids);
        d.JoinRandomRoom(Map("spawn-1"), 4, 2, Lobby);
        StepUntil(() => d.InRoom, b, c, d);
        // A replayed spawn could arrive shortly after the join, so its absence is only checked
        // after a further 200 ms.
        StepFor(200, b, c, d);
        Assert.Empty(late);
        foreach (var x in new[] { b, c, d }) x.Disconnect();
    }

    /// <summary>
    /// Removing a car must not take along a walker parented to it: he is detached first and stays
    /// where he sat.
    /// </summary>
    [Fact]
    public void a_walking_player_seated_in_a_network_car_is_moved_out_before_the_car_goes()
    {
        Engine.Reset();
        SpawnProbe.Calls.Clear();
        var template = Template();
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        a.RegisterTemplate("car_hatch", template);
        b.RegisterTemplate("car_hatch", template);
        a.CreateRoom(null, MapRoom("spawn-seat", 4), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map("spawn-seat"), 4, 2, Lobby);
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);

        // Ben's own car, and Ben on foot sitting in it, as the seat parents the walker.
        var car = b.SpawnInRoom("car_hatch", new Vector3(2, 0, 9), Quaternion.Identity, 0)!;
        var walker = new SceneObject("walker");
        walker.Attach<Platform.Characters.WalkingMotor>();
        // The walker takes the car's pose as his base, so the local position set next is his
        // offset inside the car.
        walker.Transform.SetParent(car.Transform, keepWorldPose: false);
        walker.Transform.LocalPosition = new Vector3(0.4f, 0.5f, 0.1f);
        // World position of the seat: the car at (2, 0, 9) plus the offset gives about (2.4, 0.5,
        // 9.1).
        var seat = walker.Transform.Position;

        // Leaving removes ben's own car on his side too, which is the moment the walker has to be
        // moved out.
        b.LeaveRoom();
        StepUntil(() => b.State == ClientState.Idle, a, b);
        Engine.Loop.RunFrame(1 / 60.0);
        Assert.True(car.IsDestroyed);
        Assert.False(walker.IsDestroyed);
        Assert.Null(walker.Transform.Parent);
        // Detaching must keep the world position; keeping the local one would put him near the
        // origin.
        Assert.Equal(seat, walker.Transform.Position);
        a.Disconnect();
        b.Disconnect();
    }
}
