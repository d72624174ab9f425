using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

public partial class TutorialController
{
    /// <summary>One step: its panel and the button that leads on (shown above the overlay).</summary>
    public sealed class Stage
    {
        public UiRect? nextStageButton;
        public UiRect? stageUI;
    }
}
