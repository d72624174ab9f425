using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// Starts the drive tutorial the first time the player gets into a car (once the walk's is done), as
/// soon as the driving display has been up for a frame, so that its controls stand where they are drawn.
/// </summary>
public sealed class DriveTutorialStarter : Behaviour
{
    public TutorialBehaviour? tutorial;

    [NotCloned] private bool pending;
    [NotCloned] private int framesUp;

    protected override void OnEnabled() => GlobalEvents.onPlayerInCarStateChanged += OnInCar;

    protected override void OnDisabled() => GlobalEvents.onPlayerInCarStateChanged -= OnInCar;

    private void OnInCar(bool inCar, VehicleEnterExit car)
    {
        pending = inCar;
        framesUp = 0;
    }

    protected override void OnFrame()
    {
        if (!pending || tutorial == null) return;
        var display = GameController.Instance?.carCanvas;
        if (display == null || !display.SceneObject.IsLive)
        {
            framesUp = 0;
            return;
        }
        if (++framesUp < 2) return;
        pending = false;
        if (!tutorial.IsActive && tutorial.NeedToStart) tutorial.StartTutorial();
    }
}
