using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>Highlights the thumbs each time its display comes up: when the scene first shows it, and after every getting out of a car.</summary>
public class InteractiveHighlightOnShow : Behaviour
{
    protected override void OnEnabled() => InteractiveCanvas.Instance?.HighlightInteractiveElements();
}
