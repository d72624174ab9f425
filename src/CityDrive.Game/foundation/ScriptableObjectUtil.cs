using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>Configuration assets by name from the resources.</summary>
public static class ScriptableObjectUtil
{
    /// <summary>The asset <paramref name="name"/> read as a <typeparamref name="T"/>; none when there is none.</summary>
    public static T? Get<T>(string name) where T : class => Assets.Load<T>(name);
}
