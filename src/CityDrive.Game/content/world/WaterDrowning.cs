using CityDrive.Game.@interface;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.world;

/// <summary>Puts a drowning controller on every deep water body the city marked, with its two volumes.</summary>
public static class WaterDrowning
{
    public static List<DrowningController> Build(SceneObject cityRoot, GUIGroup? drownedPanel)
    {
        var made = new List<DrowningController>();
        foreach (var marker in cityRoot.GetAllBelow<CityWaterMarker>(includeInactive: true))
        {
            var c = Equip(marker.SceneObject, drownedPanel);
            if (c != null) made.Add(c);
        }
        return made;
    }

    /// <summary>The controller on a water object whose children "Underwater" and "Surface" are its volumes.</summary>
    public static DrowningController? Equip(SceneObject water, GUIGroup? drownedPanel)
    {
        var under = water.Transform.FindChild("Underwater");
        var surface = water.Transform.FindChild("Surface");
        if (under == null || surface == null) return null;
        var live = water.LiveSelf;
        water.SetLive(false);
        var controller = water.Attach<DrowningController>();
        controller.playerLayer = CityLayers.WalkingPlayerMask;
        controller.carLayer = CityLayers.PlayerCarMask;
        controller.drownedUI = drownedPanel;
        under.SceneObject.Attach<DrowningTrigger>().type = DrowningTrigger.Type.UnderWater;
        surface.SceneObject.Attach<DrowningTrigger>().type = DrowningTrigger.Type.Surface;
        water.SetLive(live);
        return controller;
    }
}
