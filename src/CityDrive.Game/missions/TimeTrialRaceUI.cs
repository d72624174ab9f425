using CityDrive.Game.@interface;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>The time trial's display: the popup of the time won at a waypoint.</summary>
public class TimeTrialRaceUI : RaceUI
{
    public TimedPopup? additionalTimePopup;
    public UiText? additionalTimeText;

    public void OnTimeAdded(float time)
    {
    }
}
