using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>One entry of the weapon catalogue: its id, its menu icon and colour, and the weapon template.</summary>
public sealed class WeaponState
{
    public const string AVAILABLE_KEY = "{0}_available";

    public string id = "";
    public UiSprite? icon;
    public Color color = Color.White;

    /// <summary>The template whose root carries the <see cref="Weapon"/>.</summary>
    public SceneObject? template;

    [NotCloned] private string? availableKey;
    [NotCloned] private string? keyFor;

    /// <summary>Whether the player has unlocked this weapon for good: the stored int under "{id}_available" is 1.</summary>
    public bool Available
    {
        get => GameData.GetInt(AvailableKey, 0) == 1;
        set => GameData.SetInt(AvailableKey, value ? 1 : 0);
    }

    private string AvailableKey
    {
        get
        {
            if (availableKey == null || !ReferenceEquals(keyFor, id))
            {
                availableKey = string.Format(CultureInfo.InvariantCulture, AVAILABLE_KEY, id);
                keyFor = id;
            }
            return availableKey;
        }
    }
}
