/*
 * Runs the game as a headless child process on one scene for five frames and judges it by the
 * preferences.json left on disk. Both tests plant a save with WriteSave before the run: one names
 * its folder with --data-dir and expects it to be saved again, the other names none and expects
 * the player's folder to stay as it was.
 */
using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>Starting a scene by name: the save store is there from its first frame, in the folder the start chose.</summary>
public class SceneStartTests
{
    /// <summary>
    /// The two times differ in role: lastSave must change when the game saves, firstLaunch must
    /// survive it.
    /// </summary>
    private const string SavedGame =
        "{\"integers\":[{\"key\":\"player_in_car\",\"value\":1}],\"floats\":[],\"strings\":[{\"key\":\"player_car\",\"value\":\"car_7\"}],\"longs\":[],\"lastSave\":637134336000000000,\"firstLaunch\":637000000000000000}";

    private static void WriteSave(string folder)
    {
        Directory.CreateDirectory(folder);
        var preferences = new Dictionary<string, object>
        {
            ["version"] = 1,
            ["values"] = new Dictionary<string, object> { ["save.vx"] = new Dictionary<string, object> { ["type"] = "string", ["value"] = SavedGame } },
        };
        // SavedGame goes in as a string value, so the file is JSON holding escaped JSON;
        // StoredDocument undoes only the outer layer and returns the inner text for substring
        // checks.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(preferences));
    }

    private static string StoredDocument(string folder)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        return document.RootElement.GetProperty("values").GetProperty("save.vx").GetProperty("value").GetString()!;
    }

    [Fact]
    public void A_test_scene_with_a_data_folder_plays_on_the_save_found_there_and_saves_it_at_close()
    {
        using var temp = new TempFolder();
        WriteSave(temp.File("data"));

        var result = GameProcess.Run(new[] { "--headless", "--frames", "5", "--scene", "first-light", "--data-dir", temp.File("data") });

        Assert.True(result.ExitCode == 0, result.All);
        var saved = StoredDocument(temp.File("data"));
        Assert.Contains("{\"key\":\"player_in_car\",\"value\":1}", saved);
        Assert.Contains("car_7", saved);
        Assert.Contains("\"firstLaunch\":637000000000000000", saved); // the same game, saved again at close
        // Without this check a run that never wrote would pass, since the planted file already
        // satisfies the three above.
        Assert.DoesNotContain("\"lastSave\":637134336000000000", saved);
    }

    [Fact]
    public void A_test_scene_without_a_data_folder_never_touches_the_players_save()
    {
        using var temp = new TempFolder();
        var player = temp.File("xdg/CityDrive");
        WriteSave(player);
        var before = File.ReadAllText(Path.Combine(player, "preferences.json"));

        var result = GameProcess.Run(new[] { "--headless", "--frames", "5", "--scene", "first-light" },
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.File("xdg") });

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Equal(before, File.ReadAllText(Path.Combine(player, "preferences.json")));
        // Comparing the text alone would miss a new file written beside the save.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(player).Select(Path.GetFileName));
    }
}
