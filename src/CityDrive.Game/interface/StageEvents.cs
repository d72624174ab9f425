using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>The three moments of a tutorial or a stage that scenes bind to.</summary>
public sealed class StageEvents
{
    public SceneEvent init = new();
    public SceneEvent activate = new();
    public SceneEvent complete = new();
}
