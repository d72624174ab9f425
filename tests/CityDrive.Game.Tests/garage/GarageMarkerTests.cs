/*
 * Checks the markers that garages put on the interactive map: the detailed one with a slot per
 * parking place, and the delivery one with a count of taken places. Each test builds cars and
 * garages through the ownership fixture, lets the manager hand out places, then attaches a marker
 * to the garage's own object. The map's mapProjectables gives the widget made for a marker, and
 * the checks read its slots, text, colour and toggle.
 */
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ownership;

namespace CityDrive.Game.Tests.garage;

public sealed class GarageMarkerTests : OwnershipFixture
{
    private static InteractiveMap Map()
    {
        var o = new SceneObject("Map");
        o.Attach<UiCanvas>();
        o.Attach<UiRect>();
        return o.Attach<InteractiveMap>();
    }

    /// <summary>
    /// The garage is switched off while the marker is attached and filled in, so the marker goes
    /// live with its map, template and colours set.
    /// </summary>
    private static T Marker<T>(Garage garage, InteractiveMap map, SceneObject template) where T : MapProjectable, new()
    {
        garage.SceneObject.SetLive(false);
        var marker = garage.SceneObject.Attach<T>();
        marker.mainMap = map;
        marker.customTemplate = template;
        marker.color = ColorGradient.Between(new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0f, 1f, 0f, 1f));
        garage.SceneObject.SetLive(true);
        return marker;
    }

    [Fact]
    public void The_detailed_marker_shows_a_slot_per_place_and_hides_the_rest()
    {
        var a = Car("a");
        a.icon = new UiSprite(new Platform.Rendering.ImageTexture(4, 4, "a"));
        var b = Car("b");
        var garage = BuildGarage("g", 3, 0);
        Manager(garage);
        // The manager has parked a and b in places 0 and 1. Moving b to place 2 leaves a gap in
        // the middle, so an empty slot is tested between two taken ones.
        garage.Places[1].Clear();
        garage.Places[2].AttachCar("b");
        var map = Map();
        var marker = Marker<GarageMapProjectable>(garage, map, OwnershipTemplates.DetailedMarker);
        marker.emptyCarImage = new UiSprite(new Platform.Rendering.ImageTexture(4, 4, "empty"));
        b.IsNew = false;
        // The empty image and b's new flag were set after the marker went live, so it has to be
        // refreshed to show them.
        marker.Refresh();
        Frames();

        // Inactive slots are included because the template has four and the last, with no place
        // behind it, must be found switched off.
        var slots = map.mapProjectables[marker].SceneObject.GetAllBelow<GarageCarImage>(includeInactive: true).ToList();
        Assert.Equal(new[] { true, true, true, false }, slots.Select(s => s.SceneObject.LiveSelf));
        Assert.Same(a.icon, slots[0].icon!.Sprite);
        Assert.Equal(Color.White, slots[0].icon!.Color);
        Assert.Same(marker.emptyCarImage, slots[1].icon!.Sprite);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 0.75f), slots[1].icon!.Color);
        Assert.Equal(new[] { true, false, false }, slots.Take(3).Select(s => s.newIndicator!.SceneObject.LiveSelf));
        Assert.True(map.mapProjectables[marker].Get<UiToggle>()!.Interactable);
    }

    [Fact]
    public void The_delivery_choice_counts_places_and_a_garage_not_owned_is_dim_and_shut()
    {
        Car("a");
        Car("b");
        Car("c");
        var full = BuildGarage("full", 3, 0);
        var locked = BuildGarage("locked", 2, 20000, x: 40f);
        Manager(full, locked);
        var map = Map();
        var owned = Marker<GarageShowRoomMapProjectable>(full, map, OwnershipTemplates.DeliveryMarker);
        var other = Marker<GarageShowRoomMapProjectable>(locked, map, OwnershipTemplates.DeliveryMarker);

        var fullMarker = map.mapProjectables[owned].SceneObject;
        Assert.Equal("3 / 3", fullMarker.GetBelow<GarageMapToggle>()!.text!.Text);
        // Full, it can still be chosen: the delivery then fails and says so.
        Assert.True(fullMarker.Get<UiToggle>()!.Interactable);
        var lockedMarker = map.mapProjectables[other].SceneObject;
        var toggle = lockedMarker.Get<UiToggle>()!;
        Assert.False(toggle.Interactable);
        // A locked garage takes the first colour of the gradient, scaled by 0.3.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f) * 0.3f, ((UiImage)toggle.TintTarget!).Color);
        Assert.Equal("0 / 2", lockedMarker.GetBelow<GarageMapToggle>()!.text!.Text);
    }
}
