using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>Hides its object in development runs (a stand-in that would cover the debug tools).</summary>
public class DebugBehaviour : Behaviour
{
    protected override void OnEnabled()
    {
        if (AppInfo.IsDevelopmentBuild) SceneObject.SetLive(false);
    }
}
