/*
 * Draws a garage as a choice on the delivery map, dimmed and not choosable until it is owned.
 * Creating the marker hands the garage to its GarageMapToggle, which writes the place count;
 * applying the projection then sets the look and the ownership rule. While enabled, the static
 * unlock and car placement events trigger a Refresh, whichever garage they concern, and disabling
 * unsubscribes from both.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>
/// A garage's choice on the purchase panel's delivery map. An owned garage stays choosable when full: the
/// delivery then fails and the panel says so.
/// </summary>
public class GarageShowRoomMapProjectable : MapProjectable
{
    /// <summary>How strongly a garage not owned shows, on all four channels.</summary>
    public const float NOT_OWNED_TINT = 0.3f;

    [NotCloned] public Garage? garage;

    protected override void OnWake()
    {
        base.OnWake();
        garage = Get<Garage>();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Garage.onGarageUnlocked += OnGarageUnlocked;
        CarManagerV2.onCarPlacesToGarage += OnCarPlaced;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Garage.onGarageUnlocked -= OnGarageUnlocked;
        CarManagerV2.onCarPlacesToGarage -= OnCarPlaced;
    }

    protected override void OnCreateProjection(SceneObject mapObject)
    {
        base.OnCreateProjection(mapObject);
        var toggle = mapObject.GetBelow<GarageMapToggle>(includeInactive: true);
        // Assigning the property makes the toggle count the places at once, so the garage must
        // have been found in OnWake by then.
        if (toggle != null) toggle.Garage = garage;
    }

    protected override void OnApplyProjection(SceneObject mapObject)
    {
        var owned = garage != null && garage.Unlocked;
        var toggle = mapObject.Get<UiToggle>();
        if (toggle != null)
        {
            if (toggle.TintTarget is UiImage normal)
            {
                normal.Sprite = icon;
                var c = color.Evaluate(0f);
                var k = owned ? 1f : NOT_OWNED_TINT;
                // Alpha is scaled along with the colour, so an opaque marker of a garage not owned
                // is drawn at alpha 0.3.
                normal.Color = c * k;
            }
            if (toggle.Graphic is UiImage check)
            {
                check.Sprite = icon;
                check.Color = color.Evaluate(1f);
            }
            toggle.Interactable = owned;
        }
        mapObject.Transform.LocalScale = new Vector3(markerScale);
    }

    private void OnGarageUnlocked(Garage g) => Refresh();

    private void OnCarPlaced(vehicle.CarState car, GaragePlace place) => Refresh();
}
