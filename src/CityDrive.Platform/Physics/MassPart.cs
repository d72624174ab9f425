using System.Numerics;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>One collider's share of a body's mass properties at unit density, in the body frame.</summary>
internal struct MassPart
{
    internal float Mass;
    internal Vector3 Center;
    internal JMatrix Inertia; // about Center, body axes
}
