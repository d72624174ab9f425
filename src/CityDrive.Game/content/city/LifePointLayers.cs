using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// Keeps the road and pedestrian points out of every contact and trigger pair: nothing reacts to a car
/// or a person passing over a point, and the spawner finds them by its own list. The physics world then
/// leaves their trigger spheres without shapes until a query asks for their layers.
/// </summary>
public static class LifePointLayers
{
    public static void Install()
    {
        var layers = Engine.Physics.Layers;
        for (var i = 0; i < 32; i++)
        {
            layers.IgnoreCollision(CityLayers.PedestrianPoints, i);
            layers.IgnoreCollision(CityLayers.RoadPoints, i);
        }
    }
}
