/*
 * Draws a garage's plain map marker and recolours it when a garage is unlocked. The garage is
 * found before the base enables, so a projection applied then can already read ownership.
 */
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>A garage's plain marker, coloured by ownership.</summary>
public class GarageSimpleMapProjectable : MapProjectable
{
    [NotCloned] public Garage? garage;

    protected override void OnEnabled()
    {
        garage = Get<Garage>();
        base.OnEnabled();
        Garage.onGarageUnlocked += OnGarageUnlocked;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Garage.onGarageUnlocked -= OnGarageUnlocked;
    }

    protected override void OnApplyProjection(SceneObject mapObject)
    {
        base.OnApplyProjection(mapObject);
        var image = mapObject.Get<UiImage>();
        // The gradient's two ends are the two states: 1 for owned, 0 for not owned or no garage.
        if (image != null) image.Color = color.Evaluate(garage != null && garage.Unlocked ? 1f : 0f);
    }

    private void OnGarageUnlocked(Garage g) => Refresh();
}
