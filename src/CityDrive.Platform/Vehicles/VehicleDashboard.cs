using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The rpm and speed dials of the driving display: each needle turns from its zero mark to its full
/// mark as the bound car's rpm (to the rev limit) and speed (to <see cref="fullScaleSpeed"/>) rise,
/// eased a little; a gauge image may fill with them too. Bound to the car being driven with
/// <see cref="Bind"/>; unbound, the needles rest at zero.
/// </summary>
public sealed class VehicleDashboard : Behaviour
{
    public Transform? rpmNeedle;
    public Transform? speedNeedle;

    /// <summary>Filled to the rpm's share of the rev limit, when set.</summary>
    public UiImage? rpmGauge;

    /// <summary>Filled to the speed's share of the dial, when set.</summary>
    public UiImage? speedGauge;

    /// <summary>Needle angles, degrees clockwise from straight up, at zero and at full scale.</summary>
    public float zeroAngle = -120f;
    public float fullAngle = 120f;

    /// <summary>km/h at the speed dial's full mark.</summary>
    public float fullScaleSpeed = 240f;

    /// <summary>How fast the needles follow, per second.</summary>
    public float needleSpeed = 12f;

    [NotCloned] private VehicleController? car;
    [NotCloned] private float rpmShare;
    [NotCloned] private float speedShare;

    public VehicleController? Car => car;

    /// <summary>The rpm needle's share of its scale now, 0..1.</summary>
    public float RpmShare => rpmShare;

    /// <summary>The speed needle's share of its scale now, 0..1.</summary>
    public float SpeedShare => speedShare;

    /// <summary>Shows <paramref name="controller"/>'s rpm and speed (none: both fall to zero).</summary>
    public void Bind(VehicleController? controller) => car = controller;

    protected override void OnFrame()
    {
        var c = car != null && !car.IsDestroyed ? car : null;
        var rpm = c == null || c.maxEngineRpm <= 0f ? 0f : MathUtil.Saturate(c.engineRpm / c.maxEngineRpm);
        var kmh = c == null || fullScaleSpeed <= 0f ? 0f : MathUtil.Saturate(c.speed / fullScaleSpeed);
        var k = MathUtil.Saturate(Engine.Time.UnscaledDelta * needleSpeed);
        rpmShare += (rpm - rpmShare) * k;
        speedShare += (kmh - speedShare) * k;
        Turn(rpmNeedle, rpmShare);
        Turn(speedNeedle, speedShare);
        if (rpmGauge != null) rpmGauge.FillFraction = rpmShare;
        if (speedGauge != null) speedGauge.FillFraction = speedShare;
    }

    private void Turn(Transform? needle, float share)
    {
        if (needle == null) return;
        var degrees = MathUtil.LerpUnbounded(zeroAngle, fullAngle, share);
        needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathUtil.DegToRad);
    }
}
