/*
 * Sends a car's wheel pose from its owner and replays it on remote copies. When writing, the pose
 * goes into the bit packer, is packed into a byte buffer and leaves with its size; when reading,
 * the same steps run backwards and end in target fields. Each frame a remote copy moves its wheel
 * models towards those targets. The packer is borrowed from the optimizer and shared, so an
 * exchange must run from clearing or unpacking to its end without other use of the packer.
 */
using System.Numerics;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.online.cars;

/// <summary>
/// Carries the wheels' spin, steering and suspension height: the owner sends the four wheel models' local
/// rotations and one height for each axle; a remote copy, which has no wheel physics of its own, eases its
/// wheel models towards them and keeps the brake supports with their wheels.
/// </summary>
public class NetworkWheels : Behaviour, INetworkViewSerializer, INetworkInstantiateReceiver
{
    public const float WHEEL_ROTATION_SPEED = 10f;
    /// <summary>
    /// These must equal the scene object names of the brake supports, or the support is not found
    /// and stays behind its wheel.
    /// </summary>
    public const string BFL = "BrakeFL";
    public const string BFR = "BrakeFR";
    public const string BRL = "BrakeBL";
    public const string BRR = "BrakeBR";

    /// <summary>Four rotations of four values and two heights, all compressed.</summary>
    public const int CompressedValues = 18;

    public Quaternion flWheelRot = Quaternion.Identity, frWheelRot = Quaternion.Identity;
    public Quaternion rlWheelRot = Quaternion.Identity, rrWheelRot = Quaternion.Identity;
    [NotCloned] public Transform? flSupport, frSupport, rlSupport, rrSupport;
    [NotCloned] public Transform? FL, FR, RL, RR;
    /// <summary>
    /// One height serves both wheels of an axle; it is taken from the left wheel.
    /// </summary>
    public float frontY, rearY;
    [NotCloned] public VehicleController? carController;
    [NotCloned] public NetworkConditionManager? manager;
    /// <summary>
    /// Packing copies whole 4-byte chunks, so this needs more room than the packet size. With 10
    /// bits a value, 180 data bits and the stop bit make 23 bytes, but 24 are copied.
    /// </summary>
    [NotCloned] public byte[] buffer = new byte[CarStreamPacket.BufferBytes];
    public int packedSize;
    [NotCloned] public BitPacker? bitPacker;
    [NotCloned] public CompressorFloat? floatCompressor;

    private NetworkView? View => SceneObject.TryGet<NetworkView>(out var view) ? view : null;

    private bool IsRemoteCopy => NetworkCopy.IsRemote(View);

    protected override void OnWake()
    {
        carController = Get<VehicleController>();
        manager = Get<NetworkConditionManager>();
        // Looked up only here, so the optimizer must have woken before the car. Without it, or
        // without a valid compressor at index 0, nothing is packed or unpacked.
        var optimizer = BandwidthOptimizer.Instance;
        if (optimizer != null && !optimizer.IsDestroyed)
        {
            bitPacker = optimizer.BitPacker;
            floatCompressor = optimizer.GetFloatCompressor(0);
        }
    }

    protected override void OnFirstFrame()
    {
        TakeWheelModels();
        flWheelRot = frWheelRot = rlWheelRot = rrWheelRot = Quaternion.Identity;
    }

    /// <summary>
    /// Only the player who spawned the car keeps its wheel and controller components on; elsewhere
    /// they would compete with the received pose.
    /// </summary>
    public void OnNetworkInstantiate(NetworkCallInfo info)
    {
        var local = info.SenderId == NetworkView.LocalPlayerId;
        foreach (var wheel in SceneObject.GetAllBelow<VehicleWheel>(true))
        {
            wheel.Enabled = local;
            var support = wheel.supportModel;
            if (support == null) continue;
            switch (support.SceneObject.Name)
            {
                case BFR: frSupport = support; break;
                case BFL: flSupport = support; break;
                case BRL: rlSupport = support; break;
                case BRR: rrSupport = support; break;
            }
        }
        if (carController != null) carController.Enabled = local;
    }

    private void TakeWheelModels()
    {
        if (carController == null) return;
        FL = carController.FrontLeftWheel?.wheelModel;
        FR = carController.FrontRightWheel?.wheelModel;
        RL = carController.RearLeftWheel?.wheelModel;
        RR = carController.RearRightWheel?.wheelModel;
    }

    public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
    {
        if (stream.IsWriting)
        {
            WriteData();
            PackData();
            // Both items are written even when packing gave size 0, so the stream keeps the same
            // layout.
            stream.Write(buffer, packedSize);
            stream.Write(packedSize);
            return;
        }
        if (!CarStreamPacket.TryReadItems(stream, buffer, out var length)) return;
        packedSize = length;
        // A refused packet leaves the previous targets in force.
        if (UnpackData(buffer, packedSize)) ReadData();
    }

    /// <summary>
    /// The values carry no tags, so their order here must match ReadData exactly: front left, front
    /// height, front right, rear left, rear height, rear right.
    /// </summary>
    public void WriteData()
    {
        if (bitPacker == null || floatCompressor == null) return;
        if (FL == null) TakeWheelModels();
        bitPacker.Clear();
        WriteRotation(FL);
        bitPacker.WriteFloat(FL?.LocalPosition.Y ?? 0f, floatCompressor);
        WriteRotation(FR);
        WriteRotation(RL);
        bitPacker.WriteFloat(RL?.LocalPosition.Y ?? 0f, floatCompressor);
        WriteRotation(RR);
    }

    private void WriteRotation(Transform? wheel)
    {
        // A missing wheel is sent as identity, which keeps the packet at its fixed count of
        // values.
        var q = wheel?.LocalRotation ?? Quaternion.Identity;
        var packer = bitPacker!;
        var compressor = floatCompressor!;
        packer.WriteFloat(q.X, compressor);
        packer.WriteFloat(q.Y, compressor);
        packer.WriteFloat(q.Z, compressor);
        packer.WriteFloat(q.W, compressor);
    }

    public void PackData()
    {
        if (bitPacker == null || floatCompressor == null)
        {
            packedSize = 0;
            return;
        }
        // PackNonAlloc gives −1 when the buffer is too small; that becomes size 0.
        packedSize = Math.Max(0, bitPacker.PackNonAlloc(buffer));
    }

    public bool UnpackData(byte[] packet, int size)
    {
        if (bitPacker == null || floatCompressor == null) return false;
        // The expected length is fixed: at 10 bits a value, 18 values make 180 bits.
        return CarStreamPacket.TryUnpack(bitPacker, packet, size, CompressedValues * floatCompressor.GetRequiredBits());
    }

    public void ReadData()
    {
        if (bitPacker == null || floatCompressor == null) return;
        var fl = ReadRotation();
        var front = bitPacker.ReadFloat(floatCompressor);
        var fr = ReadRotation();
        var rl = ReadRotation();
        var rear = bitPacker.ReadFloat(floatCompressor);
        var rr = ReadRotation();
        // Everything is read into locals first, so a bad packet cannot leave the wheels with a mix
        // of old and new targets.
        if (!CarStreamPacket.ReadCleanly(bitPacker) || !float.IsFinite(front) || !float.IsFinite(rear)) return;
        // Each component is rounded separately by the compression, so the length has to be brought
        // back to 1.
        flWheelRot = CarStreamPacket.Normalised(fl);
        frWheelRot = CarStreamPacket.Normalised(fr);
        rlWheelRot = CarStreamPacket.Normalised(rl);
        rrWheelRot = CarStreamPacket.Normalised(rr);
        frontY = front;
        rearY = rear;
    }

    private Quaternion ReadRotation()
    {
        var packer = bitPacker!;
        var compressor = floatCompressor!;
        // C# evaluates arguments from left to right, which yields X, Y, Z, W as WriteRotation
        // wrote them.
        return new Quaternion(packer.ReadFloat(compressor), packer.ReadFloat(compressor), packer.ReadFloat(compressor), packer.ReadFloat(compressor));
    }

    protected override void OnFrame()
    {
        if (!IsRemoteCopy) return;
        TakeWheelModels();
        // A frame of 0.02 s gives a factor of 0.2.
        var factor = Engine.Time.Delta * WHEEL_ROTATION_SPEED;
        Ease(FL, flWheelRot, frontY, factor, flSupport);
        Ease(FR, frWheelRot, frontY, factor, frSupport);
        Ease(RL, rlWheelRot, rearY, factor, rlSupport);
        Ease(RR, rrWheelRot, rearY, factor, rrSupport);
    }

    /// <summary>
    /// Only the rotation is eased; the height is set at once. The support takes the wheel's local
    /// position but keeps its own rotation, so it does not spin with the wheel.
    /// </summary>
    private static void Ease(Transform? wheel, Quaternion target, float height, float factor, Transform? support)
    {
        if (wheel == null) return;
        wheel.LocalRotation = CarStreamPacket.BlendTowards(wheel.LocalRotation, target, factor);
        var p = wheel.LocalPosition;
        wheel.LocalPosition = new Vector3(p.X, height, p.Z);
        if (support != null) support.LocalPosition = wheel.LocalPosition;
    }
}
