/*
 * Exercises the preferences store against real files: exact round trips, saves that fail or die
 * half way, and recovery from damaged files. A save writes a temporary file, then puts it in place
 * of the main file and keeps the previous one as the backup. Tests look at the result through
 * Reopen, which builds a second store from disk and so sees only what was saved. BeforeCommit lets
 * a test step in just before the replacement, to break a save or to count saves. The fixed clock
 * makes the names of files set aside predictable.
 */
using System.Globalization;
using System.Text;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using Xunit;

namespace CityDrive.Platform.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// The instant of the fixed clock. The name of a file set aside ends in these ticks, so a test
    /// can work it out beforehand.
    /// </summary>
    private const long Ticks = 638000000000000000;

    private readonly TempFolder folder = new();
    private readonly FixedClock clock = new(Ticks);
    private readonly LogCapture logged = new();
    /// <summary>
    /// Taken before a test runs, since one test switches the current culture and Dispose has to put
    /// it back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        logged.Dispose();
        clock.Dispose();
        CultureInfo.CurrentCulture = culture;
        folder.Dispose();
    }

    private string MainFile => folder.File(PreferencesStore.FileName);

    /// <summary>
    /// Opens another store on the same folder. It shares no memory with the first one, so changes
    /// not yet saved do not show in it.
    /// </summary>
    private PreferencesStore Reopen() => PreferencesStore.Open(folder.Path);

    /// <summary>
    /// Each call makes one save. A second call on the same store therefore also moves the file of
    /// the first call to the backup, which the recovery tests rely on.
    /// </summary>
    private static PreferencesStore WithValue(PreferencesStore store, string key, int value)
    {
        store.SetInt(key, value);
        Assert.True(store.Save());
        return store;
    }

    [Fact]
    public void Values_survive_a_reopen_exactly_whatever_the_culture()
    {
        // A culture with a decimal comma must not leak into the file.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        var texts = new[] { "", "plain", "quote \" and \\ back", "ctl \u0001\n\r\t\b\f", "emoji \U0001F697 sep \u2028 é" };
        // The hard cases for text form: 0.1 and 1/3 have no exact binary value, -0 has a sign that
        // is easily lost, and NaN and infinity have no JSON number.
        var floats = new[] { 0.1f, 87.5f, -0f, float.Epsilon, float.MaxValue, 1f / 3f, float.NaN, float.NegativeInfinity };

        var store = Reopen();
        store.SetInt("int.min", int.MinValue);
        store.SetInt("int.max", int.MaxValue);
        for (var i = 0; i < texts.Length; i++) store.SetString("text." + i, texts[i]);
        for (var i = 0; i < floats.Length; i++) store.SetFloat("float." + i, floats[i]);
        store.SetString("key with \"quotes\" \U0001F600", "v");
        Assert.True(store.Save());

        var raw = File.ReadAllText(MainFile, Encoding.UTF8);
        // Under de-DE a plain ToString of 87.5 gives "87,5", so this pair of checks fails if a
        // number is written with the current culture.
        Assert.Contains("87.5", raw);
        Assert.DoesNotContain("87,5", raw);
        Assert.Contains("\U0001F697 sep \u2028", raw);

        var back = Reopen();
        Assert.Equal(int.MinValue, back.GetInt("int.min"));
        Assert.Equal(int.MaxValue, back.GetInt("int.max"));
        // The default differs from each text, the empty one included, so a key that was lost
        // cannot pass for a stored "".
        for (var i = 0; i < texts.Length; i++) Assert.Equal(texts[i], back.GetString("text." + i, "absent"));
        for (var i = 0; i < floats.Length; i++)
        {
            // Compared by bits, because -0 equals 0 as a number and a lost sign would go
            // unnoticed. The default of 42 is not among the values, so a missing key fails too.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("float." + i, 42f)));
        }
        Assert.Equal("v", back.GetString("key with \"quotes\" \U0001F600"));
        Assert.False(back.HasUnsavedChanges);
        Assert.DoesNotContain(logged, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_typed_get_of_a_key_holding_another_type_gives_the_default()
    {
        var store = Reopen();
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        // Not even int to float is converted: the key holds 7, yet the float read gives -1.
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("none", store.GetString("i", "none"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));

        // One value per key: a write of another type replaces it.
        store.SetString("i", "now text");
        Assert.Equal(-1, store.GetInt("i", -1));
        Assert.Equal("now text", store.GetString("i"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_remove_values_and_reach_the_file_at_the_next_save()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        Assert.True(store.Save());

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal("", store.GetString("c"));

        // Not saved yet: the file still holds all three.
        Assert.True(Reopen().HasKey("a"));

        // Deletions count as changes, so Flush writes a file here although no value was set since
        // the last save.
        Assert.True(store.Flush());
        var back = Reopen();
        Assert.False(back.HasKey("a"));
        Assert.False(back.HasKey("b"));
        Assert.False(back.HasKey("c"));
    }

    [Fact]
    public void Save_replaces_the_file_and_keeps_the_previous_one_as_backup()
    {
        var store = WithValue(Reopen(), "v", 1);
        // The first save has no earlier file to keep, so there is no backup yet.
        Assert.False(File.Exists(store.BackupPath));

        WithValue(store, "v", 2);
        Assert.Equal(2, Reopen().GetInt("v"));
        // The backup has the same format as the main file, so it can be opened as a store by its
        // path.
        Assert.Equal(1, new PreferencesStore(store.BackupPath).GetInt("v"));
        Assert.False(File.Exists(store.TemporaryPath));

        WithValue(store, "v", 3);
        // One generation is kept: after saving 1, 2 and 3 the main file holds 3, the backup holds
        // 2, and 1 is gone.
        Assert.Equal(2, new PreferencesStore(store.BackupPath).GetInt("v"));
    }

    [Fact]
    public void A_save_killed_before_its_rename_leaves_the_old_file_and_the_leftover_is_discarded()
    {
        var store = WithValue(Reopen(), "v", 1);
        // The bytes are taken before the broken save, to show below that the main file was not
        // touched at all.
        var committed = File.ReadAllBytes(MainFile);

        store.SetInt("v", 2);
        // The hook gets the open handle of the temporary file, which is written by then but has
        // not yet replaced the main file.
        store.BeforeCommit = handle =>
        {
            // Half the bytes reached the disk, then the process died.
            RandomAccess.SetLength(handle, RandomAccess.GetLength(handle) / 2);
            throw new SimulatedKill();
        };
        Assert.Throws<SimulatedKill>(() => store.Save());

        Assert.Equal(committed, File.ReadAllBytes(MainFile));
        // The leftover stays, as it would after a real kill, so that the next open has something
        // to deal with.
        Assert.True(File.Exists(store.TemporaryPath));

        var next = Reopen();
        Assert.Equal(1, next.GetInt("v"));
        Assert.False(File.Exists(store.TemporaryPath));
        // A leftover temporary file is deleted, not set aside as unreadable, because the main file
        // beside it is whole.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));

        // The store that found the leftover must still be able to save under the same temporary
        // name.
        next.SetInt("v", 3);
        Assert.True(next.Save());
        Assert.Equal(3, Reopen().GetInt("v"));
    }

    [Fact]
    public void A_half_written_temporary_file_does_not_disturb_the_store()
    {
        WithValue(Reopen(), "v", 1);
        // The leftover is made by hand here and is cut off inside the JSON; its text must never be
        // read as the store.
        File.WriteAllText(folder.File(PreferencesStore.FileName + PreferencesStore.TemporarySuffix), "{\"version\":1,\"values\":{\"v\":{\"ty");

        var store = Reopen();
        Assert.Equal(1, store.GetInt("v"));
        WithValue(store, "v", 2);
        Assert.Equal(2, Reopen().GetInt("v"));
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_file_and_the_changes_stay_pending()
    {
        var store = WithValue(Reopen(), "v", 1);
        store.SetInt("v", 2);
        // An IOException is a failure that Save handles itself: it returns false, logs the message
        // and removes the temporary file, so the caller sees no exception.
        store.BeforeCommit = _ => throw new IOException("disk full");

        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(store.TemporaryPath));
        Assert.Equal(1, Reopen().GetInt("v"));
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Text.Contains("disk full"));

        // With the cause gone, Flush tries again without a new write, because the failed save left
        // the change marked as unsaved.
        store.BeforeCommit = null;
        Assert.True(store.Flush());
        Assert.Equal(2, Reopen().GetInt("v"));
    }

    /// <summary>
    /// Each row holds a label for the failure message and the whole content of the main file. The
    /// rows go from broken JSON to sound JSON with a bad entry: 4294967296 is 2 to the power of 32
    /// and does not fit an int, and byte 0xC3 must be followed by a continuation byte, which 0x28
    /// is not.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty file", [] },
        { "not json", Encoding.UTF8.GetBytes("this is not json") },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"v\":{\"type\":\"int\",\"val") },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong value type", Encoding.UTF8.GetBytes("{\"values\":{\"v\":{\"type\":\"int\",\"value\":\"seven\"}}}") },
        { "unknown type", Encoding.UTF8.GetBytes("{\"values\":{\"v\":{\"type\":\"colour\",\"value\":1}}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"values\":{\"v\":{\"type\":\"int\",\"value\":4294967296}}}") },
        { "invalid utf-8", [.. Encoding.UTF8.GetBytes("{\"values\":{\"s\":{\"type\":\"string\",\"value\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}}")] },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_and_the_backup_is_used(string label, byte[] content)
    {
        // Two saves are needed, since the first one alone would leave no backup to recover from.
        var store = WithValue(Reopen(), "v", 1);
        WithValue(store, "v", 2); // the backup now holds 1
        File.WriteAllBytes(MainFile, content);

        var recovered = Reopen();

        Assert.Equal(1, recovered.GetInt("v"));
        var aside = MainFile + PreferencesStore.UnreadableSuffix + Ticks.ToString(CultureInfo.InvariantCulture);
        Assert.True(File.Exists(aside), label);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The bad file is moved, not copied, so there is no main file until the recovered store is
        // saved.
        Assert.False(File.Exists(MainFile));
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Text.Contains(aside));

        // Recovered values are pending, so the exit flush puts a good file back.
        Assert.True(recovered.HasUnsavedChanges);
        Assert.True(recovered.Flush());
        Assert.Equal(1, Reopen().GetInt("v"));
        // The save that brings the good file back must leave the copy set aside as it was.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_kept_and_the_store_starts_empty()
    {
        var store = WithValue(Reopen(), "v", 1);
        WithValue(store, "v", 2);
        File.WriteAllText(MainFile, "garbage");
        File.WriteAllText(store.BackupPath, "more garbage");

        var empty = Reopen();

        Assert.False(empty.HasKey("v"));
        var ticks = Ticks.ToString(CultureInfo.InvariantCulture);
        Assert.Equal("garbage", File.ReadAllText(MainFile + PreferencesStore.UnreadableSuffix + ticks));
        Assert.Equal("more garbage", File.ReadAllText(store.BackupPath + PreferencesStore.UnreadableSuffix + ticks));
        // One error for each of the two files, so the log tells that the backup failed as well.
        Assert.Equal(2, logged.Count(l => l.Level == LogLevel.Error));

        // Setting aside again at the same instant never overwrites an earlier copy.
        File.WriteAllText(MainFile, "garbage 2");
        // The clock has not moved, so the name with these ticks is already taken and the new copy
        // gets "-1" at its end.
        Reopen();
        Assert.Equal("garbage 2", File.ReadAllText(MainFile + PreferencesStore.UnreadableSuffix + ticks + "-1"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store()
    {
        var store = Reopen();
        Assert.False(store.HasKey("anything"));
        // Opening is not a change: nothing is pending and no file is made, so a plain start leaves
        // the folder as it was.
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(MainFile));
        Assert.Empty(logged);
    }

    [Fact]
    public void Keys_registered_to_save_on_write_reach_the_file_at_once()
    {
        var store = Reopen();
        store.SaveOnWrite("save.vx");

        store.SetInt("ordinary", 1);
        // A key that is not registered stays in memory until a save; it reaches the file below,
        // carried along by the registered key.
        Assert.False(File.Exists(MainFile));

        store.SetString("save.vx", "{}");
        var onDisk = Reopen();
        Assert.Equal("{}", onDisk.GetString("save.vx"));
        Assert.Equal(1, onDisk.GetInt("ordinary")); // the whole store goes with it
        Assert.False(store.HasUnsavedChanges);

        // Deleting a registered key counts as a write and is saved at once too.
        store.DeleteKey("save.vx");
        Assert.False(Reopen().HasKey("save.vx"));
    }

    [Fact]
    public void A_text_set_from_a_builder_is_written_like_a_string_and_an_equal_one_writes_nothing()
    {
        var store = Reopen();
        store.SaveOnWrite("save.vx");
        var writes = 0;
        // Called once in each save that gets as far as the commit, so the count equals the number
        // of files written.
        store.BeforeCommit = _ => writes++;
        var text = new StringBuilder("{\"q\":\"\U0001F697 \\\"\"}");

        store.SetText("save.vx", text);
        Assert.Equal(1, writes);
        var first = File.ReadAllBytes(MainFile);
        store.SetString("save.vx", text.ToString());
        Assert.Equal(2, writes);
        Assert.Equal(first, File.ReadAllBytes(MainFile)); // the same bytes as a string gives

        store.SetText("save.vx", text);
        Assert.Equal(3, writes); // it replaced a string: a change
        // A different builder with the same content: the store compares the characters, not the
        // object, and skips the save.
        store.SetText("save.vx", new StringBuilder(text.ToString()));
        Assert.Equal(3, writes);
        Assert.False(store.HasUnsavedChanges);

        // An equal text still takes the other pending changes to the file, as any write of the key does.
        store.SetInt("ordinary", 7);
        store.SetText("save.vx", text);
        Assert.Equal(4, writes);
        // The builder handed over before is changed in place. The store must still notice the
        // added space, so it cannot treat the same object as the same text.
        text.Append(' ');
        store.SetText("save.vx", text);
        Assert.Equal(5, writes);
        Assert.Equal(text.ToString(), store.GetString("save.vx"));
        Assert.Equal(text.ToString(), Reopen().GetString("save.vx"));
        Assert.Equal(7, Reopen().GetInt("ordinary"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = Reopen();
        // With nothing to write, Flush reports success and makes no file.
        Assert.True(store.Flush());
        Assert.False(File.Exists(MainFile));

        store.SetFloat("f", 1.25f);
        Assert.True(store.Flush());
        var written = File.GetLastWriteTimeUtc(MainFile);
        // The file's time is moved back one day, so that a needless second write would show by
        // bringing it back to now, however coarse the file system's clock is.
        File.SetLastWriteTimeUtc(MainFile, written.AddDays(-1));
        Assert.True(store.Flush());
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(MainFile));
    }

    /// <summary>
    /// Not an IOException, so Save does not treat it as a failed write: it passes through to the
    /// test and the temporary file is left behind.
    /// </summary>
    private sealed class SimulatedKill : Exception;
}
