namespace CityDrive.Game.foundation;

public static partial class SocialCloud
{
    /// <summary>The states of the cloud layer that the save status display shows.</summary>
    public enum State
    {
        NONE = 0,
        LOADING = 1,
        LOADED = 2,
        LOADING_ERROR = 3,
        SAVING = 4,
        SAVED = 5,
        SAVING_ERROR = 6,
    }
}
