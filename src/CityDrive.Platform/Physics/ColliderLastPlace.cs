using System.Numerics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Where a collider was when it last left the physics world: its box and its object's position, read
/// while it is out. Made when it first leaves, since most of a city's colliders never do.
/// </summary>
internal sealed class ColliderLastPlace
{
    public AxisBox Bounds = AxisBox.Empty;

    public Vector3 Position;
}
