/*
 * Tests which client measures a car's race progress and how a received progress record changes the
 * copy of another player's car. The constructor builds a closed square route of side 100 and makes
 * player 2 local, after the base constructor has reset the network. Networked() builds a car whose
 * view observes a BodyPart first and the RaceCarV2 second, and Update() writes a stream in that
 * same order. Tests deliver such streams to a copy and compare Record() before and after.
 */
using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.online.cars;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.Tests.missions.RaceProgressRig;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// Progress in a room: who measures, and what a peer's record does to the copy. This client is player 2;
/// the copy belongs to player 5 and carries the car's own stream part ahead of the progress record.
/// </summary>
public sealed class RaceProgressNetworkTests : RaceProgressRig
{
    private const int Local = 2;
    private const int Other = 5;

    /// <summary>The car's own share of the view's stream, observed ahead of the progress.</summary>
    private sealed class BodyPart : Behaviour, INetworkViewSerializer
    {
        public int value;

        public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
        {
            // Takes exactly one int from the stream, so that the progress record behind it is read
            // from its own first item. A failed read keeps the old value.
            if (stream.IsWriting) stream.Write(value);
            else if (stream.TryRead(out int read)) value = read;
        }
    }

    private readonly ZRT_AIWaypointsContainer route;

    public RaceProgressNetworkTests()
    {
        route = Route(true, Square(100f));
        NetworkView.LocalPlayerId = Local;
    }

    /// <summary>
    /// The connection state is static and is set before the car wakes, because who drives is
    /// decided on enabling. The progress component does not exist yet while the callback runs, so
    /// it joins the observed list afterwards, behind the body part.
    /// </summary>
    private RaceCarV2 Networked(int owner, bool connected)
    {
        TarvelNetwork.IsConnected = connected;
        var car = Car(route, Vector3.Zero, c =>
        {
            var view = c.Attach<NetworkView>();
            view.ownerId = owner;
            view.viewId = owner * 1000 + 1;
            view.observed.Add(c.Attach<BodyPart>());
        });
        car.Get<NetworkView>()!.observed.Add(car);
        return car;
    }

    /// <summary>
    /// Holds the six values in the order they have in the stream, so two cars can be compared
    /// exactly, without tolerance.
    /// </summary>
    private static (float, float, float, int, int, bool) Record(RaceCarV2 car) =>
        (car.RemainingDistance, car.waypointPassedDistance, car.distanceToNextWaypoint, car.CurrentWaypoint, car.CurrentLap, car.Finished);

    /// <summary>A view's update holding the body part's item and then <paramref name="items"/>, as it arrives off the wire.</summary>
    private static ViewStream Update(int body, params object[] items)
    {
        var stream = new ViewStream();
        stream.BeginWrite();
        stream.Write(body);
        foreach (var item in items)
        {
            // Picks the Write overload by the boxed item's runtime type; an item of another type
            // would be left out silently. The double case serves the mistyped record.
            switch (item)
            {
                case float f: stream.Write(f); break;
                case int i: stream.Write(i); break;
                case bool b: stream.Write(b); break;
                case double d: stream.Write(d); break;
            }
        }
        return CarStreamRig.Carry(stream);
    }

    [Fact]
    public void The_owner_record_reaches_the_copy_whole_and_in_order()
    {
        var own = Networked(Local, connected: true);
        foreach (var at in new[] { new Vector3(100f, 0f, 0f), new Vector3(100f, 0f, 100f), new Vector3(50f, 0f, 100f) }) Step(own, at);
        own.Finished = true;
        own.Get<BodyPart>()!.value = 42;
        var copy = Networked(Other, connected: true);

        var tick = CarStreamRig.WriteTick(own.SceneObject, new ViewStream());
        CarStreamRig.Deliver(copy.SceneObject, CarStreamRig.Carry(tick));

        // One item from the body part and six from the progress record.
        Assert.Equal(7, tick.Count);
        Assert.Equal(Record(own), Record(copy));
        Assert.Equal(42, copy.Get<BodyPart>()!.value);
        // Two segments of 100 are passed and the car is 50 into the third: 200 + (100 - 50) = 250.
        Assert.Equal(250f, copy.TotalPassedDistance, 3);
    }

    [Fact]
    public void A_copy_moves_only_when_a_record_arrives()
    {
        var copy = Networked(Other, connected: true);
        var before = Record(copy);

        // These steps put the car right on waypoint 1, which a locally driven car would pass.
        for (int i = 0; i < 3; i++) Step(copy, new Vector3(100f, 0f, 0f));

        Assert.Equal(before, Record(copy));
    }

    /// <summary>
    /// Each row spoils a valid record in one way: a value that is not finite or is negative, a
    /// missing finished flag, a double where the waypoint's int belongs, or no items at all.
    /// </summary>
    public static TheoryData<string, object[]> BadRecords => new()
    {
        { "no number", [float.NaN, 0f, 100f, 1, 0, false] },
        { "endless", [5f, float.PositiveInfinity, 100f, 1, 0, false] },
        { "negative", [5f, 0f, -100f, 1, 0, false] },
        { "short", [5f, 0f, 100f, 1, 0] },
        { "mistyped", [5f, 0f, 100f, 1.0, 0, false] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_is_dropped_and_the_last_values_stay(string kind, object[] record)
    {
        var copy = Networked(Other, connected: true);
        // A good record with values unlike the starting ones comes first, so a copy that fell back
        // to its defaults would be noticed.
        CarStreamRig.Deliver(copy.SceneObject, Update(1, 40f, 200f, 100f, 3, 1, false));
        var last = Record(copy);

        CarStreamRig.Deliver(copy.SceneObject, Update(7, record));

        Assert.True(last == Record(copy), kind);
        // The body part still takes its new value, so a bad progress record does not cost the rest
        // of the update.
        Assert.Equal(7, copy.Get<BodyPart>()!.value);
    }

    /// <summary>
    /// The route has waypoints 0 to 3. Index 9 becomes 3, so it is clamped and not wrapped to 1,
    /// and -4 becomes 0. From lap 2, a reported lap 1 stays 2 and 99 stops at the limit of 3.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 3, 3, 2)]
    [InlineData(-4, 2, 3, 0, 2)]
    [InlineData(2, 1, 3, 2, 2)]
    [InlineData(2, 99, 3, 2, 3)]
    public void A_peer_waypoint_stays_on_the_route_and_its_laps_neither_drop_nor_pass_the_limit(
        int waypoint, int lap, int limit, int expectedWaypoint, int expectedLap)
    {
        var copy = Networked(Other, connected: true);
        copy.LapLimit = limit;
        CarStreamRig.Deliver(copy.SceneObject, Update(0, 10f, 100f, 100f, 1, 2, false));

        CarStreamRig.Deliver(copy.SceneObject, Update(0, 10f, 300f, 100f, waypoint, lap, false));

        Assert.Equal((expectedWaypoint, expectedLap), (copy.CurrentWaypoint, copy.CurrentLap));
        // The new distance is taken over, which shows that the record was corrected and not
        // dropped.
        Assert.Equal(300f, copy.waypointPassedDistance);
    }

    /// <summary>
    /// A car is driven locally with an enabled VehicleController and no RaceCarController; when
    /// connected, it also needs a view owned by the local player.
    /// </summary>
    public static TheoryData<string, bool, Action<SceneObject>, bool> Drivers => new()
    {
        { "offline player", false, c => c.Attach<VehicleController>(), true },
        { "controller off", false, c => c.Attach<VehicleController>().Enabled = false, false },
        { "AI driver", false, c => { c.Attach<VehicleController>(); c.Attach<RaceCarController>(); }, false },
        { "online, own view", true, c => { c.Attach<VehicleController>(); c.Attach<NetworkView>().ownerId = Local; }, true },
        { "online, other's view", true, c => { c.Attach<VehicleController>(); c.Attach<NetworkView>().ownerId = Other; }, false },
        { "online, no view", true, c => c.Attach<VehicleController>(), false },
    };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void Enabling_decides_who_drives_and_clears_finished(string kind, bool connected, Action<SceneObject> parts, bool local)
    {
        TarvelNetwork.IsConnected = connected;
        var car = Car(route, Vector3.Zero, parts);
        Assert.True(local == car.ControlLocally, kind);

        // Switching the component off and on runs the enabling step again, which clears the flag.
        car.Finished = true;
        car.Enabled = false;
        car.Enabled = true;
        Assert.False(car.Finished);
    }
}
