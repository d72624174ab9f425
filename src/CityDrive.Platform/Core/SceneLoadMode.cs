namespace CityDrive.Platform.Core;

public enum SceneLoadMode
{
    /// <summary>Unload every other scene (kept objects stay).</summary>
    Single,

    /// <summary>Add the scene to those loaded.</summary>
    Additive,
}
