/*
 * These tests check that WeaponsConfig.Load gives entries that agree with the weapon templates
 * they point to, and that a missing or broken catalogue gives an empty list and a logged error.
 * The second test points the static Assets at a temporary folder, so it has to reset that in its
 * finally block whatever the outcome.
 */
using CityDrive.Game.content.weapons;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.world;

public sealed class WeaponsConfigTests : WeaponFixture
{
    [Fact]
    public void The_catalogue_asset_lists_the_four_weapons_in_order_each_template_carrying_its_weapon()
    {
        var config = WeaponsConfig.Load();
        Assert.Equal(WeaponTemplates.Ids, config.weapons.Select(w => w.id));
        foreach (var entry in config.weapons)
        {
            Assert.StartsWith("weapon_", entry.id);
            Assert.NotNull(entry.icon);
            var weapon = entry.template!.Get<Weapon>();
            Assert.NotNull(weapon);
            Assert.Equal(entry.id, weapon.id);
            Assert.NotNull(weapon.fireIcon);
            Assert.Equal(weapon is FirearmWeapon, weapon.crosshair != null);
            // A firearm must reach 150 or more; any other weapon must lie strictly between 1.5 and
            // 2.5, so 2 passes and 2.5 fails.
            Assert.True(weapon is FirearmWeapon ? weapon.range >= 150f : weapon.range is > 1.5f and < 2.5f);
        }
        Assert.Same(config.weapons[2], config.Find(WeaponTemplates.Bat));
        // Ids match by exact case, and a null id finds nothing instead of throwing.
        Assert.Null(config.Find("WEAPON_BAT"));
        Assert.Null(config.Find(null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"weapons\": [ { \"id\": 5 ")]
    public void A_missing_or_unreadable_catalogue_is_an_empty_one_with_an_error(string? text)
    {
        using var folder = new TempFolder();
        if (text != null) File.WriteAllText(Path.Combine(folder.Path, WeaponsConfig.FILE_NAME + ".json"), text);
        Assets.SetFolder(folder.Path);
        try
        {
            Assert.Empty(WeaponsConfig.Load().weapons);
            Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains(WeaponsConfig.FILE_NAME));
        }
        finally
        {
            Assets.SetFolder(null);
        }
    }
}
