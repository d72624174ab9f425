using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    /// <summary>
    /// A parked car as a template on <paramref name="parkedLayer"/>: the garage model's shell, wheels,
    /// lamps and plates, the light bar flashing (silent) when the design has one, a solid body, and a
    /// <see cref="Horn"/> whose source the owner may loop. Nothing drives.
    /// </summary>
    public SceneObject BuildParkedModel(int parkedLayer)
    {
        layer = parkedLayer;
        garage = true;
        SceneObject root;
        try
        {
            root = SceneObject.CreateTemplate(d.id + "_parked");
            root.Layer = parkedLayer;
            var display = Child(root, CarNames.Body, Vector3.Zero);
            Chassis(display, out var separated);
            Cabin(separated);
            FarBody(display);
            for (var i = 0; i < 4; i++)
            {
                var hub = WheelHub(i);
                StockWheel(Child(root, CarNames.WheelModels[i], hub), hub.X < 0f);
            }
            Lamps(root);
            Plates(root);
        }
        finally
        {
            garage = false;
        }
        if (d.lightBar)
        {
            LightBar(root);
            var blinker = root.GetBelow<PoliceBlinker>(includeInactive: true);
            if (blinker != null) blinker.IsActive = true;
        }
        FarPieces(root);
        var hull = root.Attach<ColliderBox>();
        var top = d.hullTop ?? d.roofHeight;
        hull.Size = new Vector3(d.width - 0.04f, top - d.sillHeight, d.length - 0.06f);
        hull.Center = new Vector3(0f, (top + d.sillHeight) * 0.5f, 0f);
        var horn = Child(root, "Horn", new Vector3(0f, 0.6f, shape.Front - 0.3f));
        var source = horn.Attach<SoundSource>();
        source.Clip = ContentRegistry.Get<AudioClip>(SoundLibrary.Horn);
        source.PlayOnWake = false;
        source.Loop = true;
        source.Volume = 0.8f;
        source.MaxDistance = 120f;
        source.Group = foundation.GlobalAudioSystemConfig.FX_GROUP;
        horn.Attach<Horn>();
        layer = CityLayers.PlayerCars;
        return root;
    }

    /// <summary>
    /// A parked car never opens: past the body's middle distance its shell, panels, windows and cabin give
    /// way together to the one-mesh middle chassis, and that to the far one, as a drivable car's do.
    /// </summary>
    private void FarBody(SceneObject display)
    {
        foreach (var r in display.GetAllBelow<MeshRenderer>(includeInactive: true)) r.DrawnUpTo = MathF.Min(r.DrawnUpTo, CarDetailDistances.BodyMiddle);
        var middle = Child(display, CarNames.Far, Vector3.Zero);
        middle.Transform.LocalScale = new Vector3(CarDetailDistances.FarShrink);
        Renderer(middle, body.Middle, kit.ChassisSlots).DrawnFrom = CarDetailDistances.BodyMiddle;
        FarVersion(middle, body.Far, CarDetailDistances.Body);
    }
}
