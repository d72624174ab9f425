using System.Numerics;

namespace CityDrive.Platform.Physics;

/// <summary>Where a wheel touches the ground and how its tyre works there.</summary>
public struct WheelGroundHit
{
    public Vector3 Point;

    public Vector3 Normal;

    /// <summary>The rolling direction along the ground.</summary>
    public Vector3 ForwardDirection;

    /// <summary>The direction across the tyre (to the wheel's right).</summary>
    public Vector3 SidewaysDirection;

    /// <summary>The suspension force pressing the tyre down, in newtons.</summary>
    public float Force;

    /// <summary>Slip along the rolling direction: (ground speed − tyre speed) / speed; negative when spinning, positive when braking.</summary>
    public float LongSlip;

    /// <summary>Slip across: sideways speed / rolling speed (the tangent of the slip angle).</summary>
    public float SideSlip;

    public Collider? Collider;
}
