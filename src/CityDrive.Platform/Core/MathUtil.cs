using System.Numerics;

namespace CityDrive.Platform.Core;

/// <summary>
/// Scalar and vector helpers with the interpolation rules the game is written against: <c>Lerp</c> clamps
/// its factor to 0..1, <c>InverseLerp</c> clamps its result and gives 0 for an empty range, angles are in
/// degrees and float-to-int conversions name their rounding.
/// </summary>
public static class MathUtil
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>Smallest difference treated as "equal" between two floats near zero.</summary>
    public const float Epsilon = 1e-6f;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Saturate(t);

    public static float LerpUnbounded(float a, float b, float t) => a + (b - a) * t;

    /// <summary>(v − a) / (b − a) clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float v)
    {
        // Exact equality on purpose: any non-empty range, however small, still divides.
        if (a == b) return 0f;
        return Saturate((v - a) / (b - a));
    }

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>Clamps to 0..1; NaN becomes 0 so a bad factor never spreads.</summary>
    public static float Saturate(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;

    /// <summary>Wraps <paramref name="t"/> into [0, length].</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Goes back and forth between 0 and <paramref name="length"/> as <paramref name="t"/> grows.</summary>
    public static float Bounce(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float StepToward(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Hermite ease from <paramref name="from"/> to <paramref name="to"/> with flat ends; t clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Saturate(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>
    /// A critically damped spring toward <paramref name="target"/> that reaches it in about
    /// <paramref name="smoothTime"/> seconds, never overshoots, and moves no faster than
    /// <paramref name="maxSpeed"/>. <paramref name="velocity"/> carries the spring's state between calls.
    /// </summary>
    public static float SpringToward(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Stop exactly on the target rather than oscillating around it.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = 0f;
        }
        return output;
    }

    public static float SpringToward(float current, float target, ref float velocity, float smoothTime, float deltaTime)
        => SpringToward(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees, in (−180, 180].</summary>
    public static float AngleDifference(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>Interpolates angles in degrees the short way round; t clamped to 0..1.</summary>
    public static float BlendAngle(float a, float b, float t) => a + AngleDifference(a, b) * Saturate(t);

    public static float StepTowardAngle(float current, float target, float maxDelta)
    {
        var delta = AngleDifference(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return StepToward(current, current + delta, maxDelta);
    }

    /// <summary>True when two floats differ by no more than rounding noise at their magnitude.</summary>
    public static bool NearlyEqual(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(Epsilon * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>1 for zero and positive values, −1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>Rounds to the nearest integer, halves to the even neighbour.</summary>
    public static int RoundInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorInt(float value) => (int)MathF.Floor(value);

    public static int CeilInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>Cuts the fraction off toward zero (money and display arithmetic).</summary>
    public static int TruncateToInt(float value) => (int)value;

    public static long TruncateToLong(double value) => (long)value;

    // ---- Vector2 ----

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Saturate(t);

    public static Vector2 StepToward(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }

    // ---- Vector3 ----

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Saturate(t);

    public static Vector3 LerpUnbounded(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 StepToward(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }

    public static Vector3 ClampLength(Vector3 vector, float maxLength)
    {
        var lengthSquared = vector.LengthSquared();
        if (lengthSquared <= maxLength * maxLength) return vector;
        return vector / MathF.Sqrt(lengthSquared) * maxLength;
    }

    /// <summary>A unit vector along <paramref name="vector"/>, or zero for a vector too short to have a direction.</summary>
    public static Vector3 NormalizeSafe(Vector3 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < 1e-12f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / lengthSquared);
    }

    /// <summary>The part of <paramref name="vector"/> lying in the plane with normal <paramref name="planeNormal"/>.</summary>
    public static Vector3 ProjectToPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>The unsigned angle in degrees between two directions (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var dot = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * RadToDeg;
    }

    /// <summary>
    /// The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when turning
    /// about <paramref name="axis"/> the way <see cref="Rotation.AboutAxis"/> turns for a positive angle
    /// (about +y: +z toward +x).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 SpringToward(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = ClampLength(current - target, maxSpeed * smoothTime);
        var originalTarget = target;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
