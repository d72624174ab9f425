using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

public partial class CarManagementV2UI
{
    /// <summary>One state element of the panel: its object and its text.</summary>
    public sealed class UIConfig
    {
        public SceneObject? ui;
        public UiText? text;
    }
}
