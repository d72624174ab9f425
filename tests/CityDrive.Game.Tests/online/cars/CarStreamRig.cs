using System.Numerics;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.RoomProtocol;

namespace CityDrive.Game.Tests.online.cars;

/// <summary>
/// One process standing in for two machines: this client is player 2 and owns <see cref="Own"/>; player
/// 5's car arrives as <see cref="Copy"/>. Ticks written on one car are carried through the wire encoding
/// to the other, as the room client does.
/// </summary>
public sealed class CarStreamRig : IDisposable
{
    public const int Local = 2;
    public const int Other = 5;

    public readonly SceneObject Own;
    public readonly SceneObject Copy;
    private readonly ViewStream written = new();

    public CarStreamRig()
    {
        TestEngine.Reset();
        NetworkView.ResetNetwork();
        NetworkView.LocalPlayerId = Local;
        TarvelNetwork.IsConnected = true;
        var codec = new SceneObject("codec");
        codec.SetLive(false);
        var optimizer = codec.Attach<BandwidthOptimizer>();
        optimizer.floatCompressors.Add(new CompressorFloatConfig { minValue = -128f, maxValue = 128f, precision = 0.01f });
        codec.SetLive(true);
        Own = MakeCar("own", Local, new Vector3(0f, 1f, 0f));
        Copy = MakeCar("copy", Other, new Vector3(30f, 1f, 0f));
        // The wheels take their models on their first frame.
        Engine.Loop.RunFrame(1.0 / 60);
    }

    private static SceneObject MakeCar(string name, int owner, Vector3 at)
    {
        var car = StockCar.BuildBare(at, Quaternion.Identity, name).SceneObject;
        car.SetLive(false);
        // The bare car has no network parts; they go on in the template's order.
        var view = car.Get<NetworkView>() ?? car.Attach<NetworkView>();
        if (car.Get<NetworkConditionManager>() == null) car.Attach<NetworkConditionManager>();
        view.ownerId = owner;
        view.viewId = owner * 1000 + 1;
        view.observed.Add(car.Attach<NetworkWheels>());
        view.observed.Add(car.Attach<NetworkCarController>());
        car.SetLive(true);
        foreach (var receiver in car.GetAll<INetworkInstantiateReceiver>()) receiver.OnNetworkInstantiate(new NetworkCallInfo(owner, 0.0));
        return car;
    }

    public NetworkCarController Body(SceneObject car) => car.Get<NetworkCarController>()!;

    public NetworkWheels Wheels(SceneObject car) => car.Get<NetworkWheels>()!;

    public PhysicsBody Rig(SceneObject car) => car.Get<PhysicsBody>()!;

    /// <summary>One tick of <paramref name="from"/>'s observed components, as written.</summary>
    public ViewStream Write(SceneObject from) => WriteTick(from, written);

    /// <summary>One tick of <paramref name="car"/>'s observed components into <paramref name="stream"/>, as the client writes it.</summary>
    public static ViewStream WriteTick(SceneObject car, ViewStream stream)
    {
        stream.BeginWrite();
        var view = car.Get<NetworkView>()!;
        var info = new NetworkCallInfo(view.ownerId, 0.0);
        foreach (var component in view.observed) ((INetworkViewSerializer)component).OnNetworkSerializeView(stream, info);
        return stream;
    }

    /// <summary>The items as a receiver gets them, through the wire encoding.</summary>
    public static ViewStream Carry(ViewStream stream)
    {
        var writer = new PacketWriter(512);
        stream.Encode(writer);
        var reader = new PacketReader(writer.Written);
        var read = new ViewStream();
        Assert.True(read.Decode(ref reader, stream.Count));
        return read;
    }

    /// <summary>Serves an update to <paramref name="to"/>'s components in list order, stopping where a read failed, as the client does.</summary>
    public static void Deliver(SceneObject to, ViewStream update)
    {
        var view = to.Get<NetworkView>()!;
        var info = new NetworkCallInfo(view.ownerId, 0.0, view);
        foreach (var component in view.observed)
        {
            ((INetworkViewSerializer)component).OnNetworkSerializeView(update, info);
            if (update.Failed) break;
        }
    }

    /// <summary>
    /// A tick of the owner's car, posed as given, delivered to the copy. Both cars share one physics
    /// world here, so the owner's car goes back where it stood: left on the pose sent, it would lie
    /// inside the copy and the contact would shove the copy about (two machines never share a world).
    /// </summary>
    public void SendPose(Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        var body = Rig(Own);
        var (home, turned) = (body.Position, body.Rotation);
        Own.Transform.SetPose(position, rotation);
        body.Position = position;
        body.Rotation = rotation;
        body.Velocity = velocity;
        Deliver(Copy, Carry(Write(Own)));
        Own.Transform.SetPose(home, turned);
        body.Position = home;
        body.Rotation = turned;
        body.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        TarvelNetwork.IsConnected = false;
        NetworkView.ResetNetwork();
        BandwidthOptimizer.Instance = null;
    }
}
