/*
 * Plays sender and receivers in one process: the own car's observed parts write one ViewStream,
 * which is encoded to bytes, and each copy decodes those bytes into a second stream that its own
 * parts read. Writing and reading go through the observed lists in order, so the cars must carry
 * the same parts in the same order; cloning them from one template sees to that. Run sets up the
 * network state, makes the cars and then drives the frame loop, adding up time and bytes after a
 * warm-up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.scenes;
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Game.online.codec;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.RoomProtocol;

namespace CityDrive.Bench;

/// <summary>
/// <c>cars</c>: this player's catalogue car and seven other players' copies in one process, as a room
/// of eight looks from one machine. Each frame the own car moves at 50 km/h and, at the stream's rate,
/// its tick goes through the wire encoding into every copy. Prints the bytes allocated per frame (the
/// copies' dead reckoning, wheels, lamps and engine sound included) and the time a frame takes.
/// </summary>
public static class OnlineCarCases
{
    private const int Copies = 7;
    /// <summary>
    /// The own car's owner number; the copies take the next ones, 2 to 8.
    /// </summary>
    private const int Local = 1;
    private const double Frame = 1.0 / 60;

    public static int Run()
    {
        Engine.Reset();
        NetworkView.ResetNetwork();
        // Set before Make runs, so that the receivers it notifies already find the local player
        // and the connection.
        NetworkView.LocalPlayerId = Local;
        TarvelNetwork.IsConnected = true;
        LaunchScene.CreateBandwidthOptimizer();
        CarTemplates.Register();
        var template = CarTemplates.GameModel(CarDesigns.Police);
        var own = Make(template, Local, new Vector3(0f, 0.5f, 0f));
        var copies = new SceneObject[Copies];
        for (int i = 0; i < Copies; i++) copies[i] = Make(template, Local + 1 + i, new Vector3(6f * (i + 1), 0.5f, 0f));
        var body = own.Get<PhysicsBody>()!;
        var stream = new ViewStream();
        var received = new ViewStream();
        var writer = new PacketWriter(512);
        var info = new NetworkCallInfo(Local, 0.0);
        // 50 km/h is 13.9 m/s, about 0.23 m a frame.
        var velocity = new Vector3(0f, 0f, 50f / 3.6f);

        long frames = 0, allocated = 0, streamAllocated = 0;
        int tickItems = 0, tickBytes = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < 1800; f++)
        {
            // The first 600 frames, ten seconds, are warm-up; 1200 are measured.
            bool measured = f >= 600;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Started and stopped without a reset, so Elapsed is the sum of the measured frames.
            if (measured) clock.Start();
            // Written anew each frame, so that neither drag nor gravity builds up a change of
            // speed.
            body.Velocity = velocity;
            // 7 ticks a second: every 60/7th frame the own car's tick goes out to every copy.
            if (f * 7 / 60 != (f - 1) * 7 / 60)
            {
                // Reached at frames 9, 18, 26, 35 and so on: at 9 the whole-number division steps
                // from 56 / 60 = 0 to 63 / 60 = 1. Frame 0 sends nothing, as both sides give 0.
                long streamBefore = GC.GetAllocatedBytesForCurrentThread();
                stream.BeginWrite();
                foreach (var part in own.Get<NetworkView>()!.observed) ((INetworkViewSerializer)part).OnNetworkSerializeView(stream, info);
                writer.Reset();
                stream.Encode(writer);
                tickItems = stream.Count;
                tickBytes = writer.Written.Length;
                foreach (var copy in copies)
                {
                    // A new reader starts each copy at the first byte. The receiving stream is
                    // shared, so a copy must finish reading before the next one decodes.
                    var reader = new PacketReader(writer.Written);
                    received.Decode(ref reader, stream.Count);
                    var view = copy.Get<NetworkView>()!;
                    var from = new NetworkCallInfo(view.ownerId, 0.0, view);
                    foreach (var part in view.observed)
                    {
                        ((INetworkViewSerializer)part).OnNetworkSerializeView(received, from);
                        // After a failed read the parts that follow would take the wrong items, so
                        // this copy's tick ends here.
                        if (received.Failed) break;
                    }
                }
                // Also contained in the frame's own figure, whose starting count was read earlier.
                if (measured) streamAllocated += GC.GetAllocatedBytesForCurrentThread() - streamBefore;
            }
            Engine.Loop.RunFrame(Frame);
            if (!measured) continue;
            clock.Stop();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // Looked up and printed after the count is taken, so the trace's own allocations stay
            // out of it.
            if (spent > 0 && Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.WriteLine($"frame {f}: {spent} B");
            allocated += spent;
            frames++;
        }
        var lead = copies[0].Transform.Position.Z - 0f;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            online cars: 1 own car and {Copies} copies ({CarDesigns.Police}), {frames} frames at 60 fps measured
            a tick: {tickItems} items in {tickBytes} B before the message header; observed {string.Join(", ", own.Get<NetworkView>()!.observed.Select(o => o.GetType().Name))}
            allocated {allocated / (double)frames:F1} B per frame, of which the ticks written, carried and read {streamAllocated} B in all
            frame {clock.Elapsed.TotalMilliseconds * 1000 / frames:F0} µs (physics, cars, copies, lamps and sound)
            own car at z {own.Transform.Position.Z:F1} m, first copy at z {lead:F1} m
            """));
        return 0;
    }

    private static SceneObject Make(SceneObject template, int owner, Vector3 at)
    {
        var car = SceneObject.Clone(template, at, Quaternion.Identity);
        var view = car.Get<NetworkView>()!;
        view.ownerId = owner;
        // Distinct for each owner: 1001 for the own car, 2001 to 8001 for the copies.
        view.viewId = owner * 1000 + 1;
        view.Enabled = true;
        var info = new NetworkCallInfo(owner, 0.0, view);
        // Comes last, when the view already has its owner, id and enabled state.
        foreach (var receiver in car.GetAll<INetworkInstantiateReceiver>()) receiver.OnNetworkInstantiate(info);
        return car;
    }
}
