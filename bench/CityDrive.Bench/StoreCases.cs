/*
 * Measures saving a well-filled save store along three paths: GameData.Save, the JSON text alone,
 * and GameSaveManager.Save. Each set-up runs Fill first and returns only the call to be repeated,
 * so filling is not part of that action. The set-ups share the static GameData store, which Fill
 * resets and loads again.
 */
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Platform.Storage;

namespace CityDrive.Bench;

/// <summary>Cases for the save store: writing the whole document to the preferences file.</summary>
internal static class StoreCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("save: 2,000-key document (json + atomic file write)", "save", SetupSave, 50, 5);
        yield return new BenchCase("save: 2,000-key document to text only", "document", SetupDocument, 200, 20);
        yield return new BenchCase("save: the game's save of it (file and cloud hand-off)", "save", SetupGameSave, 50, 5);
    }

    private static Action SetupSave()
    {
        Fill();
        return GameData.Save;
    }

    private static Action SetupGameSave()
    {
        Fill();
        return () => GameSaveManager.Save(false);
    }

    private static Action SetupDocument()
    {
        Fill();
        return () => GameData.ToJson(GameData.Local);
    }

    private static void Fill()
    {
        // The process id keeps benches running side by side out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        // Four keys a pass, each with the index in its name: 500 × 4 = 2,000, as int, float,
        // string and long.
        for (var i = 0; i < 500; i++)
        {
            GameData.SetInt(HashedKey.Of("car_" + i), i);
            GameData.SetFloat("speed_camera_" + i, i * 1.5f);
            GameData.SetString("car_" + i + "_tuning", "{\"color\":" + i + ",\"rims\":\"sport\"}");
            GameData.SetLong("pickup_" + i + "_picked_up", 638000000000000000L + i);
        }
    }
}
