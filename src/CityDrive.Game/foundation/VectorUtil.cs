/*
 * Holds common vectors as static readonly fields, so callers can neither reassign one nor change
 * its components.
 */
using System.Numerics;

namespace CityDrive.Game.foundation;

/// <summary>The unit directions, zero and one, set once.</summary>
public static class VectorUtil
{
    /// <summary>
    /// With Right on +X and Up on +Y, forward on +Z makes the axes left-handed.
    /// </summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Zero = new(0f, 0f, 0f);
    public static readonly Vector3 One = new(1f, 1f, 1f);
}
