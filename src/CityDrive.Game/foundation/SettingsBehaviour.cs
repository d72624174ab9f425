using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>One option of the settings screen: it keeps its value in the preferences and knows how to apply it.</summary>
public abstract class SettingsBehaviour : Behaviour
{
    /// <summary>Applies the stored value of this option to the engine or the vehicle kit.</summary>
    public abstract void ApplySettings();
}
