/*
 * Checks how GameData copes with bad content: text that does not parse, repeated or keyless
 * records, non-finite floats and ticks outside the calendar. A test plants a document or builds a
 * snapshot, loads it, and then looks at the static getters, the log and the text written back. The
 * store is static and a loaded store is not read again, so a simulated new start needs Restart
 * before Load.
 */
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Game.Tests.foundation;

public sealed class GameDataFaultTests : SaveStoreTest
{
    /// <summary>
    /// The suffix is the clock's ticks at the time of the load, so this path matches a copy made
    /// before the clock is advanced.
    /// </summary>
    private string CopyPath => Path.Combine(Folder, "save.vx.unreadable-" + NewYear2020.ToString(CultureInfo.InvariantCulture));

    [Fact]
    public void An_unreadable_document_is_copied_aside_once_before_the_store_starts_empty()
    {
        // Cut off inside the second list, so the text as a whole does not parse and even the
        // complete money record is not salvaged.
        const string broken = "{\"integers\":[{\"key\":\"money\",\"value\":12345}],\"floats\":[{\"key\":\"x\",\"val";
        StoreDocument(broken);

        GameData.Load();

        Assert.False(GameData.HasKey("money"));
        Assert.Equal(0, GameData.FirstLaunch);
        Assert.Equal(broken, File.ReadAllText(CopyPath));
        Assert.Equal(1, Count(LogLevel.Error));
        Assert.Contains(CopyPath, Logged.Single(l => l.Level == LogLevel.Error).Text);

        // The same document at the next start is not copied again.
        SystemClock.Advance(TimeSpan.FromMinutes(1));
        Restart();
        GameData.Load();
        // The clock has moved on a minute, so a second copy would carry another tick suffix and
        // show up here as a second file.
        Assert.Single(Directory.GetFiles(Folder, "save.vx.unreadable-*"));

        // The next save replaces the bad document; the copy stays.
        GameData.Save();
        Assert.NotEqual(broken, StoredDocument);
        Assert.Equal(broken, File.ReadAllText(CopyPath));
    }

    [Fact]
    public void An_empty_document_text_is_just_an_empty_store()
    {
        StoreDocument("");
        GameData.Load();
        Assert.Empty(Directory.GetFiles(Folder, "save.vx.unreadable-*"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void SetFloat_refuses_NaN_and_infinities()
    {
        GameData.Load();
        GameData.SetFloat("max_speed_reached", 120f);
        GameData.SetFloat("max_speed_reached", float.NaN);
        GameData.SetFloat("max_speed_reached", float.PositiveInfinity);
        GameData.SetFloat("max_speed_reached", float.NegativeInfinity);
        // This key has no earlier value, so a refusal that still created an entry would be caught
        // by HasKey below.
        GameData.SetFloat("fresh", float.NaN);

        Assert.Equal(120f, GameData.GetFloat("max_speed_reached", 0f));
        Assert.False(GameData.HasKey("fresh"));
        // One warning for each refused call: three on max_speed_reached and one on fresh.
        Assert.Equal(4, Count(LogLevel.Warning));
        GameData.Save();
        Assert.Equal(120f, GameData.FromJson(StoredDocument).FindFloat("max_speed_reached", 0f));
    }

    [Fact]
    public void Repeated_and_keyless_records_load_first_wins_with_one_warning()
    {
        // A null key and a missing key are both covered, since both must be dropped.
        StoreDocument("{\"integers\":[{\"key\":\"k\",\"value\":1},{\"key\":\"k\",\"value\":2},{\"key\":null,\"value\":3},{\"value\":4}],"
                      + "\"floats\":[{\"key\":\"f\",\"value\":1},{\"key\":\"f\",\"value\":2}],"
                      + "\"strings\":[{\"key\":\"s\",\"value\":\"one\"},{\"key\":\"s\",\"value\":\"two\"},{\"key\":null,\"value\":\"x\"}],"
                      + "\"longs\":[{\"key\":\"l\",\"value\":5},{\"key\":\"l\",\"value\":6}],\"lastSave\":1,\"firstLaunch\":1}");

        var loaded = GameData.Load();

        Assert.Equal(1, GameData.GetInt("k", 0));
        Assert.Equal(1f, GameData.GetFloat("f", 0f));
        Assert.Equal("one", GameData.GetString("s", null));
        Assert.Equal(5, GameData.GetLong("l", 0));
        Assert.Equal(loaded.FindInt("k", 0), GameData.GetInt("k", 0));
        // The warning is for the document, not for each record: four repeats and three keyless
        // records are dropped here, yet one line is logged.
        Assert.Single(Logged);
        Assert.Equal(LogLevel.Warning, Logged[0].Level);

        // Written back from the maps, the document is clean.
        GameData.Save();
        // The comparison stops before the two times, because the save has just stamped a new
        // lastSave.
        Assert.StartsWith("{\"integers\":[{\"key\":\"k\",\"value\":1}],\"floats\":[{\"key\":\"f\",\"value\":1}],\"strings\":[{\"key\":\"s\",\"value\":\"one\"}],\"longs\":[{\"key\":\"l\",\"value\":5}],", StoredDocument);
    }

    [Fact]
    public void Keyless_records_and_non_finite_floats_of_a_snapshot_never_reach_the_document()
    {
        var data = new GameData(null);
        // Adding to the lists directly goes round the check in SetFloat, so ToJson and Load have
        // to filter for themselves.
        data.integers.Add(new GameData.IntValue(null, 1));
        data.floats.Add(new GameData.FloatValue("nan", float.NaN));
        data.floats.Add(new GameData.FloatValue("ok", 2f));

        Assert.Equal("{\"integers\":[],\"floats\":[{\"key\":\"ok\",\"value\":2}],\"strings\":[],\"longs\":[],\"lastSave\":0,\"firstLaunch\":0}", GameData.ToJson(data));

        GameData.Load(data);
        Assert.False(GameData.HasKey("nan"));
        Assert.Equal(2f, GameData.GetFloat("ok", 0f));
    }

    [Theory]
    [InlineData(long.MaxValue, long.MinValue)]
    [InlineData(-1, -5)]
    [InlineData(long.MinValue, long.MaxValue)]
    public void Ticks_out_of_the_calendar_clamp_instead_of_throwing(long lastSave, long firstLaunch)
    {
        var data = GameData.FromJson("{\"lastSave\":" + lastSave + ",\"firstLaunch\":" + firstLaunch + "}");

        // The raw field keeps the stored number; the clamping happens in the date properties.
        Assert.Equal(lastSave, data.lastSave);
        Assert.Equal(lastSave <= 0 ? DateTime.MinValue : DateTime.MaxValue, data.LastSavedDate);
        Assert.Equal(firstLaunch <= 0 ? DateTime.MinValue : DateTime.MaxValue, data.FirstLaunchDate);
        var span = data.TimeSinceSaveCreated;
        // Decimal avoids the overflow of long.MaxValue minus long.MinValue. For -1 and -5 the
        // expected sign is +1 although both dates clamp to MinValue, so the span cannot be taken
        // from the clamped dates.
        Assert.Equal(Math.Sign((decimal)lastSave - firstLaunch), Math.Sign(span));
    }

    [Fact]
    public void Dates_are_the_stored_ticks_without_time_zone_conversion()
    {
        var data = GameData.FromJson("{\"lastSave\":" + NewYear2020 + ",\"firstLaunch\":" + NewYear2020 + "}");
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0), data.LastSavedDate);
        Assert.Equal(NewYear2020, data.FirstLaunchDate.Ticks);
        Assert.Equal(0, data.TimeSinceSaveCreated);
    }
}
