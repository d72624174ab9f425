using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>The door panel's "Try" button: opens or closes the shown car's front doors in the style on show.</summary>
public sealed class DoorPreview : Behaviour
{
    [NotCloned] private MainMenuTuningController? workshop;

    protected override void OnWake() => workshop = SceneObject.FindFirst<MainMenuTuningController>(includeInactive: true);

    public void Toggle()
    {
        var car = workshop?.car;
        if (car == null) return;
        foreach (var part in car.carParts)
            if (part.type is CarPartType.DOOR_FL or CarPartType.DOOR_FR && part.Get<InteractiveCarPart>() is { } door) door.Interact();
    }
}
