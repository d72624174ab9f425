using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>The time trial's display: the popup of the time won at a waypoint.</summary>
public class TimeTrialRaceUI : RaceUI
{
    public TimedPopup? additionalTimePopup;
    public UiText? additionalTimeText;

    public TimeTrialRaceUI()
    {
        loadLeaderboardScore = true;
    }

    public void OnTimeAdded(float time)
    {
        additionalTimePopup?.Show();
        if (additionalTimeText != null) additionalTimeText.Text = string.Format(CultureInfo.InvariantCulture, "+ {0:0.0}", time);
    }
}
