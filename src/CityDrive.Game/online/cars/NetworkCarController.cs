using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.online.cars;

/// <summary>
/// Carries a car's body over the room: the owner sends position, rotation and velocity each tick; every
/// other machine moves its copy by the last velocity and eases its rotation, jumping only when the copy
/// has drifted more than <see cref="DISTANCE_TRESHOLD"/> metres. A remote copy is also set up here once,
/// at its network spawn.
/// </summary>
public class NetworkCarController : Behaviour, INetworkViewSerializer, INetworkInstantiateReceiver
{
    public const float CHASIS_ROTATION_SPEED = 8f;

    /// <summary>
    /// Stale limit in send periods: 5 / 14 s, two and a half stream periods at 7 ticks a second. A tick's
    /// update leaves in the next flush, so no flush delay eats into it.
    /// </summary>
    public const float EXPECT_TIME_COEF = 5f;

    public const float DISTANCE_TRESHOLD = 5f;

    /// <summary>Three raw floats and seven compressed values; the stop bit comes on top.</summary>
    public const int BodyFixedBits = 96;

    public const int BodyCompressedValues = 7;

    /// <summary>Where a received position may lie: the city with a wide margin. A point outside is another machine's nonsense.</summary>
    public static AxisBox PlayArea { get; set; } = new(new Vector3(-20000f, -1000f, -20000f), new Vector3(20000f, 5000f, 20000f));

    public LayerMask layersToChange;
    public int targetLayer = -2;

    [NotCloned] public Transform? selfTransform;
    [NotCloned] public PhysicsBody? selfRig;
    public Vector3 rigVelocity;
    public float updateTime;
    public float expectedTime;
    public Quaternion selfRot = Quaternion.Identity;
    public Vector3 selfPos;
    [NotCloned] public byte[] buffer = new byte[CarStreamPacket.BufferBytes];
    public int packedSize;
    [NotCloned] public BitPacker? bitPacker;
    [NotCloned] public CompressorFloat? floatCompressor;
    [NotCloned] public NetworkConditionManager? conditionManager;

    private bool spawned;

    public static event NetworkCarSpawnDelegate? onCarSpawned;

    private NetworkView? View => SceneObject.TryGet<NetworkView>(out var view) ? view : null;

    /// <summary>Connected, the view live and another player's: only then does this copy follow packets.</summary>
    public bool IsRemoteCopy => NetworkCopy.IsRemote(View);

    protected override void OnWake()
    {
        selfTransform = Transform;
        var view = View;
        var optimizer = BandwidthOptimizer.Instance;
        var online = TarvelNetwork.IsConnected;
        if (online && (optimizer == null || optimizer.IsDestroyed))
        {
            // Without the shared packer nothing could be sent or read; the car stays a local one.
            Log.Error("Car {0} woke while connected but the scene has no BandwidthOptimizer; it stays offline", SceneObject.Name);
            online = false;
        }
        if (view != null) view.Enabled = online;
        if (online) AddReplicators();
        selfRig = Get<PhysicsBody>();
        conditionManager = Get<NetworkConditionManager>();
        selfPos = Transform.Position;
        selfRot = Transform.Rotation;
        if (optimizer != null && !optimizer.IsDestroyed)
        {
            bitPacker = optimizer.BitPacker;
            floatCompressor = optimizer.GetFloatCompressor(0);
        }
    }

    /// <summary>
    /// The parts that shape a copy's sounds and lamps from what the owner sends. Added on every machine,
    /// the owner's included, in hierarchy order, so that every machine's stream list is the same.
    /// </summary>
    private void AddReplicators()
    {
        var view = View;
        foreach (var marker in SceneObject.GetAllBelow<NetworkAudioSourceType>(true))
        {
            var obj = marker.SceneObject;
            if (obj.Get<SoundSource>() == null) continue;
            switch (marker.type)
            {
                // Listed here as they are added rather than when they wake: an inactive source wakes
                // late or never, and the stream lists of writer and reader must agree.
                case AudioType.EngineHigh:
                    if (obj.Get<NetworkEngineHighAudio>() == null) view?.observed.Add(obj.Attach<NetworkEngineHighAudio>());
                    break;
                case AudioType.EngineLow:
                case AudioType.EngineIdle:
                    if (obj.Get<NetworkEngineAudio>() == null)
                    {
                        var engine = obj.Attach<NetworkEngineAudio>();
                        engine.Type = marker.type;
                        view?.observed.Add(engine);
                    }
                    break;
                case AudioType.Horn:
                case AudioType.Brake:
                    if (obj.Get<NetworkAudioSource>() == null) obj.Attach<NetworkAudioSource>().Type = marker.type;
                    break;
            }
        }
        foreach (var light in SceneObject.GetAllBelow<ZRT_LightBase>(true))
            if (light.isOnline && light.SceneObject.Get<NetworkLight>() == null) light.SceneObject.Attach<NetworkLight>();
    }

    protected override void OnEnabled()
    {
        var sendRate = TarvelNetwork.Client?.FlushesPerSecond ?? 14;
        expectedTime = EXPECT_TIME_COEF / Math.Max(1, sendRate);
        if (!TarvelNetwork.IsConnected) Enabled = false;
    }

    public void OnNetworkInstantiate(NetworkCallInfo info)
    {
        var view = View;
        if (view != null && !view.observed.Contains(this)) view.observed.Add(this);
        if (spawned) return;
        spawned = true;

        var local = info.SenderId == NetworkView.LocalPlayerId;
        foreach (var part in SceneObject.GetAllBelow<NetworkObject>(true)) part.OnNetworkInstantiate(info);
        foreach (var light in SceneObject.GetAllBelow<ZRT_LightBase>(true)) light.Enabled = local;
        var sender = FindMember(info.SenderId);
        var player = TarvelNetwork.NetworkPlayer.With(sender);
        var profile = SceneObject.GetBelow<Profile>(true);
        var body = Get<CarBehaviour>();
        if (body != null)
        {
            body.dynamicChasisType = false;
            body.Chasis = CarBehaviour.ChasisType.COMBINED;
        }
        if (!local)
        {
            KeepOffTheSave();
            MoveLayers();
            DressIn(player);
            if (sender != null)
            {
                SceneObject.Name = string.Format("{0}_{1}", SceneObject.Name, OnlineText.CleanNickname(sender.Nickname));
                if (profile != null) Tag(profile, player!);
            }
            else Log.Warning("Car {0} was spawned by player {1}, whom the room does not know; it gets no name tag", SceneObject.Name, info.SenderId);
        }
        onCarSpawned?.Invoke(this, sender);
        Log.Info("Instantiate " + SceneObject.Name);
    }

    /// <summary>
    /// The owner's published tuning on the copy. A missing or unreadable record gives the car's default
    /// one; whatever the record holds, the set-up goes on to the name and the tag.
    /// </summary>
    private void DressIn(TarvelNetwork.NetworkPlayer? player)
    {
        var tuning = Get<TuningController>();
        if (tuning == null) return;
        try
        {
            tuning.Initialize();
            tuning.ApplyState(TuningState.FromJson(player?.TuningState));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Error("Car {0}: the owner's tuning could not be applied ({1}); it keeps its look", SceneObject.Name, e.Message);
        }
    }

    /// <summary>The tag above another player's car: nickname, then the placeholder and later the picture.</summary>
    private static void Tag(Profile profile, TarvelNetwork.NetworkPlayer player)
    {
        var holder = profile.GetHolder(false);
        if (holder == null) return;
        // A peer chooses its nickname: the tag shows it cleaned and cut, as the chat does.
        if (holder.nicknameText != null) holder.nicknameText.Text = OnlineText.ShownNickname(player.Nickname, player.Player?.Number ?? 0);
        NetworkUtility.Instance?.GetAvatar(player, sprite =>
        {
            if (!holder.IsDestroyed && holder.avatarImage != null && sprite != null) holder.avatarImage.Sprite = sprite;
        });
    }

    private void KeepOffTheSave()
    {
        if (Get<Gasoline>() is { } gasoline)
        {
            gasoline.remoteCopy = true;
            gasoline.Enabled = false;
        }
        if (Get<Odometer>() is { } odometer)
        {
            odometer.remoteCopy = true;
            odometer.Enabled = false;
        }
    }

    private void MoveLayers()
    {
        if (targetLayer < 0 || targetLayer > 31) return;
        foreach (var collider in SceneObject.GetAllBelow<Collider>(true))
            if (layersToChange.Contains(collider.SceneObject.Layer)) collider.SceneObject.Layer = targetLayer;
    }

    private static RoomMember? FindMember(int number)
    {
        var players = TarvelNetwork.Client?.Players;
        if (players == null) return null;
        for (int i = 0; i < players.Count; i++)
            if (players[i].Number == number) return players[i];
        return null;
    }

    public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
    {
        if (stream.IsWriting)
        {
            WriteData();
            PackData();
            stream.Write(buffer, packedSize);
            stream.Write(packedSize);
            return;
        }
        if (!CarStreamPacket.TryReadItems(stream, buffer, out var length)) return;
        packedSize = length;
        if (UnpackData(buffer, packedSize)) ReadData();
    }

    public void WriteData()
    {
        if (bitPacker == null || floatCompressor == null) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var velocity = selfRig?.Velocity ?? Vector3.Zero;
        bitPacker.Clear();
        bitPacker.WriteFloat(position.X);
        bitPacker.WriteFloat(position.Y);
        bitPacker.WriteFloat(position.Z);
        bitPacker.WriteFloat(rotation.X, floatCompressor);
        bitPacker.WriteFloat(rotation.Y, floatCompressor);
        bitPacker.WriteFloat(rotation.Z, floatCompressor);
        bitPacker.WriteFloat(rotation.W, floatCompressor);
        bitPacker.WriteFloat(velocity.X, floatCompressor);
        bitPacker.WriteFloat(velocity.Y, floatCompressor);
        bitPacker.WriteFloat(velocity.Z, floatCompressor);
    }

    /// <summary>Into the reused buffer: a new array per tick per car would be garbage every frame.</summary>
    public void PackData()
    {
        if (bitPacker == null || floatCompressor == null)
        {
            packedSize = 0;
            return;
        }
        packedSize = Math.Max(0, bitPacker.PackNonAlloc(buffer));
    }

    /// <summary>False, and nothing read, for a packet that is not exactly a body packet.</summary>
    public bool UnpackData(byte[] packet, int size)
    {
        if (bitPacker == null || floatCompressor == null) return false;
        return CarStreamPacket.TryUnpack(bitPacker, packet, size, BodyFixedBits + BodyCompressedValues * floatCompressor.GetRequiredBits());
    }

    public void ReadData()
    {
        if (bitPacker == null || floatCompressor == null) return;
        var position = new Vector3(bitPacker.ReadFloat(), bitPacker.ReadFloat(), bitPacker.ReadFloat());
        var rotation = new Quaternion(bitPacker.ReadFloat(floatCompressor), bitPacker.ReadFloat(floatCompressor),
            bitPacker.ReadFloat(floatCompressor), bitPacker.ReadFloat(floatCompressor));
        var velocity = new Vector3(bitPacker.ReadFloat(floatCompressor), bitPacker.ReadFloat(floatCompressor), bitPacker.ReadFloat(floatCompressor));
        if (!CarStreamPacket.ReadCleanly(bitPacker) || !CarStreamPacket.IsFinite(position) || !PlayArea.Contains(position)
            || !CarStreamPacket.IsFinite(velocity) || !float.IsFinite(rotation.LengthSquared()))
            return;
        selfPos = position;
        selfRot = CarStreamPacket.Normalised(rotation);
        rigVelocity = velocity;
        if (Vector3.DistanceSquared(Transform.Position, selfPos) > DISTANCE_TRESHOLD * DISTANCE_TRESHOLD)
        {
            Transform.Position = selfPos;
            if (selfRig != null) selfRig.Position = selfPos;
        }
        updateTime = Engine.Time.Time;
    }

    protected override void OnFixedStep()
    {
        if (!IsRemoteCopy) return;
        var body = selfRig;
        if (body != null)
        {
            // Copies stay dynamic so cars bump into each other, but only the received velocity and the
            // rotation blend may move them: no sinking under gravity between packets, no spin from contacts.
            body.HasGravity = false;
            body.AngularVelocity = Vector3.Zero;
        }
        if (Engine.Time.Time - updateTime > expectedTime)
        {
            if (body != null) body.Velocity = Vector3.Zero;
        }
        else
        {
            if (body != null) body.Velocity = rigVelocity;
            var factor = Engine.Time.Delta * CHASIS_ROTATION_SPEED;
            if (body != null)
            {
                // A rotation set on the body takes the transform's position with it, and the transform is
                // the drawn, interpolated pose: put the physics position there first, or every step would
                // undo part of the last one's travel.
                var rotation = CarStreamPacket.BlendTowards(body.Rotation, selfRot, factor);
                Transform.Position = body.Position;
                body.Rotation = rotation;
            }
            else Transform.Rotation = CarStreamPacket.BlendTowards(Transform.Rotation, selfRot, factor);
        }
        if (conditionManager != null)
        {
            var heading = body?.Rotation ?? Transform.Rotation;
            var local = Vector3.Transform(rigVelocity, Quaternion.Inverse(heading));
            var direction = local.LengthSquared() > 1e-8f ? Vector3.Normalize(local) : Vector3.Zero;
            conditionManager.BackLight = direction.Z < 0f;
        }
    }
}
