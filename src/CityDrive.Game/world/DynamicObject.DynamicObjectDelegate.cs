/*
 * Gives crash listeners both the prop and the collision that crashed it.
 */
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

public partial class DynamicObject
{
    public delegate void DynamicObjectDelegate(DynamicObject obj, Collision collision);
}
