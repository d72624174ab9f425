/*
 * Draws a garage on the detailed map and keeps that marker current. Enabling finds the garage,
 * then subscribes to static events for unlocking, car placement and the player's car state, whose
 * handlers ask for a Refresh. OnApplyProjection does the drawing from the garage's present state
 * and keeps no slots afterwards. Disabling must remove the same handlers, since a static event
 * would otherwise go on calling this component.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>A garage's detailed map marker: a toggle with one car icon per place and the new-car marks.</summary>
public class GarageMapProjectable : MapProjectable
{
    /// <summary>The grey of an empty place's icon, on all four channels.</summary>
    public const float EMPTY_TINT = 0.75f;

    public UiSprite? emptyCarImage;
    [NotCloned] public Garage? garage;

    [NotCloned] private readonly List<GarageCarImage> slots = new();

    protected override void OnEnabled()
    {
        // The garage is looked up before the base call, so a projection applied while the base
        // enables already has it.
        garage = Get<Garage>();
        base.OnEnabled();
        Garage.onGarageUnlocked += OnGarageUnlocked;
        CarManagerV2.onCarPlacesToGarage += OnCarPlaced;
        foundation.GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Garage.onGarageUnlocked -= OnGarageUnlocked;
        CarManagerV2.onCarPlacesToGarage -= OnCarPlaced;
        foundation.GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;
    }

    /// <summary>
    /// The base version is not called, so sprites, colours and scale are all set here.
    /// </summary>
    protected override void OnApplyProjection(SceneObject mapObject)
    {
        var toggle = mapObject.Get<UiToggle>();
        if (toggle != null)
        {
            if (toggle.TintTarget is UiImage normal)
            {
                normal.Sprite = icon;
                normal.Color = color.Evaluate(0f);
            }
            if (toggle.Graphic is UiImage check)
            {
                check.Sprite = icon;
                check.Color = color.Evaluate(1f);
            }
            toggle.Interactable = garage != null && garage.Unlocked;
        }
        mapObject.Transform.LocalScale = new Vector3(markerScale);
        slots.Clear();
        slots.AddRange(mapObject.GetAllBelow<GarageCarImage>(includeInactive: true));
        var places = garage?.Places ?? [];
        for (var k = 0; k < slots.Count; k++)
        {
            var slot = slots[k];
            // Slots pair with places by index: with 6 slots and 4 places, slots 4 and 5 are
            // switched off, as is the slot of a null place.
            if (k >= places.Length || places[k] == null)
            {
                slot.SceneObject.SetLive(false);
                continue;
            }
            slot.SceneObject.SetLive(true);
            // A place that stores an id but has no catalogue entry also gives null here, and so is
            // drawn as empty.
            var car = places[k].Free ? null : places[k].CarState;
            if (slot.icon != null)
            {
                slot.icon.Sprite = car?.icon ?? emptyCarImage;
                slot.icon.Color = car != null ? Color.White : new Color(EMPTY_TINT, EMPTY_TINT, EMPTY_TINT, EMPTY_TINT);
            }
            slot.newIndicator?.SceneObject.SetLive(car is { IsNew: true });
        }
        slots.Clear();
        mapObject.GetBelow<UiText>(includeInactive: true)?.SceneObject.SetLive(false);
    }

    private void OnGarageUnlocked(Garage g) => Refresh();

    private void OnCarPlaced(vehicle.CarState car, GaragePlace place) => Refresh();

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit car)
    {
        if (inCar) Refresh();
    }
}
