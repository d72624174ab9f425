/*
 * Drives the current car and the scene's singletons from the panel's controls. The car is looked
 * up again through Car at each call, so a control does nothing while there is no live one. The
 * three material toggles meet in SetCarMaterialType; the mission, sun and day-cycle controls also
 * wait for a car, although they don't change it.
 */
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.foundation;

/// <summary>
/// The development panel of the game scene, for checking rendering cost and game state: the current
/// car, its meshes and wheels off and on, its fuel, cheaper body materials, every mission reset, the
/// sun's elevation and the day cycle. Only development runs show it.
/// </summary>
public partial class DebugScreen : Behaviour
{
    public SceneObject? ui;
    public SceneObject? renderOptions;
    public SceneObject? utils;
    public Material? simpleCarMaterial;
    public Material? mediumCarMaterial;

    [NotCloned] public Material? origin;

    /// <summary>
    /// The two sub-panels start hidden in every build, while the panel itself follows the build
    /// type.
    /// </summary>
    protected override void OnWake()
    {
        ui?.SetLive(AppInfo.IsDevelopmentBuild);
        renderOptions?.SetLive(false);
        utils?.SetLive(false);
    }

    /// <summary>
    /// Becomes null once the controller is destroyed, so callers need only a null test. It still
    /// finds the car last driven while the player is on foot.
    /// </summary>
    private static SceneObject? Car =>
        GameController.Instance?.CurrentCar?.controller is { IsDestroyed: false } controller ? controller.SceneObject : null;

    public void SetCarEnabled(bool enabled) => Car?.SetLive(enabled);

    public void SetCarMeshesEnabled(bool enabled)
    {
        if (Car is not { } car) return;
        // Inactive objects are included, so meshes below a switched-off part change too.
        foreach (var renderer in car.GetAllBelow<MeshRenderer>(includeInactive: true)) renderer.Enabled = enabled;
    }

    public void SetCarWheelsEnabled(bool enabled)
    {
        if (Car is not { } car) return;
        foreach (var wheel in car.GetAllBelow<SuspensionWheel>(includeInactive: true)) wheel.Enabled = enabled;
    }

    public void SetGasoline(float value)
    {
        // The value is limited to 0 to 1 before it is stored: 1.5 gives 1.
        if (Car?.Get<Gasoline>() is { } tank) tank.gasoline = MathUtil.Saturate(value);
    }

    /// <summary>
    /// A toggle reports being switched off as well; only switching on applies a material.
    /// </summary>
    public void SetSimpleMaterial(bool isActive)
    {
        if (isActive) SetCarMaterialType(CarMaterial.SIMPLE);
    }

    public void SetMediumMaterial(bool isActive)
    {
        if (isActive) SetCarMaterialType(CarMaterial.MEDIUM);
    }

    public void SetHeavyMaterial(bool isActive)
    {
        if (isActive) SetCarMaterialType(CarMaterial.HEAVY);
    }

    public void SetCarMaterialType(CarMaterial type)
    {
        if (Car is not { } car) return;
        var holders = car.GetAllBelow<CarChasisRenderer>(includeInactive: true);
        // The code below reads holders[0], so a car without holders must stop here.
        if (holders.Length == 0) return;
        if (type != CarMaterial.SIMPLE && origin == null && holders[0].Renderer is { } first)
            origin = first.GetCommonMaterial(holders[0].materialIndex);
        var material = type switch
        {
            CarMaterial.SIMPLE => simpleCarMaterial,
            CarMaterial.MEDIUM => mediumCarMaterial,
            _ => origin,
        };
        // A material left unset in the scene leaves the car as it is.
        if (material == null) return;
        foreach (var holder in holders)
            if (holder.Renderer is { } renderer) MaterialPainter.ApplyMaterial(material, holder.materialIndex, renderer, true);
    }

    public void ResetMissions()
    {
        if (GameController.Instance == null || Car == null) return;
        var manager = MissionManager.Instance;
        // Nothing is reset while a mission is active.
        if (manager == null || manager.ActiveMission != null) return;
        foreach (var mission in manager.missions)
        {
            if (mission == null || mission.IsDestroyed) continue;
            mission.ForceReset();
            mission.ShowMission();
        }
    }

    public void SetDayTime(float angle)
    {
        if (GameController.Instance == null || Car == null) return;
        var environment = EnvironmentController.Instance;
        if (environment?.sun == null) return;
        var sun = environment.sun.Transform;
        // Only the elevation comes from the caller; heading stays and roll is cleared. With angles
        // (10, 40, 5), a value of 60 gives (60, 40, 0).
        sun.Angles = new System.Numerics.Vector3(angle, sun.Angles.Y, 0f);
        environment.RefreshEnvironment(true);
    }

    public void SetDaytimeEnabled(bool enabled)
    {
        if (GameController.Instance == null || Car == null) return;
        // Switches the component, not its object.
        if (EnvironmentController.Instance is { } environment) environment.Enabled = enabled;
    }
}
