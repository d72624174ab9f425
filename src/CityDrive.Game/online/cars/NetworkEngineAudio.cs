using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.online.cars.EngineSoundShaping;

namespace CityDrive.Game.online.cars;

/// <summary>
/// Shapes another player's low or idle engine sound from the engine-sound speed the owner sends each
/// tick, on the copy's own controller curve (the copy's controller itself is off).
/// </summary>
public class NetworkEngineAudio : Behaviour, INetworkViewSerializer
{
    [NotCloned] public SoundSource? source;
    [NotCloned] public NetworkView? pv;
    [NotCloned] public VehicleController? carController;
    public float rpmDot;

    /// <summary>EngineLow or EngineIdle.</summary>
    public AudioType Type { get; set; }

    protected override void OnWake()
    {
        pv = GetAbove<NetworkView>();
        carController = GetAbove<VehicleController>();
    }

    protected override void OnEnabled() => source = Get<SoundSource>();

    public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(carController?.engineSoundSpeed ?? 0f);
            return;
        }
        // From another machine: a value that is not a number would reach the mixer as one.
        if (stream.TryRead(out float value) && float.IsFinite(value)) rpmDot = value;
    }

    protected override void OnFrame()
    {
        var car = carController;
        if (source == null || car == null || !NetworkCopy.IsRemote(pv)) return;
        if (!source.IsPlaying && source.Clip != null) source.Play();
        var r = rpmDot;
        if (Type == AudioType.EngineLow)
        {
            var from = r < car.lowEngineSoundPeak ? car.lowEngineSoundStart : car.lowEngineSoundEnd;
            source.Volume = Math.Clamp(Blend(car.minLowEngineSoundVolume, car.maxLowEngineSoundVolume, Ratio(from, car.lowEngineSoundPeak, r)), 0f, 1f);
            var target = Blend(car.minLowEngineSoundPitch, car.maxLowEngineSoundPitch, Ratio(car.lowEngineSoundStart, car.lowEngineSoundEnd, r));
            // Eased by the fixed step although it runs each frame, as the owner's controller eases it.
            source.Pitch = Math.Clamp(Blend(source.Pitch, target, Engine.Time.FixedDelta * 30f), 0f, 3f);
        }
        else if (Type == AudioType.EngineIdle)
        {
            var toPeak = Ratio(0f, car.lowEngineSoundPeak, r);
            source.Volume = Math.Clamp(Blend(car.maxIdleEngineSoundVolume, car.minIdleEngineSoundVolume, toPeak), 0f, 1f);
            var target = Blend(car.minIdleEngineSoundPitch, car.maxIdleEngineSoundPitch, toPeak);
            source.Pitch = Math.Clamp(Blend(source.Pitch, target, Engine.Time.Delta * 30f), 0f, 3f);
        }
    }
}
