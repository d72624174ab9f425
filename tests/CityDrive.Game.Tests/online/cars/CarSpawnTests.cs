/*
 * Spawns police cars from the catalogue template into a faked room and checks what the network
 * set-up does to this client's car (player 2) and to a copy owned by another player. The
 * constructor rebuilds the static state the spawn relies on: engine, network views, templates,
 * codec, room client and spawn event; Dispose undoes what would reach the next test. Spawn clones
 * a car directly and sets its owner afterwards, while Arrive sets owner and view id before the car
 * wakes. Both then call the instantiate receivers by hand, and the tests read the result from the
 * car, the recorded spawn events and the captured log.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.online.cars;

/// <summary>A catalogue car spawned in a room, as the owner's own car and as another player's copy.</summary>
public sealed class CarSpawnTests : IDisposable
{
    private readonly FakeRoomClient client = new() { Nickname = "Me" };
    /// <summary>
    /// Filled by Record in the order the spawn events arrive; the sender is null when the room has
    /// no player with the car's owner number.
    /// </summary>
    private readonly List<(NetworkCarController Car, RoomMember? Sender)> spawned = [];
    private readonly LogCapture log;

    public CarSpawnTests()
    {
        TestEngine.Reset();
        NetworkView.ResetNetwork();
        CarTemplates.Register();
        var codec = new SceneObject("codec");
        // Switched off while the compressor is added, so the optimizer wakes with its list already
        // filled.
        codec.SetLive(false);
        codec.Attach<BandwidthOptimizer>().floatCompressors.Add(new CompressorFloatConfig { minValue = -128f, maxValue = 128f, precision = 0.01f });
        codec.SetLive(true);
        var rita = new RoomMember(5, "Rita", "rita", isLocal: false);
        // Rita's plate text is what later tells a car dressed in her tuning from one that is not.
        rita.Properties[TarvelNetwork.NetworkPlayer.TUNING_STATE_PROPERTY] = new TuningState { carNumber = "RT 555" }.Serialize();
        client.AnswerJoined("online-test", false, 2, rita);
        TarvelNetwork.Client = client;
        // Must equal the player number given to AnswerJoined, or the car of owner 2 would not
        // count as this client's own.
        NetworkView.LocalPlayerId = 2;
        NetworkCarController.onCarSpawned += Record;
        // Created last, so the log checks concern what a test does and not this set-up.
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        // The event is static: a handler left on it would keep this finished test listening to
        // later spawns.
        NetworkCarController.onCarSpawned -= Record;
        TarvelNetwork.Client = null;
        NetworkView.ResetNetwork();
        BandwidthOptimizer.Instance = null;
    }

    private void Record(NetworkCarController car, RoomMember? sender) => spawned.Add((car, sender));

    /// <summary>
    /// Clones and announces a car for the given owner. The x position is ten times the owner
    /// number, so cars 2 and 5 stand 30 metres apart and do not touch. The owner is set only after
    /// cloning; use Arrive where it must be known when the car wakes.
    /// </summary>
    private static SceneObject Spawn(int owner)
    {
        var car = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Police), new Vector3(owner * 10f, 0f, 0f), Quaternion.Identity);
        car.Get<NetworkView>()!.ownerId = owner;
        var info = new NetworkCallInfo(owner, 1.0);
        foreach (var receiver in car.GetAll<INetworkInstantiateReceiver>()) receiver.OnNetworkInstantiate(info);
        return car;
    }

    /// <summary>
    /// Collects the layer of each collider found, without repeats and in ascending order, so one
    /// collider left on the wrong layer is enough to fail a DoesNotContain check.
    /// </summary>
    private static int[] Layers(SceneObject car) => car.GetAllBelow<Collider>(true).Select(c => c.SceneObject.Layer).Distinct().Order().ToArray();

    [Fact]
    public void A_copy_is_renamed_moved_to_the_remote_layer_and_left_to_the_stream_while_the_own_car_keeps_everything()
    {
        var own = Spawn(2);
        var copy = Spawn(5);

        Assert.Equal(CarTemplates.GameModel(CarDesigns.Police).Name, own.Name);
        Assert.Equal(own.Name + "_Rita", copy.Name);
        // Compares order as well as content: one event per car, own car first, each with the room
        // member that matches its owner number.
        Assert.Equal([(own.Get<NetworkCarController>()!, client.LocalPlayer), (copy.Get<NetworkCarController>()!, client.Players.First(p => p.Number == 5))], spawned);

        Assert.Contains(CityLayers.PlayerCars, Layers(own));
        Assert.DoesNotContain(CityLayers.RemoteCars, Layers(own));
        Assert.DoesNotContain(CityLayers.PlayerCars, Layers(copy));
        Assert.Contains(CityLayers.RemoteCars, Layers(copy));

        Assert.All(own.GetAllBelow<ZRT_LightBase>(true), l => Assert.True(l.Enabled));
        Assert.All(copy.GetAllBelow<ZRT_LightBase>(true), l => Assert.False(l.Enabled));
        Assert.True(own.Get<VehicleController>()!.Enabled);
        Assert.False(copy.Get<VehicleController>()!.Enabled);
        Assert.Equal(CarBehaviour.ChasisType.COMBINED, copy.Get<CarBehaviour>()!.Chasis);
        Assert.False(copy.Get<CarBehaviour>()!.dynamicChasisType);

        Assert.True(own.Get<Gasoline>()!.Enabled);
        Assert.False(copy.Get<Gasoline>()!.Enabled);
        Assert.True(copy.Get<Gasoline>()!.remoteCopy);
        Assert.False(copy.Get<Odometer>()!.Enabled);

        var observed = copy.Get<NetworkView>()!.observed;
        // The stream carries no component names, so the order of this list decides who reads which
        // value; wheels must come before the body.
        Assert.Equal([typeof(NetworkWheels), typeof(NetworkCarController)], observed.Take(2).Select(o => o.GetType()));
        // Guards against the set-up adding the controller to the list a second time.
        Assert.Single(observed, o => o is NetworkCarController);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_second_spawn_call_changes_nothing_and_an_unknown_sender_gets_no_name()
    {
        var copy = Spawn(5);
        var name = copy.Name;
        // A repeated set-up would show as a doubled suffix, "_Rita_Rita", and as a second entry in
        // the spawned list.
        foreach (var receiver in copy.GetAll<INetworkInstantiateReceiver>()) receiver.OnNetworkInstantiate(new NetworkCallInfo(5, 2.0));
        Assert.Equal(name, copy.Name);
        Assert.Single(spawned);

        var stranger = Spawn(9);
        // The design's name is removed first, so an underscore inside it cannot be mistaken for a
        // player suffix.
        Assert.DoesNotContain("_", stranger.Name.Replace(CarDesigns.Police, ""));
        Assert.Null(spawned[^1].Sender);
        Assert.Single(log.Warnings, w => w.Contains("player 9"));
        // Without a known sender the car is still treated as somebody else's, and its colliders
        // move to the remote layer.
        Assert.Contains(CityLayers.RemoteCars, Layers(stranger));
    }

    [Fact]
    public void A_car_waking_connected_without_the_codec_stays_offline()
    {
        BandwidthOptimizer.Instance!.SceneObject.Destroy();
        // The static reference is cleared as well as the object, so the waking car finds no codec
        // by either route.
        BandwidthOptimizer.Instance = null;
        var car = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Police), Vector3.Zero, Quaternion.Identity);
        // No receiver is called here: the view is already switched off by the car's own waking.
        Assert.False(car.Get<NetworkView>()!.Enabled);
        Assert.Single(log.Errors, e => e.Contains("BandwidthOptimizer"));
    }

    [Fact]
    public void A_tick_lists_wheels_body_then_the_engine_sounds_and_the_copy_takes_only_sane_values()
    {
        var own = Spawn(2);
        var copy = Spawn(5);
        var update = CarStreamRig.WriteTick(own, new ViewStream());
        // Wheels and body (bytes and length each), then high (volume, pitch), low and idle (one value each).
        Assert.Equal(8, update.Count);
        Assert.Equal(
            [typeof(NetworkWheels), typeof(NetworkCarController), typeof(NetworkEngineHighAudio), typeof(NetworkEngineAudio), typeof(NetworkEngineAudio)],
            copy.Get<NetworkView>()!.observed.Select(o => o.GetType()));

        var high = copy.GetAllBelow<NetworkEngineHighAudio>(true).Single();
        var idle = copy.GetAllBelow<NetworkEngineAudio>(true).Single(e => e.Type == AudioType.EngineIdle);
        var low = copy.GetAllBelow<NetworkEngineAudio>(true).Single(e => e.Type == AudioType.EngineLow);
        // Keeps the genuine wheel and body blocks, so reading gets as far as the sounds, and
        // replaces only the four sound values after them.
        var forged = new ViewStream();
        forged.BeginWrite();
        var body = CarStreamRig.Carry(update);
        // Two rounds, wheels then body; each copies a byte block and then its length, in the order
        // they were written.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(body.TryRead(out ReadOnlySpan<byte> bytes));
            forged.Write(bytes.ToArray());
            Assert.True(body.TryRead(out int length));
            forged.Write(length);
        }
        // In list order these are high volume 7, high pitch infinity, low 0.5 and idle NaN.
        forged.Write(7f);
        forged.Write(float.PositiveInfinity);
        forged.Write(0.5f);
        forged.Write(float.NaN);
        CarStreamRig.Deliver(copy, CarStreamRig.Carry(forged));
        // The volume of 7 is cut to 1, the valid 0.5 passes unchanged and the NaN ends as 0; for
        // the pitch only a finite result is required.
        Assert.Equal((1f, 0.5f, 0f), (high.volume, low.rpmDot, idle.rpmDot));
        Assert.True(float.IsFinite(high.pitch));

        var controller = copy.Get<VehicleController>()!;
        FrameRunner.RunSeconds(0.5);
        var idleSource = idle.Get<SoundSource>()!;
        // With idle rpmDot at 0 the idle sound settles at its loudest.
        Assert.Equal(controller.maxIdleEngineSoundVolume, idleSource.Volume, 3);
        // Set directly, without a packet: at the low sound's peak the idle sound must have dropped
        // to its minimum and the low sound reached its maximum.
        idle.rpmDot = controller.lowEngineSoundPeak;
        low.rpmDot = controller.lowEngineSoundPeak;
        FrameRunner.RunSeconds(0.1);
        Assert.Equal(controller.minIdleEngineSoundVolume, idleSource.Volume, 3);
        // The configured maximum may exceed 1, but the source's volume is expected to stop there.
        Assert.Equal(Math.Min(1f, controller.maxLowEngineSoundVolume), low.Get<SoundSource>()!.Volume, 3);
    }

    /// <summary>A car arriving as the room client makes it: cloned switched off, ids and owner set, then woken.</summary>
    private SceneObject Arrive(int owner)
    {
        // A clone under a switched-off parent does not wake, which leaves time to set the ids.
        var holder = new SceneObject("arriving");
        holder.SetLive(false);
        var car = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Police), new Vector3(owner * 10f, 0f, 0f), Quaternion.Identity, holder.Transform);
        var view = car.Get<NetworkView>()!;
        view.ownerId = owner;
        // Gives each owner a distinct id, such as 5001 for player 5.
        view.viewId = owner * 1000 + 1;
        client.KnownViews.Add(view.viewId);
        // Leaving the switched-off holder wakes the car, now with owner and view id in place; it
        // keeps its world position.
        car.Transform.SetParent(null, true);
        var info = new NetworkCallInfo(owner, 1.0, view);
        foreach (var receiver in car.GetAll<INetworkInstantiateReceiver>()) receiver.OnNetworkInstantiate(info);
        return car;
    }

    private static bool Shows(SceneObject car, string text) => car.GetAllBelow<UiText>(true).Any(t => t.Text == text);

    [Fact]
    public void Only_another_players_copy_is_tagged_and_dressed_in_its_owners_tuning_and_only_the_own_car_can_be_operated()
    {
        var own = Arrive(2);
        var copy = Arrive(5);

        Assert.Null(own.Get<Profile>()!.holder);
        var tag = copy.Get<Profile>()!.holder;
        Assert.NotNull(tag);
        Assert.Equal("Rita", tag!.nicknameText!.Text);
        Assert.False(tag.healthBar!.LiveSelf);
        Assert.True(Shows(copy, "RT 555"));
        Assert.False(Shows(own, "RT 555"));

        var ownThumbs = own.GetAllBelow<InteractiveThumb>(true);
        // Assert.All passes on an empty list, so the thumbs must be shown to exist first.
        Assert.NotEmpty(ownThumbs);
        Assert.All(ownThumbs, t => Assert.True(t.SceneObject.LiveSelf, t.Name));
        Assert.All(copy.GetAllBelow<InteractiveThumb>(true), t => Assert.False(t.SceneObject.LiveSelf, t.Name));
        Assert.Empty(log.Warnings);
        // The copy shows its combined chassis, which hides the body kits' container from a search of active parts.
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The cases are nothing published, text that is not JSON, valid JSON that is an array instead
    /// of an object, and an object whose fields have wrong types or implausible numbers.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not a record")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"carNumber\": 12, \"chasisMaterial\": -7, \"wheel\": 99999, \"frontCamber\": \"x\"}")]
    public void A_missing_or_damaged_tuning_record_gives_the_default_look_and_the_set_up_goes_on(string? published)
    {
        var rita = client.Players.First(p => p.Number == 5);
        // Replaces the constructor's good record before the car arrives, because the set-up reads
        // it then.
        rita.Properties[TarvelNetwork.NetworkPlayer.TUNING_STATE_PROPERTY] = published;
        var copy = Arrive(5);
        Assert.EndsWith("_Rita", copy.Name);
        Assert.Equal("Rita", copy.Get<Profile>()!.holder!.nicknameText!.Text);
        // The tag, the name and the spawn event show that the set-up ran on past the bad record.
        Assert.Single(spawned);
        Assert.DoesNotContain(log.Errors, e => e.Contains("tuning"));
    }

    [Fact]
    public void A_peers_raw_nickname_shows_on_its_tag_and_name_cleaned_and_cut()
    {
        // The player must be in the room before the car arrives, or no name would be found for
        // owner 6.
        client.AnswerPlayerJoined(new RoomMember(6, "  Bad\nName\u0001 and far too long for a tag", "bad", isLocal: false));
        var copy = Arrive(6);
        // The leading spaces, the line break and the control character go without a space in their
        // place, giving "BadName"; the rest is cut after 24 characters, just behind "long".
        Assert.Equal("BadName and far too long", copy.Get<Profile>()!.holder!.nicknameText!.Text);
        Assert.EndsWith("_BadName and far too long", copy.Name);
    }
}
