using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>The weapon catalogue, the configuration asset "WeaponsConfig": its entries in menu order.</summary>
public sealed class WeaponsConfig
{
    public const string FILE_NAME = "WeaponsConfig";

    public List<WeaponState> weapons = new();

    /// <summary>The first entry whose id is <paramref name="id"/> (ordinal); none for none or an unknown id.</summary>
    public WeaponState? Find(string? id)
    {
        if (id == null) return null;
        for (var i = 0; i < weapons.Count; i++)
            if (weapons[i] != null && string.Equals(weapons[i].id, id, StringComparison.Ordinal)) return weapons[i];
        return null;
    }

    /// <summary>
    /// The catalogue from the resources; a missing or unreadable asset is an empty catalogue, with an
    /// error logged, so a game without weapons still runs. Read the weapon templates' registry first.
    /// </summary>
    public static WeaponsConfig Load()
    {
        var asset = Assets.Load<WeaponsConfig>(FILE_NAME);
        if (asset != null)
        {
            asset.weapons ??= new List<WeaponState>();
            asset.weapons.RemoveAll(w => w == null);
            return asset;
        }
        Log.Error("Weapon catalogue {0} is missing or unreadable: no weapons", FILE_NAME);
        return new WeaponsConfig();
    }
}
