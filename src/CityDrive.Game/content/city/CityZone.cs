using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>A box-shaped zone centred on its object, turned with it: the volume a trigger of the site's world object covers.</summary>
public sealed class CityZone : Component
{
    public Vector3 size = Vector3.One;
}
