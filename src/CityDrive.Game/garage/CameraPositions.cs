/*
 * Waking finds the scene's camera, the first frame fills the category map from it and the preset
 * list, and the indexer reads that map with fallbacks.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>The showroom camera's preset per workshop category; a category without one uses the Default preset.</summary>
public class CameraPositions : Behaviour
{
    public List<CarServiceCameraSettings> settings = new();

    [NotCloned] public Dictionary<CategoryType, CarServiceCameraSettings> cameraPositions = new();
    [NotCloned] public CarServiceCamera? serviceCamera;

    protected override void OnWake() => serviceCamera = SceneObject.FindFirst<CarServiceCamera>();

    protected override void OnFirstFrame()
    {
        cameraPositions = new Dictionary<CategoryType, CarServiceCameraSettings>();
        // Stored first, so a listed preset of the same type replaces it; among listed duplicates
        // the last wins.
        if (serviceCamera != null) cameraPositions[serviceCamera.settings.type] = serviceCamera.settings;
        foreach (var preset in settings)
            if (preset != null) cameraPositions[preset.type] = preset;
    }

    /// <summary>
    /// Until the first frame fills the map, this gives the camera's own settings, or null without a
    /// camera.
    /// </summary>
    public CarServiceCameraSettings? this[CategoryType type] =>
        cameraPositions.TryGetValue(type, out var preset) ? preset
        : cameraPositions.TryGetValue(CategoryType.Default, out var fallback) ? fallback
        : serviceCamera?.settings;
}
