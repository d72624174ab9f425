using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    private bool garage;

    /// <summary>
    /// The garage and showroom model as a template: the shell with its doors, bonnet and lids as
    /// objects of their own (door styles turn them), the cabin, the wheels on their hubs with their
    /// calipers, the lamp glass and the plates. No physics and nothing that drives.
    /// </summary>
    public SceneObject BuildGarageModel()
    {
        layer = CityLayers.Default;
        garage = true;
        try
        {
            var root = SceneObject.CreateTemplate(d.id + "_garage");
            var display = Child(root, CarNames.Body, Vector3.Zero);
            Chassis(display, out var separated);
            Cabin(separated);
            for (var i = 0; i < 4; i++)
            {
                var hub = WheelHub(i);
                var left = hub.X < 0f;
                StockWheel(Child(root, CarNames.WheelModels[i], hub), left);
                Renderer(Child(root, CarNames.Calipers[i], hub), brakes[left ? 0 : 1], [CarKit.Disc, kit.Caliper]);
            }
            Lamps(root);
            if (d.lightBar) LightBar(root);
            Plates(root);
            TunableGarage(root);
            WireGarageModel(root);
            return root;
        }
        finally
        {
            garage = false;
        }
    }

}
