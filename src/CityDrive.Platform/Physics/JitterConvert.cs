using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Conversions between the platform's vectors and the physics library's. Both work in the same
/// left-handed coordinates with the same quaternion convention, so values map component by component.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>The inverse of a world-space inertia matrix applied to a vector.</summary>
    internal static Vector3 Mul(in JMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToV();

    internal static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToV();
}
