using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.missions;

/// <summary>Builds mission displays in the game's style: enter and exit dialogs, preloader, running panel, finish and fail panels.</summary>
public static class MissionDisplays
{
    /// <summary>A display of kind <typeparamref name="T"/> named <paramref name="name"/> under <paramref name="canvas"/>.</summary>
    public static T Build<T>(Transform canvas, string name) where T : MissionUI, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas, false);
        return o.Attach<T>();
    }
}
