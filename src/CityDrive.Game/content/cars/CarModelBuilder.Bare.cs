using CityDrive.Platform.Core;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    private bool bare;

    /// <summary>
    /// The drivable car with nothing but its body, controller and wheels, as a template: no drawn part,
    /// lamp, sound or fitting. The benches and tests that want the driving alone drive this one, so a
    /// frame of theirs is the physics and the vehicle kit.
    /// </summary>
    public SceneObject BuildBareModel()
    {
        layer = CityLayers.PlayerCars;
        bare = true;
        try
        {
            var root = SceneObject.CreateTemplate(d.id + "_bare");
            root.Layer = layer;
            Physics(root);
            WheelSet(root, Controller(root));
            return root;
        }
        finally
        {
            bare = false;
        }
    }
}
