/*
 * Measures a client's simulated stream loss end to end, then checks how the text form of that loss
 * is read. One sender and three receivers with shares 0, 0.3 and 1 share a room, and the lossless
 * receiver's count serves as the yardstick for the others, so streams that go missing on the way
 * are not mistaken for simulated loss. Views are built in static engine state, which is why it is
 * reset before the test body and again on disposal.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>The client's loss aid: streams it is told to lose are lost, calls never; off unless set.</summary>
public sealed class StreamLossTests(ServiceFixture service) : IClassFixture<ServiceFixture>, IDisposable
{
    public void Dispose() => Engine.Reset();

    [Fact]
    public void a_client_loses_its_share_of_arriving_streams_and_none_of_the_calls()
    {
        Engine.Reset();
        var shape = SceneObject.CreateTemplate("car_van");
        shape.Attach<NetworkView>();
        var a = Connected(service, "anna");
        var all = Connected(service, "ben");
        var some = Connected(service, "cleo");
        var none = Connected(service, "dan");
        Assert.Equal(0.0, all.StreamLoss);
        some.StreamLoss = 0.3;
        none.StreamLoss = 1.0;
        a.RegisterTemplate("car_van", shape);
        a.CreateRoom(null, MapRoom("loss-1", 4), Lobby);
        StepUntil(() => a.InRoom, a);
        foreach (var x in new[] { all, some, none }) x.JoinRandomRoom(Map("loss-1"), 4, 2, Lobby);
        StepUntil(() => all.InRoom && some.InRoom && none.InRoom && a.Players.Count == 4, a, all, some, none);
        var view = a.SpawnInRoom("car_van", Vector3.Zero, Quaternion.Identity, 0)!.Get<NetworkView>()!;
        var streams = new int[3];
        var calls = new int[3];
        var clients = new[] { all, some, none };
        for (int i = 0; i < 3; i++)
        {
            // Each handler needs its own copy of the index: a lambda that captured i would see 3
            // once the loop ended and index past the arrays.
            int k = i;
            clients[i].StreamArrived += (_, _, _) => streams[k]++;
            clients[i].CallArrived += (_, method, _, _) => { if (method == "Tick") calls[k]++; };
        }
        StepFor(300, a, all, some, none);

        const int Sent = 300;
        var update = new ViewStream();
        update.Write(1);
        for (int n = 0; n < Sent; n++)
        {
            a.SendStream(view.viewId, 0, update);
            // Runs for n = 0, 10, ... 290, so 30 calls travel among the 300 streams.
            if (n % 10 == 0) a.SendCall(view.viewId, "Tick", NetworkCallTarget.Others, [n]);
            StepFor(4, a, all, some, none);
        }
        // All 30 calls must arrive at each receiver, but 270 of the 300 streams are enough at the
        // lossless one. The stepping afterwards lets stragglers land before the counts are
        // compared.
        StepUntil(() => calls.All(c => c == Sent / 10) && streams[0] >= Sent * 9 / 10, a, all, some, none);
        StepFor(200, a, all, some, none);

        Assert.Equal(0, streams[2]);
        Assert.Equal(Sent / 10, calls[2]);
        // A share of 0.3 should leave about 0.7; the wide band allows for chance. If the lossless
        // client got 300, this accepts 165 to 255.
        Assert.InRange(streams[1], streams[0] * 0.55, streams[0] * 0.85);
        Assert.Equal(0, all.StreamsLost);
        // Streams dropped and streams delivered must together account for nearly all that arrived:
        // 285 to 300 when the lossless client got 300.
        Assert.InRange(some.StreamsLost + streams[1], streams[0] * 0.95, Sent);
        foreach (var x in new[] { a, all, some, none }) x.Disconnect();
    }

    /// <summary>
    /// A percentage is divided by 100, a number outside 0 to 1 is cut to the nearer end, and text
    /// that gives no usable number means no loss.
    /// </summary>
    [Theory]
    [InlineData(null, 0.0)]
    [InlineData("", 0.0)]
    [InlineData("0.05", 0.05)]
    [InlineData("5%", 0.05)]
    [InlineData("2", 1.0)]
    [InlineData("-1", 0.0)]
    [InlineData("NaN", 0.0)]
    [InlineData("lots", 0.0)]
    public void the_variable_reads_as_a_share_or_as_off(string? text, double share) =>
        Assert.Equal(share, RoomClient.ParseStreamLoss(text), 6);
}
