using CityDrive.Platform.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// How well tyres grip each kind of ground: the configuration asset "VehicleGroundMaterials", a table
/// of frictions by surface name. The first entry is the standard road and also stands for every surface
/// the table does not name.
/// </summary>
public sealed partial class VehicleGroundMaterials
{
    public const string AssetName = "VehicleGroundMaterials";

    private static VehicleGroundMaterials? instance;

    public GroundFriction[] frictions = [new GroundFriction()];

    /// <summary>The shared table: the asset, or one standard entry when there is none.</summary>
    public static VehicleGroundMaterials Instance => instance ??= Load();

    /// <summary>Forgets the shared table, so the next use reads the asset again.</summary>
    public static void Reload() => instance = null;

    /// <summary>The first entry: the standard road.</summary>
    public GroundFriction Default => frictions[0];

    /// <summary>The entry for a surface by its name; the first entry when none matches.</summary>
    public GroundFriction Find(string? surface)
    {
        if (surface != null)
        {
            for (var i = 0; i < frictions.Length; i++)
                if (string.Equals(frictions[i].surface, surface, StringComparison.Ordinal)) return frictions[i];
        }
        return frictions[0];
    }

    private static VehicleGroundMaterials Load()
    {
        var table = Assets.Load<VehicleGroundMaterials>(AssetName) ?? new VehicleGroundMaterials();
        if (table.frictions == null || table.frictions.Length == 0)
        {
            Log.Warning("{0} has no entries; tyres use the standard road", AssetName);
            table.frictions = [new GroundFriction()];
        }
        return table;
    }
}
