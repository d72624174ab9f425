using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;

namespace CityDrive.Game.missions;

/// <summary>The drag race's display: the gear stick and the grading of each upshift.</summary>
public class DragRaceUI : RaceUI
{
    public TimedPopup? perfectSwitchingPopup;
    public TimedPopup? goodSwitchingPopup;
    public TimedPopup? badSwitchingPopup;
    public GearBoxUI? gearBoxUI;
}
