using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

public partial class LegendController
{
    /// <summary>One legend entry and the missions that decide whether it shows.</summary>
    public sealed class MissionLegendIcon
    {
        public SceneObject? icon;
        public bool disableWhenCompleted = true;
        public List<Mission?> missions = new();
    }
}
