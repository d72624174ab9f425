/*
 * Compares the files written by a scripted session with stored fixtures and measures what a save
 * allocates. Play makes four saves under a fixed clock, changing keys in between, so both tests
 * start from the same history. The first test checks the bytes and then restarts and loads them;
 * the second adds many entries and measures further saves. Any change to number format, escaping
 * or record order shows up as a fixture mismatch.
 */
using System.Globalization;
using System.Text;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.foundation;

/// <summary>
/// The files a save leaves are the files earlier versions of the game wrote, byte for byte, and a save
/// in steady play allocates (next to) nothing.
/// </summary>
public sealed class SaveBytesTests : SaveStoreTest
{
    /// <summary>
    /// Read when the test object is created, before a test switches culture, so that Dispose can
    /// put it back for whatever runs next.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    private string PreferencesFile => Path.Combine(Folder, PreferencesStore.FileName);

    // A session of play in the order the maps see it: keys removed and added between saves, so that the
    // records' order after each save is part of what is compared.
    private static void Play(FixedClock clock)
    {
        GameData.Load();
        GameData.SetInt("player_money", 15250);
        GameData.SetInt("car_bought_3", 1);
        // The lowest int, whose positive counterpart does not fit in an int.
        GameData.SetInt("negative", -2147483648);
        GameData.SetFloat("speed_camera_7", 117.42857f);
        // The smallest positive float, the largest float and negative zero test the limits of the
        // number format.
        GameData.SetFloat("tiny", float.Epsilon);
        GameData.SetFloat("large", float.MaxValue);
        GameData.SetFloat("zero", -0f);
        // Mixes a character outside the basic plane, quotes, a backslash, an accent, control
        // characters and a line separator, so the escaping of each is part of the comparison.
        GameData.SetString("player_nickname", "Ace \U0001F697 \"q\" \\ \u00e9\n\t\u0001\u2028");
        GameData.SetString("motto", "Ace \U0001F697 \"q\" \\ \u00e9\n\t\u0001\u2028 </>&'+");
        GameData.SetArray("garage_colors", new[] { 3, 1, 4 });
        // Too large for a double to hold exactly: passed through one, it would come back ending in
        // 0 instead of 1.
        GameData.SetLong("pickup_2_picked_up", 638000000000000001L);
        Preferences.Current.SetInt("quality", 2);
        Preferences.Current.SetFloat("volume", 0.75f);
        // JSON has no number for NaN, so this value depends on the store's own way of writing it.
        Preferences.Current.SetFloat("broken", float.NaN);
        Preferences.Current.SetString("language", "fr");
        GameSaveManager.Save(false);

        clock.Advance(TimeSpan.FromSeconds(90));
        GameData.DeleteKey("car_bought_3");
        GameData.SetInt("car_bought_5", 1);
        GameData.SetString("player_nickname", null);
        GameData.SetInt("player_money", 14000);
        GameSaveManager.Save(false);

        clock.Advance(TimeSpan.FromMinutes(3));
        // Deleted, saved without, and set again before the last save, so the place a returning key
        // takes among the records is compared as well.
        GameData.DeleteKey("player_money");
        GameSaveManager.Save(false);

        clock.Advance(TimeSpan.FromSeconds(1));
        GameData.SetInt("player_money", 900);
        GameData.SetString("mission_1", "done");
        GameData.SetFloat("tiny", 0.1f);
        GameSaveManager.Save(false);
    }

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "foundation", "fixtures", name));

    /// <summary>
    /// Runs under German culture, whose decimal comma would turn 0.75 into 0,75 wherever a number
    /// were formatted with the current culture.
    /// </summary>
    [Fact]
    public void A_session_of_saves_leaves_exactly_the_files_of_earlier_versions_and_they_load()
    {
        // Captured from the version that built a snapshot and a string for each save.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        using var clock = new FixedClock(NewYear2020);
        Play(clock);

        // Comparing as text first gives a readable difference on failure. The byte comparison
        // after it also catches what decoding hides, such as a byte order mark.
        Assert.Equal(Encoding.UTF8.GetString(Fixture("session.preferences.json")), File.ReadAllText(PreferencesFile));
        Assert.Equal(Fixture("session.preferences.json"), File.ReadAllBytes(PreferencesFile));
        Assert.Equal(Fixture("session.preferences.json.bak"), File.ReadAllBytes(PreferencesFile + PreferencesStore.BackupSuffix));
        // The bytes kept from the last save and a fresh serialization must both equal the same
        // fixture.
        Assert.Equal(Fixture("session.cloud.json"), GameData.SavedBytes().ToArray());
        Assert.Equal(Fixture("session.cloud.json"), GameData.Serialize());

        // The next start reads them back as they were.
        Restart();
        GameData.Load();
        Assert.Equal(900, GameData.GetInt("player_money", 0));
        Assert.Equal("Ace \U0001F697 \"q\" \\ \u00e9\n\t\u0001\u2028 </>&'+", GameData.GetString("motto", null));
        Assert.Equal(new[] { 3, 1, 4 }, GameData.GetArray<int>("garage_colors", null));
        // Compared as bits because -0f == 0f is true, so a lost sign would pass an ordinary
        // comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(GameData.GetFloat("zero", 1f)));
        Assert.True(float.IsNaN(Preferences.Current.GetFloat("broken")));
        Assert.False(GameData.HasKey("car_bought_3"));
        Assert.Empty(Logged.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void After_the_first_save_a_save_in_play_allocates_next_to_nothing()
    {
        using var clock = new FixedClock(NewYear2020);
        Play(clock);
        // Adds four entries per round, 1200 in all, so that a save which copied the whole data
        // would far exceed the limit below.
        for (var i = 0; i < 300; i++)
        {
            GameData.SetInt("car_" + i, i);
            GameData.SetFloat("speed_camera_" + i, i * 1.5f);
            GameData.SetString("car_" + i + "_tuning", "{\"color\":" + i + "}");
            GameData.SetLong("pickup_" + i + "_picked_up", 638000000000000000L + i);
        }
        // This save meets the enlarged data for the first time and is left out of the measurement,
        // so growing buffers are not counted.
        GameSaveManager.Save(false);
        var size = new FileInfo(PreferencesFile).Length;

        for (var i = 0; i < 3; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            // Changes one value per round, so each measured save has something new to write.
            GameData.SetFloat("speed_camera_7", 120f + i);
            Logged.Clear();
            // Counts this thread's allocations alone, so work on other threads does not blur the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            GameSaveManager.Save(false);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated <= 512, $"save {i + 2} of a {size}-byte file allocated {allocated} bytes");
        }
        Assert.Empty(Logged.Errors);
        // The last round stored 120 + 2, so finding 122 shows that the cheap saves really wrote
        // the new value.
        Assert.Contains("\"value\":122}", Preferences.Current.GetString(GameData.FILE_NAME));
    }
}
