namespace CityDrive.Game.@interface;

public partial class UIPopup
{
    /// <summary>One configured message: the popup type it answers, its texts and whether they are text ids.</summary>
    [Serializable]
    public partial class PopupConfig
    {
        public Type type;
        public string title = "";
        public string message = "";
        public bool localized;
    }
}
