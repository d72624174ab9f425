using System.Text.Json.Serialization;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The vehicle kit's settings shared by every car and the walking controls. The live values are
/// static: the game sets where the inputs come from, the settings screen how the car is steered and how
/// sensitive the tilt, the on-screen buttons and the walking aim are. They start from the configuration
/// asset "VehicleSettings" (<see cref="Instance"/>), which also names the gear-shift sounds.
/// </summary>
public sealed partial class VehicleSettings
{
    public const string AssetName = "VehicleSettings";

    private static VehicleSettings? instance;

    /// <summary>Where the driving inputs come from.</summary>
    public static ControllerType controllerType;

    public static ControlType controlType;

    /// <summary>Tilt steering sensitivity (1 is the kit's standard).</summary>
    public static float gyroSensitivity;

    /// <summary>How fast the on-screen buttons ramp their input (1 is the kit's standard).</summary>
    public static float buttonSensitivity;

    /// <summary>The walking motor's look sensitivity (1 is the kit's standard).</summary>
    public static float walkingAimSensitivity = 1f;

    static VehicleSettings() => ApplyAsset();

    /// <summary>The controller type the game starts with.</summary>
    [JsonPropertyName("controllerType")]
    public ControllerType startControllerType = ControllerType.MOBILE;

    /// <summary>The control type the game starts with, before the player's choice is applied.</summary>
    [JsonPropertyName("controlType")]
    public ControlType startControlType = ControlType.ARROWS;

    [JsonPropertyName("gyroSensitivity")]
    public float startGyroSensitivity = 1f;

    [JsonPropertyName("buttonSensitivity")]
    public float startButtonSensitivity = 1f;

    /// <summary>The gear-shift sounds, by their paths in the content registry; one is picked per shift.</summary>
    public string[] gearShiftClips = [];

    /// <summary>The asset: read on first use; the kit's standard values when there is none.</summary>
    public static VehicleSettings Instance => instance ??= Assets.Load<VehicleSettings>(AssetName) ?? new VehicleSettings();

    /// <summary>Reads the asset again and starts the live values over from it (tests, a data reload).</summary>
    public static void Reload()
    {
        instance = null;
        ApplyAsset();
    }

    private static void ApplyAsset()
    {
        var asset = Instance;
        controllerType = asset.startControllerType;
        controlType = asset.startControlType;
        gyroSensitivity = asset.startGyroSensitivity;
        buttonSensitivity = asset.startButtonSensitivity;
    }
}
