using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

public partial class ServiceButton
{
    /// <summary>One badge of an option button: its rectangle and its text.</summary>
    [Serializable]
    public class PriceConfig
    {
        public UiRect? ui;
        public UiText? text;

        public void SetVisible(bool visible) => ui?.SceneObject.SetLive(visible);
    }
}
