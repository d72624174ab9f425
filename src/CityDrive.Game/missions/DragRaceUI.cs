using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

/// <summary>The drag race's display: the gear stick and the grading of each upshift.</summary>
public class DragRaceUI : RaceUI
{
    public TimedPopup? perfectSwitchingPopup;
    public TimedPopup? goodSwitchingPopup;
    public TimedPopup? badSwitchingPopup;
    public GearBoxUI? gearBoxUI;

    /// <summary>The race car's controller, taken when the count begins.</summary>
    [NotCloned] public VehicleController? car;

    /// <summary>The engine-speed ratio of the last upshift.</summary>
    [NotCloned] public float engineRpmDot;

    [NotCloned] private bool listensToGearStick;

    public DragRaceMission? AttachedDragRace => AttachedRace as DragRaceMission;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (listensToGearStick) return;
        GearBoxUI.onGearSwitched += GearBoxUI_onGearSwitched;
        listensToGearStick = true;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopListening();
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    public void GearBoxUI_onGearSwitched(int direction)
    {
        switch (direction)
        {
            case -1:
                OnGearDown();
                break;
            case 1:
                OnGearUp();
                break;
        }
    }

    public void OnGearUp()
    {
        AttachedDragRace?.OnGearUp();
        // Read right after the request: the grade is of the revs the shift was made at.
        var c = car;
        if (c == null || c.IsDestroyed) return;
        GradeShift(c.maxEngineRpm > 0f ? c.engineRpm / c.maxEngineRpm : 0f);
    }

    public void OnGearDown() => AttachedDragRace?.OnGearDown();

    /// <summary>Keeps <paramref name="ratio"/> as the last upshift's and shows its grade's popup, when that popup is set.</summary>
    public void GradeShift(float ratio)
    {
        engineRpmDot = ratio;
        GradePopup(ratio)?.Show();
    }

    /// <summary>The popup of an upshift at <paramref name="ratio"/> of the maximum engine speed.</summary>
    public TimedPopup? GradePopup(float ratio)
    {
        if (ratio > DragRaceMission.GOOD_SWITCH_RPM_DOT && ratio <= DragRaceMission.PERFECT_SWITCH_RPM_DOT) return perfectSwitchingPopup;
        if (ratio > DragRaceMission.BAD_SWITCH_RPM_DOT && ratio <= DragRaceMission.GOOD_SWITCH_RPM_DOT) return goodSwitchingPopup;
        return badSwitchingPopup;
    }

    public override void OnStartCountDown()
    {
        base.OnStartCountDown();
        car = AttachedDragRace?.RacePlayerCar?.controller;
    }

    private void StopListening()
    {
        if (!listensToGearStick) return;
        GearBoxUI.onGearSwitched -= GearBoxUI_onGearSwitched;
        listensToGearStick = false;
    }
}
