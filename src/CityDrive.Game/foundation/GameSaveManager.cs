using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>The one entry point for saving the game: the document to the preferences, then to the cloud layer.</summary>
/// <remarks>Only saving is here so far; loading at launch and the reconciliation come with the launch.</remarks>
public class GameSaveManager : Behaviour
{
    /// <summary>Writes the save document, then hands it to the cloud layer; a failure is logged, never thrown.</summary>
    public static void Save(bool ignoreSavePeriod)
    {
        try
        {
            GameData.Save();
            SocialCloud.Save(GameData.Serialize(), ignoreSavePeriod);
        }
        catch (Exception e)
        {
            Log.Error("Saving error: {0}", e.Message);
        }
    }
}
