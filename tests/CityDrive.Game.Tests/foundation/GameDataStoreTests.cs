/*
 * Checks the normal life of the GameData store: static maps filled from a JSON document by the
 * first load, changed by sets and deletes, and written back by Save, DeleteAll or a Load with a
 * source. Tests compare three views of the data, namely the static getters, the snapshots returned
 * by Load and Local, and the stored text. Order matters, because the first load replaces what was
 * set before it, while later loads leave the maps alone.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Game.Tests.foundation;

public sealed class GameDataStoreTests : SaveStoreTest
{
    private const string EmptyLists = "{\"integers\":[],\"floats\":[],\"strings\":[],\"longs\":[],";

    [Fact]
    public void Before_the_first_load_gets_give_defaults_and_the_load_fills_the_maps()
    {
        StoreDocument("{\"integers\":[{\"key\":\"player_in_car\",\"value\":1}],\"floats\":[],\"strings\":[],\"longs\":[],\"lastSave\":7,\"firstLaunch\":3}");

        // A get does not trigger the load, so the default comes back although the document holds
        // 1.
        Assert.Equal(0, GameData.GetInt("player_in_car", 0));
        // This looks at the stored document rather than the maps, so it is true before the load.
        Assert.True(GameData.HasLocalSave);

        var loaded = GameData.Load();

        Assert.Equal(1, GameData.GetInt("player_in_car", 0));
        Assert.Equal(1, loaded.FindInt("player_in_car", 0));
        Assert.Equal(7, GameData.Date);
        Assert.Equal(3, GameData.FirstLaunch);

        // A loaded store is not read again: its maps are the truth.
        GameData.SetInt("player_in_car", 0);
        GameData.Load();
        // The default is 1 here, so a 0 can come from the map alone and not from a missing key.
        Assert.Equal(0, GameData.GetInt("player_in_car", 1));
    }

    [Fact]
    public void A_value_set_before_the_first_Local_is_replaced_by_the_document()
    {
        StoreDocument("{\"integers\":[{\"key\":\"kept\",\"value\":5}],\"floats\":[],\"strings\":[],\"longs\":[],\"lastSave\":0,\"firstLaunch\":0}");
        GameData.SetInt("early", 9);
        GameData.SetInt("kept", 6);

        // Reading the property is what triggers the load; the returned snapshot is not needed.
        _ = GameData.Local;

        Assert.False(GameData.HasKey("early"));
        Assert.Equal(5, GameData.GetInt("kept", 0));
    }

    [Fact]
    public void Each_map_is_its_own_namespace()
    {
        GameData.Load();
        GameData.SetString("x", "a");
        GameData.SetInt("x", 1);
        GameData.SetLong("only_long", 12);

        Assert.Equal("a", GameData.GetString("x", null));
        Assert.Equal(1, GameData.GetInt("x", 0));
        Assert.Equal(0f, GameData.GetFloat("x", 0f));
        Assert.True(GameData.HasKey("only_long"));

        // One call removes the key from a single map. The int entry goes first and the string
        // stays, so a key held in two maps takes two calls to disappear.
        GameData.DeleteKey("x");
        Assert.Equal(-1, GameData.GetInt("x", -1));
        Assert.Equal("a", GameData.GetString("x", null));
        GameData.DeleteKey("x");
        Assert.False(GameData.HasKey("x"));
        GameData.DeleteKey("only_long");
        Assert.False(GameData.HasKey("only_long"));
    }

    [Fact]
    public void The_first_save_stamps_both_times_and_later_saves_only_the_last_one()
    {
        Assert.False(GameData.HasLocalSave);
        GameData.Save();
        Assert.Equal(NewYear2020, GameData.FirstLaunch);
        Assert.Equal(NewYear2020, GameData.Date);
        // The clock stands at NewYear2020 and no first launch is stored yet, so both fields
        // receive the same ticks.
        Assert.EndsWith("\"lastSave\":637134336000000000,\"firstLaunch\":637134336000000000}", StoredDocument);

        SystemClock.Advance(TimeSpan.FromHours(1));
        GameData.Save();

        var later = NewYear2020 + TimeSpan.FromHours(1).Ticks;
        Assert.Equal(NewYear2020, GameData.FirstLaunch);
        Assert.Equal(later, GameData.Date);
        var stored = GameData.FromJson(StoredDocument);
        Assert.Equal(later, stored.lastSave);
        Assert.Equal(NewYear2020, stored.firstLaunch);
        // The span is lastSave minus firstLaunch in ticks, here exactly the hour by which the
        // clock was advanced.
        Assert.Equal(TimeSpan.FromHours(1).Ticks, stored.TimeSinceSaveCreated);
    }

    [Fact]
    public void Save_on_a_store_never_loaded_loads_the_document_first()
    {
        // The other three lists are missing on purpose; the document must still load.
        StoreDocument("{\"integers\":[{\"key\":\"kept\",\"value\":5}],\"lastSave\":100,\"firstLaunch\":50}");
        GameData.Save();

        Assert.Equal(5, GameData.GetInt("kept", 0));
        // A first launch that is already set survives the save, while lastSave goes from 100 to
        // the clock's ticks. Without the load before the save, the stored 50 and the kept value
        // would both be lost.
        Assert.Equal(50, GameData.FirstLaunch);
        Assert.Equal(NewYear2020, GameData.Date);
    }

    [Fact]
    public void Load_of_a_source_writes_it_as_it_is_without_stamping()
    {
        GameData.Load();
        GameData.SetInt("local", 1);
        GameData.Save(); // stored lastSave is 2020-01-01

        // Its lastSave of 1000 is far older than the stamp just stored, so this shows that the
        // load replaces newer content without comparing times.
        var older = GameData.FromJson("{\"integers\":[{\"key\":\"cloud\",\"value\":2}],\"floats\":[],\"strings\":[],\"longs\":[],\"lastSave\":1000,\"firstLaunch\":10}");
        GameData.Load(older);

        Assert.Equal("{\"integers\":[{\"key\":\"cloud\",\"value\":2}],\"floats\":[],\"strings\":[],\"longs\":[],\"lastSave\":1000,\"firstLaunch\":10}", StoredDocument);
        Assert.Equal(1000, GameData.Date);
        Assert.Equal(10, GameData.FirstLaunch);
        Assert.False(GameData.HasKey("local"));
        Assert.Equal(2, GameData.GetInt("cloud", 0));

        // It is the loaded content on the next start too.
        Restart();
        // After the restart the value has to come from the stored document, which proves that the
        // load above also wrote it.
        Assert.Equal(2, GameData.Load().FindInt("cloud", 0));
    }

    [Fact]
    public void DeleteAll_keeps_the_first_launch_and_leaves_four_empty_lists()
    {
        GameData.Load();
        GameData.SetInt("i", 1);
        GameData.SetFloat("f", 1f);
        GameData.SetString("s", "s");
        GameData.SetLong("l", 1);
        GameData.Save();

        SystemClock.Advance(TimeSpan.FromDays(2));
        // No Save follows: DeleteAll writes the emptied document itself.
        GameData.DeleteAll();

        var now = NewYear2020 + TimeSpan.FromDays(2).Ticks;
        // lastSave moves on by the two days, while firstLaunch keeps the stamp of the first save.
        Assert.Equal(EmptyLists + "\"lastSave\":" + now + ",\"firstLaunch\":" + NewYear2020 + "}", StoredDocument);
        Assert.False(GameData.HasKey("i"));
        Assert.Equal(NewYear2020, GameData.FirstLaunch);
    }

    [Fact]
    public void Local_after_the_load_is_a_fresh_snapshot_of_the_maps()
    {
        GameData.Load();
        GameData.SetInt("a", 1);
        var first = GameData.Local;
        GameData.SetInt("a", 2);
        var second = GameData.Local;

        Assert.Equal(1, first.FindInt("a", 0));
        Assert.Equal(2, second.FindInt("a", 0));
        // Each snapshot has its own lists, so one that a caller holds does not change with later
        // sets.
        Assert.NotSame(first.integers, second.integers);
    }

    [Fact]
    public void Gets_and_sets_never_touch_the_preferences()
    {
        GameData.Load();
        GameData.SetInt("a", 1);
        GameData.SetString("b", "b");
        GameData.Set("c", new int[] { 1 });
        Assert.False(GameData.HasLocalSave);
        Assert.False(File.Exists(Path.Combine(Folder, "preferences.json")));
    }
}
