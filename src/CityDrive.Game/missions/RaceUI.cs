using CityDrive.Game.@interface;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>The race's display: the mission panels plus lap, place, progress, lap timer and best lap.</summary>
public partial class RaceUI : OnlineMissionUI
{
    public MillisText timerText = new();
    public MillisText bestLapText = new();
    public UiText? lapText;
    public UiText? totalLapsText;
    public UiText? placeText;
    public UiText? totalPlacesText;
    public UiText? raceProgressText;
    public UiButton? restartButton;
    public UiImage? raceIconImage;
    public UiText? raceSubdescriptionText;
    public UiSprite? singlePlayerRaceIcon;
    public UiSprite? multiplayerRaceIcon;
    public TimedPopup? newRecordPopup;
    public TimedPopup? lastLapPopup;
    public bool loadLeaderboardScore = true;
    public GUIGroup? socialPreloader;
    public GUIGroup? socialUI;
    public GUIGroup? socialErrorUI;

    public BaseRaceV2? AttachedRace { get; protected set; }

    public virtual void OnUpdateBestTime(float bestTime)
    {
    }

    public void ShowNerRecordPopup()
    {
    }

    public void ShowLastLapPopup()
    {
    }
}
