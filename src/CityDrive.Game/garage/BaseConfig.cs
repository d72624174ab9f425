using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>One tuning option: where its unlock is recorded, how it is obtained, its price and picture.</summary>
[Serializable]
public class BaseConfig
{
    /// <summary>The category id an unlock of this option is recorded under.</summary>
    public string? category;

    /// <summary>The option's position in its list, the value recorded on unlock.</summary>
    public int index;

    public LockType primaryLock = LockType.NONE;

    /// <summary>An extra condition that must hold first; only MISSION has an effect.</summary>
    public LockType secondaryLock = LockType.NONE;

    public int price = 1000;
    public string? missionId;
    public UiSprite? icon;
    public Color iconColor = Color.White;

    /// <summary>Never stays unlocked: not recorded on unlock, locked unless it is the default option.</summary>
    public bool lockedAlways;

    /// <summary>Set by the workshop list on the option at the configuration's default index; not stored.</summary>
    [NonSerialized] public bool IsDefaultConfig;

    /// <summary>Whether the secondary condition holds: a MISSION lock needs its mission completed.</summary>
    public bool SecondaryUnlocked => secondaryLock != LockType.MISSION || Mission.IsMissionCompleted(missionId);
}
