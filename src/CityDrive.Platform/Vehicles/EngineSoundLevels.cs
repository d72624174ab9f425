using CityDrive.Platform.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The volumes and pitches of a car's three engine sounds at one moment: the idle sound fades out
/// towards the low sound's peak; the low sound rises from its start point to full at its peak and falls
/// towards its end point, its pitch rising across the whole span; the high sound takes over towards the
/// rev limit and grows louder on the gas.
/// </summary>
public readonly struct EngineSoundLevels
{
    public float IdleVolume { get; init; }
    public float IdlePitch { get; init; }
    public float LowVolume { get; init; }
    public float LowPitch { get; init; }
    public float HighVolume { get; init; }
    public float HighPitch { get; init; }

    /// <summary>
    /// The levels of <paramref name="car"/>'s sound values at engine-sound speed <paramref name="r"/>,
    /// engine load <paramref name="load"/> (0..1) and gas pedal <paramref name="gas"/>.
    /// </summary>
    public static EngineSoundLevels Compute(VehicleController car, float r, float load, float gas)
    {
        var start = car.lowEngineSoundStart;
        var peak = car.lowEngineSoundPeak;
        var end = car.lowEngineSoundEnd;
        var idleShare = MathUtil.InverseLerp(0f, peak, r);
        var lowShare = MathUtil.InverseLerp(r < peak ? start : end, peak, r);
        var highShare = MathUtil.InverseLerp(peak, 1f, r);
        var highVolume = MathUtil.Lerp(car.minHighEngineSoundVolume, car.maxHighEngineSoundVolume, highShare) * (0.6f + 0.4f * MathUtil.Saturate(load))
                         + MathUtil.Saturate(gas) * car.gasSoundVolume * MathUtil.Saturate(r) * 0.6f;
        return new EngineSoundLevels
        {
            IdleVolume = MathUtil.Lerp(car.maxIdleEngineSoundVolume, car.minIdleEngineSoundVolume, idleShare),
            IdlePitch = MathUtil.Lerp(car.minIdleEngineSoundPitch, car.maxIdleEngineSoundPitch, idleShare),
            LowVolume = MathUtil.Lerp(car.minLowEngineSoundVolume, car.maxLowEngineSoundVolume, lowShare),
            LowPitch = MathUtil.Lerp(car.minLowEngineSoundPitch, car.maxLowEngineSoundPitch, MathUtil.InverseLerp(start, end, r)),
            HighVolume = highVolume,
            HighPitch = MathUtil.Lerp(car.minHighEngineSoundPitch, car.maxEngineSoundPitch, r),
        };
    }
}
