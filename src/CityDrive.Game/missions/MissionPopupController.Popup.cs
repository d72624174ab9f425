using CityDrive.Game.@interface;

namespace CityDrive.Game.missions;

public partial class MissionPopupController
{
    /// <summary>A popup and the missions whose first completion shows it.</summary>
    public sealed class Popup
    {
        public TimedPopup? popup;
        public List<Mission> missions = new();
    }
}
