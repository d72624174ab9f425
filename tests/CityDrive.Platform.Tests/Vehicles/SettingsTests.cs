/*
 * Reads the vehicle settings and the ground friction table from the shipped assets, from an empty
 * folder and from files written here, and checks the values that result. Both are held in static
 * state, so a new folder or file takes effect through SetFolder followed by Reload on each class.
 * Dispose puts the shipped assets back for the tests that run next.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Platform.Tests.Vehicles;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder assets = new("citydrive-vehicle-assets-");

    /// <summary>
    /// The folder is switched back before the reloads, so they cannot pick up this test's files,
    /// and the temporary folder goes last, when the assets no longer point at it.
    /// </summary>
    public void Dispose()
    {
        Assets.SetFolder(null);
        VehicleSettings.Reload();
        VehicleGroundMaterials.Reload();
        assets.Dispose();
    }

    [Fact]
    public void The_shipped_assets_read_as_the_settings_and_the_friction_table()
    {
        Assets.SetFolder(null);
        VehicleSettings.Reload();
        VehicleGroundMaterials.Reload();
        var settings = VehicleSettings.Instance;
        Assert.Equal(VehicleSettings.ControllerType.MOBILE, VehicleSettings.controllerType);
        Assert.Equal(VehicleSettings.ControlType.ARROWS, VehicleSettings.controlType);
        Assert.Equal(1f, VehicleSettings.buttonSensitivity);
        Assert.NotEmpty(settings.gearShiftClips);
        Assert.Same(settings, VehicleSettings.Instance);

        var table = VehicleGroundMaterials.Instance;
        Assert.Equal("Asphalt", table.Default.surface);
        Assert.Equal((1f, 1f), (table.Default.forwardStiffness, table.Default.sidewaysStiffness));
        // An unknown surface name gets the default entry itself, not null and not an equal copy.
        Assert.Same(table.Default, table.Find("No such ground"));
        Assert.True(table.Find("Grass").sidewaysStiffness < 1f);
    }

    [Fact]
    public void Without_assets_or_with_an_empty_table_the_standard_values_serve()
    {
        // The folder holds no files yet, so what is read next comes from the built-in values.
        Assets.SetFolder(assets.Path);
        VehicleSettings.Reload();
        VehicleGroundMaterials.Reload();
        Assert.Equal(VehicleSettings.ControlType.ARROWS, VehicleSettings.controlType);
        Assert.Equal(1f, VehicleGroundMaterials.Instance.Default.forwardStiffness);

        File.WriteAllText(assets.File("VehicleGroundMaterials.json"), "{ \"frictions\": [] }");
        File.WriteAllText(assets.File("VehicleSettings.json"), "{ \"controlType\": \"STEERING_WHEEL\", \"gyroSensitivity\": 1.4 }");
        Assets.SetFolder(assets.Path);
        VehicleSettings.Reload();
        VehicleGroundMaterials.Reload();
        Assert.Equal(VehicleSettings.ControlType.STEERING_WHEEL, VehicleSettings.controlType);
        Assert.Equal(1.4f, VehicleSettings.gyroSensitivity);

        // The live values are the settings screen's from then on; the asset keeps where they started.
        VehicleSettings.controlType = VehicleSettings.ControlType.ACCELEROMETER;
        Assert.Equal(VehicleSettings.ControlType.STEERING_WHEEL, VehicleSettings.Instance.startControlType);
        // The file's list was empty, yet the table holds one entry, so Default has something to
        // return, with a stiffness of 1.
        Assert.Single(VehicleGroundMaterials.Instance.frictions);
        Assert.Equal(1f, VehicleGroundMaterials.Instance.Default.sidewaysStiffness);
    }
}
