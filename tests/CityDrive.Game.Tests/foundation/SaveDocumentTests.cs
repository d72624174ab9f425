/*
 * Pins down the text form of a save document: the exact JSON that is written, what the reader
 * accepts and what it turns into an empty snapshot. Most tests fill the live store after
 * GameData.Load, save or serialize it, and compare the text or read it back. Others hand JSON to
 * FromJson or FromBytes, which return a separate snapshot and leave the log empty even for
 * garbage. The fixed clock of the base class makes the stored times predictable.
 */
using System.Globalization;
using System.Text;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using Xunit;

namespace CityDrive.Game.Tests.foundation;

public sealed class SaveDocumentTests : SaveStoreTest
{
    /// <summary>
    /// Taken before a test changes the culture, so that Dispose can put it back and later tests on
    /// the same thread do not inherit it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    [Fact]
    public void Save_writes_the_six_members_compactly_in_order()
    {
        // German writes 87,5 with a comma. The document must keep the point whatever the culture,
        // or it would be invalid JSON.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        GameData.Load();
        GameData.SetInt("player_in_car", 1);
        GameData.SetFloat("max_speed_reached", 87.5f);
        GameData.SetString("player_nickname", "Player");

        GameData.Save();

        // Both times are the ticks of the fixed clock, midnight on 1 January 2020: with no earlier
        // document, the first launch is the moment of this run. The empty longs list is still
        // written.
        const string expected =
            "{\"integers\":[{\"key\":\"player_in_car\",\"value\":1}],\"floats\":[{\"key\":\"max_speed_reached\",\"value\":87.5}],"
            + "\"strings\":[{\"key\":\"player_nickname\",\"value\":\"Player\"}],\"longs\":[],"
            + "\"lastSave\":637134336000000000,\"firstLaunch\":637134336000000000}";
        Assert.Equal(expected, StoredDocument);
        Assert.Equal(expected, GameData.ToJson(GameData.Local));
        Assert.Equal(expected, GameData.Local.ToString());
        Assert.Equal(expected.Length, GameData.SaveFileLength);
        Assert.Equal(Encoding.UTF8.GetBytes(expected), GameData.Serialize());
    }

    [Fact]
    public void The_document_reaches_the_preferences_file_with_each_save()
    {
        GameData.Load();
        GameData.SetLong("first_bonus", 42);
        GameData.Save();

        // Read the file afresh, as the next start of the game would.
        var onDisk = PreferencesStore.Open(Folder).GetString(GameData.FILE_NAME);
        // Comparing with a store opened anew from the folder proves that Save reached the disk and
        // not just the store in memory.
        Assert.Equal(StoredDocument, onDisk);
        Assert.Contains("\"longs\":[{\"key\":\"first_bonus\",\"value\":42}]", onDisk);
    }

    [Fact]
    public void Texts_keep_every_character_raw_except_what_JSON_must_escape()
    {
        // Mixes a surrogate pair, the two Unicode line separators, a no-break space and HTML
        // characters, which JSON encoders often escape although the format does not ask for it.
        const string nickname = "Ace \U0001F697\u2028\u2029 \"q\" \\ é\u00a0<>&'+";
        GameData.Load();
        GameState.Nickname = nickname;
        GameData.SetString("control", "a\nb\rc\td\be\ff\u0001g\u001fh\u0000i\u007f");
        GameData.SetString("key \"with\" \U0001F600", "v");

        GameData.Save();
        var document = StoredDocument!;

        Assert.Contains("{\"key\":\"player_nickname\",\"value\":\"Ace \U0001F697\u2028\u2029 \\\"q\\\" \\\\ é\u00a0<>&'+\"}", document);
        // Control characters below 0x20 take a short escape where JSON has one and otherwise four
        // hex digits with capitals, as in 001F. The character 7F is above that range and stays
        // raw.
        Assert.Contains("\"value\":\"a\\nb\\rc\\td\\be\\ff\\u0001g\\u001Fh\\u0000i\u007f\"", document);
        Assert.Contains("{\"key\":\"key \\\"with\\\" \U0001F600\",\"value\":\"v\"}", document);

        Restart();
        GameData.Load();
        Assert.Equal(nickname, GameState.Nickname);
        Assert.Equal("a\nb\rc\td\be\ff\u0001g\u001fh\u0000i\u007f", GameData.GetString("control", null));
        Assert.Equal("v", GameData.GetString("key \"with\" \U0001F600", null));
        // Writing the reloaded values again gives the identical text, so a load and save cycle
        // does not alter a document.
        Assert.Equal(document, GameData.ToJson(GameData.Local));
    }

    [Fact]
    public void Floats_take_their_shortest_text_and_read_back_bit_for_bit()
    {
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        // Covers the extremes and the awkward cases: a third has no exact form, negative zero
        // equals zero in a plain comparison, and 16777217 does not fit a float and is already
        // 16777216 here.
        var values = new[] { 87.5f, 0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1e20f, 16777217f, -123.456f };
        GameData.Load();
        for (var i = 0; i < values.Length; i++) GameData.SetFloat("f" + i, values[i]);

        var document = GameData.ToJson(GameData.Local);
        Assert.Contains("\"value\":0.1}", document);
        Assert.Contains("\"value\":87.5}", document);
        // French also uses a decimal comma, so 87.5 written with the current culture would leave
        // ",5" in the text.
        Assert.DoesNotContain(",5", document);

        var back = GameData.FromJson(document);
        for (var i = 0; i < values.Length; i++)
        {
            // Comparing bits tells -0 from 0, which == does not. The NaN default makes a lost key
            // fail, as none of the values is NaN.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(back.FindFloat("f" + i, float.NaN)));
        }
    }

    [Fact]
    public void Reading_accepts_any_valid_JSON_spelling_of_a_document()
    {
        // Escapes of every kind, another member order, "value" before "key", spaces and unknown members.
        const string json = """
            {
              "firstLaunch": 5, "unknown": {"x": [1, 2]},
              "strings": [ {"value": "caf\u00e9 \ud83d\ude97 \/ \"", "key": "n\u0061me"} ],
              "integers": [ {"key": "i", "value": -7, "extra": true} ],
              "lastSave": 9
            }
            """;

        var data = GameData.FromJson(json);

        // The key was spelled with an escaped letter and is still found as "name", so escapes are
        // decoded in keys as well as in values.
        Assert.Equal("café \U0001F697 / \"", data.FindString("name", null));
        Assert.Equal(-7, data.FindInt("i", 0));
        Assert.Equal(9, data.lastSave);
        Assert.Equal(5, data.firstLaunch);
        // Lists that are missing read as empty.
        Assert.Empty(data.floats);
        Assert.Empty(data.longs);
    }

    [Fact]
    public void Missing_times_read_as_zero()
    {
        var data = GameData.FromJson("{\"integers\":[],\"floats\":[],\"strings\":[],\"longs\":[]}");
        Assert.Equal(0, data.lastSave);
        Assert.Equal(0, data.firstLaunch);
        // An empty object is a valid document, and writing it out again adds all six members with
        // empty lists and zero times.
        Assert.Equal("{\"integers\":[],\"floats\":[],\"strings\":[],\"longs\":[],\"lastSave\":0,\"firstLaunch\":0}", GameData.ToJson(GameData.FromJson("{}")));
    }

    /// <summary>
    /// Besides broken or cut-off text, this lists valid JSON of the wrong shape. 2147483648 is one
    /// more than an int can hold, 1e39 is above the largest float of about 3.4e38, and 1.5 is no
    /// integer. One bad record is enough to reject the whole document.
    /// </summary>
    public static TheoryData<string> NotDocuments => new()
    {
        "",
        "not json",
        "[]",
        "null",
        "{\"integers\":[{\"key\":\"a\",\"value\":",
        "{\"integers\":{}}",
        "{\"integers\":[{\"key\":\"a\",\"value\":1.5}]}",
        "{\"integers\":[{\"key\":\"a\",\"value\":2147483648}]}",
        "{\"floats\":[{\"key\":\"a\",\"value\":1e39}]}",
        "{\"strings\":[{\"key\":\"a\",\"value\":3}]}",
        "{\"strings\":[{\"key\":7,\"value\":\"x\"}]}",
        "{\"lastSave\":\"yesterday\"}",
        "{\"integers\":[1]}",
    };

    [Theory]
    [MemberData(nameof(NotDocuments))]
    public void Text_that_is_no_document_gives_the_empty_snapshot_silently(string json)
    {
        var data = GameData.FromJson(json);

        Assert.Empty(data.integers);
        Assert.Empty(data.floats);
        Assert.Empty(data.strings);
        Assert.Empty(data.longs);
        Assert.Equal(0, data.lastSave);
        Assert.Equal(0, data.firstLaunch);
        Assert.Empty(Logged);
        // FromJson sets no copy of the bad text aside, so reading a foreign or damaged document
        // leaves the data folder as it was.
        Assert.Empty(Directory.GetFiles(Folder, GameData.UnreadableCopyPrefix + "*"));
    }

    [Fact]
    public void FromBytes_decodes_UTF8_and_zero_bytes_give_the_empty_snapshot()
    {
        // Zero bytes are treated as no document and not as an error.
        var empty = GameData.FromBytes([]);
        Assert.Empty(empty.integers);
        Assert.Equal(0, empty.lastSave);
        Assert.Equal(0, empty.firstLaunch);
        Assert.Empty(GameData.FromBytes(Encoding.UTF8.GetBytes("\u0001garbage")).strings);

        GameData.Load();
        GameState.Nickname = "Zoë \U0001F697";
        GameData.Save();
        var payload = GameData.Serialize();
        var back = GameData.FromBytes(payload);
        Assert.Equal("Zoë \U0001F697", back.FindString("player_nickname", null));
        // Save stamped the time of the fixed clock, and it survives the way through bytes.
        Assert.Equal(NewYear2020, back.lastSave);
        Assert.Empty(Logged);
    }

    [Fact]
    public void SaveFileLength_counts_UTF16_units()
    {
        GameData.Load();
        GameState.Nickname = "\U0001F697"; // one character, two units
        var json = GameData.ToJson(GameData.Local);
        Assert.Equal(json.Length, GameData.SaveFileLength);
        Assert.Equal(Encoding.UTF8.GetByteCount(json), GameData.Serialize().Length);
        // The car takes two UTF-16 units but four bytes, and everything else in the text is ASCII,
        // hence a difference of exactly 2.
        Assert.Equal(json.Length + 2, Encoding.UTF8.GetByteCount(json)); // 4 bytes in UTF-8
    }

    [Fact]
    public void Snapshot_reads_take_the_first_record_of_a_key()
    {
        var data = GameData.FromJson(
            "{\"integers\":[{\"key\":\"k\",\"value\":1},{\"key\":\"k\",\"value\":2}],\"floats\":[{\"key\":\"k\",\"value\":1.5}],"
            + "\"strings\":[{\"key\":\"k\",\"value\":\"first\"},{\"key\":\"k\",\"value\":\"second\"}],\"longs\":[{\"key\":\"k\",\"value\":8}]}");

        Assert.Equal(1, data.FindInt("k", -1));
        Assert.Equal(1.5f, data.FindFloat("k", -1f));
        Assert.Equal("first", data.FindString("k", null));
        Assert.Equal(8, data.FindLong("k", -1));
        // Keys are case-sensitive: "K" does not find the records under "k" and gives the default.
        Assert.Equal(-1, data.FindInt("K", -1));
        Assert.Equal("d", data.FindString("absent", "d"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_copy_shares_the_lists_of_its_source()
    {
        var source = GameData.FromJson("{\"integers\":[{\"key\":\"a\",\"value\":1}],\"lastSave\":3,\"firstLaunch\":2}");
        var copy = new GameData(source);
        // The lists are the same objects, so a record added through the copy also appears in the
        // source. The two times are plain values and independent.
        Assert.Same(source.integers, copy.integers);
        Assert.Same(source.longs, copy.longs);
        Assert.Equal(3, copy.lastSave);
        Assert.Equal(2, copy.firstLaunch);

        // A null source gives a document with empty lists and zero times, ready to be filled.
        var empty = new GameData(null);
        Assert.Empty(empty.integers);
        Assert.Equal(0, empty.firstLaunch);
    }
}
