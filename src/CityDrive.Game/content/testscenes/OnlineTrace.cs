/*
 * Appends one JSON object to a file for each late step spent in a room, and logs the average
 * stream traffic at the end. OnWake opens the file and the writer; OnLateStep builds a line in
 * memory and calls Car for each networked car, which calls Vector, Lamps and LightBar. All of them
 * write through the same json into the object that is open at that moment, so the order of calls
 * sets the layout and each must close what it opens. The first step in a room stores the clock and
 * byte counts that OnDestroyed subtracts from the last ones.
 */
using System.Buffers;
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using CityDrive.Game.foundation;
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Storage;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// One JSON line a frame into online-trace.jsonl in the data folder, while in a room: the service's
/// time, this player's car (pose, speed, flags, lamps, horn, front-left wheel) and every other player's
/// copy (the same, plus its flags as received and whether its data has gone stale).
/// </summary>
public sealed class OnlineTrace : Behaviour
{
    public const string FileName = "online-trace.jsonl";

    private readonly List<NetworkCarController> cars = [];
    /// <summary>
    /// Filled when a car is first traced and kept from then on, so each car's tree is searched
    /// once; lamps attached to it later do not show up in the trace.
    /// </summary>
    private readonly Dictionary<NetworkCarController, ZRT_LightBase[]> lamps = [];
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? json;
    private FileStream? file;
    private static readonly byte[] NewLine = [(byte)'\n'];
    /// <summary>
    /// A negative firstInRoom means no step has been spent in a room yet; afterwards both hold
    /// clock readings in seconds.
    /// </summary>
    private double firstInRoom = -1, lastInRoom;
    private long upAtFirst, downAtFirst;

    protected override void OnWake()
    {
        var path = Path.Combine(Preferences.Current.Folder, FileName);
        // Create empties the trace of an earlier run, and sharing for reading lets another process
        // follow the file while it grows.
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        json = new Utf8JsonWriter(buffer);
    }

    protected override void OnLateStep()
    {
        var client = TarvelNetwork.Client;
        // Steps outside a room write nothing and leave lastInRoom alone. After leaving and joining
        // again, the time between still counts in the span from first to last.
        if (json == null || file == null || client == null || !client.InRoom) return;
        if (firstInRoom < 0)
        {
            // The clock, not game time: under load a frame's step is capped, and game time falls behind.
            firstInRoom = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            (upAtFirst, downAtFirst) = StreamBytes();
        }
        lastInRoom = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        cars.Clear();
        SceneObject.FindAll(cars);
        // The buffer must hold this line only, and the writer must be reset with it, since by
        // default it refuses a second root value after the first.
        buffer.Clear();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteNumber("t", client.ServerTime);
        json.WriteNumber("frame", Engine.Time.FrameCount);
        json.WriteNumber("me", client.LocalPlayer?.Number ?? 0);
        json.WriteStartArray("cars");
        for (int i = 0; i < cars.Count; i++) Car(cars[i]);
        json.WriteEndArray();
        json.WriteEndObject();
        // Moves what the writer still holds into the buffer; without it WrittenSpan would miss the
        // end of the line.
        json.Flush();
        file.Write(buffer.WrittenSpan);
        file.Write(NewLine);
        // Every line reaches the file at once: a run ended at its bound keeps all it saw, and a harness
        // may read the file while the game runs.
        file.Flush();
    }

    private void Car(NetworkCarController car)
    {
        var view = car.Get<NetworkView>();
        // Left before anything is written for the car, so the JSON stays balanced and the car is
        // simply missing from the array.
        if (view == null || !view.Enabled) return;
        var w = json!;
        var remote = car.IsRemoteCopy;
        var t = car.Transform;
        w.WriteStartObject();
        w.WriteString("name", car.SceneObject.Name);
        w.WriteNumber("owner", view.ownerId);
        w.WriteBoolean("remote", remote);
        Vector("p", t.Position);
        w.WriteNumber("yaw", t.Angles.Y);
        var body = car.selfRig;
        // The length of the velocity, so it is positive in reverse too; the "back" flag tells the
        // direction.
        w.WriteNumber("speed", body?.Velocity.Length() ?? 0f);
        var controller = car.Get<VehicleController>();
        var flags = car.conditionManager;
        // A remote copy reports the flags held in its condition manager, this player's car the
        // state of its own controller. A local car without a controller gets none of these keys,
        // so a reader must allow for their absence.
        if (remote)
        {
            // Stale once the time since the last update exceeds the expected time: with an update
            // at 10.0 and 0.5 expected, 10.4 is fresh and 10.6 is stale.
            w.WriteBoolean("stale", Engine.Time.Time - car.updateTime > car.expectedTime);
            w.WriteBoolean("head", flags?.HeadLight == true);
            w.WriteBoolean("brake", flags?.BrakeLight == true);
            w.WriteBoolean("back", flags?.BackLight == true);
            w.WriteNumber("ind", (int)(flags?.Indicators ?? VehicleController.IndicatorsOn.Off));
            w.WriteBoolean("horn", flags?.HornSound == true);
            w.WriteBoolean("hornPlaying", HornPlaying(car));
            w.WriteString("tag", car.Get<Profile>()?.holder?.nicknameText?.Text);
        }
        else if (controller != null)
        {
            w.WriteBoolean("head", controller.lowBeam);
            // A brake value of 0.05 is written as false, 0.1 and above as true.
            w.WriteBoolean("brake", controller.EffectiveBrake >= 0.1f);
            w.WriteBoolean("back", controller.direction < 0);
            w.WriteNumber("ind", (int)controller.Indicators);
            w.WriteBoolean("horn", car.Get<Horn>() is { source.IsPlaying: true } || car.SceneObject.GetBelow<Horn>()?.source?.IsPlaying == true);
        }
        Lamps(car);
        LightBar(car);
        var wheel = controller?.FrontLeftWheel?.wheelModel;
        if (wheel != null)
        {
            // The rotation relative to the wheel's parent, as a quaternion in the order x, y, z,
            // w. The key is missing when there is no wheel model.
            var q = wheel.LocalRotation;
            w.WriteStartArray("wheel");
            w.WriteNumberValue(q.X);
            w.WriteNumberValue(q.Y);
            w.WriteNumberValue(q.Z);
            w.WriteNumberValue(q.W);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static bool HornPlaying(NetworkCarController car)
    {
        foreach (var source in car.SceneObject.GetAllBelow<NetworkAudioSource>(true))
            if (source.Type == AudioType.Horn && source.Get<SoundSource>() is { IsPlaying: true }) return true;
        return false;
    }

    // The brightest lamp of each kind, the indicators by side (right is +x in the car's space).
    private void Lamps(NetworkCarController car)
    {
        if (!lamps.TryGetValue(car, out var list)) lamps[car] = list = car.SceneObject.GetAllBelow<ZRT_LightBase>(true);
        // Starting from 0, a kind the car has no lamp for is written as 0. Two head lamps at 0.2
        // and 0.8 give 0.8.
        float head = 0, brake = 0, reverse = 0, left = 0, right = 0;
        foreach (var lamp in list)
        {
            var v = lamp.LightIntencity;
            switch (lamp.lightType)
            {
                case ZRT_LightType.HeadLight: head = MathF.Max(head, v); break;
                case ZRT_LightType.BrakeLight: brake = MathF.Max(brake, v); break;
                case ZRT_LightType.ReverseLight: reverse = MathF.Max(reverse, v); break;
                case ZRT_LightType.Indicator:
                    // A lamp at x = 0.7 counts as right, one at -0.7 or exactly 0 as left.
                    if (lamp.Transform.LocalPosition.X > 0f) right = MathF.Max(right, v);
                    else left = MathF.Max(left, v);
                    break;
            }
        }
        var w = json!;
        w.WriteStartObject("lamps");
        w.WriteNumber("head", head);
        w.WriteNumber("brake", brake);
        w.WriteNumber("reverse", reverse);
        w.WriteNumber("left", left);
        w.WriteNumber("right", right);
        w.WriteEndObject();
    }

    // A police car's light bar: the switch's two flags, whether the siren sounds and how many flares are lit.
    private void LightBar(NetworkCarController car)
    {
        var bar = car.SceneObject.GetBelow<PoliceBlinker>(true);
        // Without a bar the key is left out, which sets such a car apart from one whose bar has no
        // flare lit.
        if (bar == null) return;
        int lit = 0;
        foreach (var group in bar.blinkers)
        {
            if (group == null) continue;
            // A flare counts only while it exists and its object is live: three red with one
            // switched off and two live blue ones give 4.
            foreach (var flare in group.red) if (flare is { IsDestroyed: false } && flare.SceneObject.IsLive) lit++;
            foreach (var flare in group.blue) if (flare is { IsDestroyed: false } && flare.SceneObject.IsLive) lit++;
        }
        var w = json!;
        w.WriteStartObject("bar");
        w.WriteBoolean("on", bar.IsActive);
        w.WriteBoolean("sound", bar.SoundActive);
        w.WriteBoolean("playing", bar.source is { IsDestroyed: false, IsPlaying: true });
        w.WriteNumber("lit", lit);
        w.WriteEndObject();
    }

    private void Vector(string name, Vector3 v)
    {
        var w = json!;
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    // Stream bytes this game sent and took in, transport headers included.
    private static (long Up, long Down) StreamBytes() => TarvelNetwork.Client is RoomClient c
        ? (c.Sent.BytesOf(RoomProtocol.MessageKind.Stream), c.Received.BytesOf(RoomProtocol.MessageKind.StreamRelayed))
        : (0, 0);

    protected override void OnDestroyed()
    {
        // If no room was ever entered this is 0 - (-1) = 1, a number without meaning, which the
        // test of firstInRoom below turns away. Spans of a second or less are also passed over, so
        // the rates are not taken from a tiny divisor.
        var seconds = lastInRoom - firstInRoom;
        if (firstInRoom >= 0 && seconds > 1)
        {
            // The counters run on from before the trace, so the first readings are taken off:
            // 61000 bytes now, 1000 at first and 30 s give 2000 B/s.
            var (up, down) = StreamBytes();
            Log.Info("Online trace: {0:F0} s in the room, car streams up {1:F0} B/s, down {2:F0} B/s (headers included){3}",
                seconds, (up - upAtFirst) / seconds, (down - downAtFirst) / seconds,
                TarvelNetwork.Client is RoomClient { StreamsLost: > 0 } lossy ? $"; {lossy.StreamsLost} stream datagrams lost on purpose" : "");
        }
        json?.Dispose();
        file?.Flush();
        file?.Dispose();
        // With the field null, a late step that still came would return at its guard instead of
        // writing to a closed file.
        file = null;
    }
}
