using CityDrive.Platform.UI;

namespace CityDrive.Game.foundation;

public partial class GameSaveConflictUI
{
    /// <summary>The widgets of one side of the dialog.</summary>
    [Serializable]
    public sealed class UIConfig
    {
        public UiImage? icon;
        public UiText? carName;
        public UiText? money;
        public UiText? lastSave;
        public UiText? created;
        public UiButton? button;
    }
}
