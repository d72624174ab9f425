using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.missions;

/// <summary>The race displays in the game's style: the mission panels plus the race's head-up display.</summary>
public static class RaceDisplays
{
    /// <summary>A race display of kind <typeparamref name="T"/> named <paramref name="name"/> under <paramref name="canvas"/>.</summary>
    public static T Build<T>(Transform canvas, string name) where T : RaceUI, new() =>
        MissionDisplays.Build<T>(canvas, name);
}
