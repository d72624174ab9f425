using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>A showroom's map marker: with new cars waiting it carries their count and stays at the map's edge.</summary>
public class CarShowRoomMapProjectable : MapProjectable
{
    [NotCloned] public CarShowRoom? showRoom;

    protected override void OnApplyProjection(SceneObject mapObject)
    {
        base.OnApplyProjection(mapObject);
        showRoom ??= GetAbove<CarShowRoom>();
        var count = showRoom != null ? showRoom.NewCars : 0;
        holdInMap = count > 0;
        var badge = mapObject.GetBelow<CarShowRoomMarkerHolder>(includeInactive: true)?.newUI;
        if (badge == null) return;
        badge.SetLive(count > 0);
        var text = badge.GetBelow<UiText>(includeInactive: true);
        if (text != null) text.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
