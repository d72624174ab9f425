using CityDrive.Game.@interface;

namespace CityDrive.Game.missions;

/// <summary>The straight-line race: steering locked, gears shifted by hand, a one-time shift hint.</summary>
public class DragRaceMission : RaceMission
{
    public const float PERFECT_SWITCH_RPM_DOT = 0.925f;
    public const float GOOD_SWITCH_RPM_DOT = 0.875f;
    public const float BAD_SWITCH_RPM_DOT = 0.8f;

    public bool alwaysShowTutorial;
    public SimpleTutorialUI? tutorial;

    public void OnGearUp()
    {
    }

    public void OnGearDown()
    {
    }
}
