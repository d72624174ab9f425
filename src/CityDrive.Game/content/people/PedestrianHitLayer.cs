using CityDrive.Game.content.city;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.people;

/// <summary>Keeps the pedestrians' hit capsules out of every contact: rays meet them, bodies and wheels do not.</summary>
public static class PedestrianHitLayer
{
    public static void Install()
    {
        var layers = Engine.Physics.Layers;
        for (var i = 0; i < 32; i++) layers.IgnoreCollision(CityLayers.PedestrianHit, i);
    }
}
