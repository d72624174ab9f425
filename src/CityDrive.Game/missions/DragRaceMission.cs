/*
 * Runs a race in which the cars cannot turn and the player shifts gears by hand. A mission reset
 * decides whether the shift hint is still due, the start and end switch the touch controls'
 * layout, and the car creation hooks lock rotation and steering. During the run, timer updates
 * open the hint once the revs are high enough, and the first upshift closes it. Gear requests
 * arrive through DragRaceUI, which listens to the gear stick and grades upshifts by the ratios
 * declared here.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>The straight-line race: steering locked, gears shifted by hand, a one-time shift hint.</summary>
public class DragRaceMission : RaceMission
{
    /// <summary>
    /// Each ratio is the inclusive top of a band of engineRpm / maxEngineRpm in
    /// DragRaceUI.GradePopup: above 0.875 up to 0.925 is perfect, above 0.8 up to 0.875 good, the
    /// rest bad, so 0.95 grades like 0.7.
    /// </summary>
    public const float PERFECT_SWITCH_RPM_DOT = 0.925f;
    public const float GOOD_SWITCH_RPM_DOT = 0.875f;
    public const float BAD_SWITCH_RPM_DOT = 0.8f;

    public bool alwaysShowTutorial;
    public SimpleTutorialUI? tutorial;

    /// <summary>The hint need not be shown in this race.</summary>
    [NotCloned] public bool tutorialViewed;

    [NotCloned] private GearBoxUI.GearBoxDelegate? gearSwitchedHandler;

    private GearBoxUI.GearBoxDelegate GearSwitchedHandler => gearSwitchedHandler ??= GearBoxUI_onGearSwitched;

    protected override void OnWake()
    {
        base.OnWake();
        tutorial ??= ui?.SceneObject.GetBelow<SimpleTutorialUI>(includeInactive: true);
        tutorial?.SceneObject.SetLive(false);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // The event is static: a handler left on it would still be called after this mission is
        // disabled.
        GearBoxUI.onGearSwitched -= GearSwitchedHandler;
    }

    protected override void OnMissionReset()
    {
        var viewed = tutorial != null && tutorial.IsViewed;
        // A viewed hint comes back only when alwaysShowTutorial is set in a development build.
        tutorialViewed = viewed && !(alwaysShowTutorial && AppInfo.IsDevelopmentBuild);
    }

    protected override void OnMissionStart()
    {
        base.OnMissionStart();
        SetDragLayout(true);
    }

    protected override void OnMissionEnd(MissionResult result)
    {
        base.OnMissionEnd(result);
        SetDragLayout(false);
    }

    protected override CarManagerV2.Car? OnCreatePlayerCar()
    {
        var car = base.OnCreatePlayerCar();
        if (car == null) return null;
        if (car.rigidbody != null) car.rigidbody.LockRotation = true;
        if (car.controller != null)
        {
            car.controller.steeringLocked = true;
            car.controller.automaticGear = false;
        }
        return car;
    }

    protected override CarManagerV2.Car? OnCreateOpponent(int index)
    {
        var car = base.OnCreateOpponent(index);
        if (car == null) return null;
        if (car.rigidbody != null) car.rigidbody.LockRotation = true;
        if (gameMode == GameMode.SINGLEPLAYER && car.aiController != null) car.aiController.LockSteering = true;
        return car;
    }

    protected override void OnTimerUpdate(float time)
    {
        base.OnTimerUpdate(time);
        if (tutorialViewed) return;
        var controller = RacePlayerCar?.controller;
        if (controller == null || !(controller.maxEngineRpm > 0f)) return;
        // With a maximum of 8000 rpm the hint opens above 7000, where the perfect band begins.
        if (!(controller.engineRpm / controller.maxEngineRpm > GOOD_SWITCH_RPM_DOT)) return;
        tutorial?.ForceShow();
        tutorialViewed = true;
        GearStick?.SceneObject.SetLive(false);
        // Removing before adding keeps a single subscription if an earlier run ended with the hint
        // still open.
        GearBoxUI.onGearSwitched -= GearSwitchedHandler;
        GearBoxUI.onGearSwitched += GearSwitchedHandler;
    }

    /// <summary>The gear stick's answer while the hint is open: the first upshift closes it.</summary>
    public void GearBoxUI_onGearSwitched(int direction)
    {
        // A downshift leaves the hint open and the subscription in place.
        if (direction != 1) return;
        GearStick?.SceneObject.SetLive(true);
        if (tutorial != null)
        {
            tutorial.MarkViewed();
            tutorial.Hide();
        }
        GearBoxUI.onGearSwitched -= GearSwitchedHandler;
    }

    public void OnGearUp()
    {
        var controller = RacePlayerCar?.controller;
        controller?.ChangeGear(controller.currentGear + 1);
    }

    public void OnGearDown()
    {
        // The hint teaches the upshift: a downshift meanwhile is ignored.
        if (tutorial != null && tutorial.SceneObject.IsLive) return;
        var controller = RacePlayerCar?.controller;
        controller?.ChangeGear(controller.currentGear - 1);
    }

    /// <summary>
    /// Null unless the attached UI is a DragRaceUI; callers then skip showing or hiding the stick.
    /// </summary>
    private GearBoxUI? GearStick => (ui as DragRaceUI)?.gearBoxUI;

    // The touch controls lose the steering for the drag race and get it back after.
    private void SetDragLayout(bool drag)
    {
        var buttons = gameController?.carCanvas?.mobileButtons;
        if (buttons == null || buttons.IsDestroyed) return;
        buttons.DragMode = drag;
        buttons.RefreshControllersUI();
    }
}
