using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.content.sound;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The main menu's workshop as scene data: the car's place, the orbit camera and its presets by
/// category (rims and camber low and side-on, the plate from the rear, doors from the side, glass from
/// the front three-quarter), and the four workshop sounds.
/// </summary>
public static class MainMenuWorkshop
{
    public static void Wire(MainMenuTuningController workshop, CarServiceCamera camera, Transform carPlace)
    {
        workshop.carPlace = carPlace;
        workshop.serviceCamera = camera;
        var presets = camera.SceneObject.Attach<CameraPositions>();
        presets.settings.AddRange(Presets());
        workshop.setter = presets;
        workshop.defaultClip = ContentRegistry.Get<AudioClip>(SoundLibrary.WorkshopDefault);
        workshop.suspensionClip = ContentRegistry.Get<AudioClip>(SoundLibrary.WorkshopSuspension);
        workshop.paintClip = ContentRegistry.Get<AudioClip>(SoundLibrary.WorkshopPaint);
        workshop.perfornamseClip = ContentRegistry.Get<AudioClip>(SoundLibrary.WorkshopPerformance);
    }

    // The car stands facing +z: yaw 0 looks at its rear, 90 at its left side, 180 at its nose.
    public static IEnumerable<CarServiceCameraSettings> Presets()
    {
        yield return Preset(CategoryType.Chasis, 14f, -140f, 8.6f, true);
        yield return Preset(CategoryType.ChasisColor, 14f, -140f, 8.6f, true);
        yield return Preset(CategoryType.Wheels, 5f, 95f, 6.8f, false);
        yield return Preset(CategoryType.WheelsColor, 5f, 95f, 6.8f, false);
        yield return Preset(CategoryType.Clirrens, 4f, 90f, 7.2f, false);
        yield return Preset(CategoryType.Camber, 4f, 165f, 5.6f, false);
        yield return Preset(CategoryType.ClassColor, 12f, -140f, 6.6f, false);
        yield return Preset(CategoryType.Doors, 12f, 100f, 6.8f, false);
        yield return Preset(CategoryType.Number, 10f, 0f, 5.2f, false);
        yield return Preset(CategoryType.Improvments, 16f, -35f, 7.8f, true);
    }

    private static CarServiceCameraSettings Preset(CategoryType type, float pitch, float yaw, float distance, bool turns) => new()
    {
        type = type,
        autoRotate = turns,
        interactable = true,
        distance = distance,
        startAngle = new Vector2(pitch, yaw),
        xMinLimit = 2,
        xMaxLimit = 45,
    };
}
