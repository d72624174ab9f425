/*
 * Pins down the text that GameData writes for records, structs and arrays, and what it makes of
 * such texts when reading. Tests store a value, compare the raw string from GetString with the
 * expected JSON and mostly read it back through Get or GetArray; others plant a text with
 * SetString to try partial or broken input. The nested types supply the cases, such as
 * inheritance, enums, self-reference and an unsupported field.
 */
using CityDrive.Game.foundation;
using Xunit;

namespace CityDrive.Game.Tests.foundation;

public sealed class CompositeValueTests : SaveStoreTest
{
    public CompositeValueTests() => GameData.Load();

    public enum Paint
    {
        Matte = 1,
        Chrome = 7,
    }

    public class BaseRecord
    {
        /// <summary>
        /// Private, yet stored: fields count whatever their access, and as the first field of the
        /// base class it opens the text.
        /// </summary>
        private int secret = 3;
        public string label = "base";

        public int Secret => secret;

        public void SetSecret(int value) => secret = value;
    }

    public class TuneRecord : BaseRecord
    {
        public float height = 0.25f;
        public Paint paint = Paint.Chrome;
        public List<int> parts = [4, 5];
        public Slot? slot;
        public Slot[] slots = [];
        public bool fitted;
        public long stamp;

        /// <summary>
        /// Left out of the text, so a read yields the initializer's 99.
        /// </summary>
        [NonSerialized]
        public int notStored = 99;

        // Properties are no part of a record, auto-properties included.
        public int Level { get; set; } = 11;

        public int Doubled => (int)(height * 2);
    }

    public class Slot
    {
        public string? category;
        public int[] indices = [];
    }

    public struct Pair
    {
        public int X;
        public double Y;
    }

    public class Looping
    {
        public Looping? next;
    }

    /// <summary>
    /// A dictionary field has no JSON form here, so storing this type is refused.
    /// </summary>
    public class Unstorable
    {
        public Dictionary<string, int> map = new();
    }

    public class HasFloat
    {
        public float value;
    }

    [Fact]
    public void A_record_is_the_JSON_of_its_fields_base_class_first_in_declaration_order()
    {
        // Secret 8 instead of the initial 3 proves that the private base field survives the round
        // trip, whereas Level 5 must be lost and come back as 11. The stamp tries the lowest value
        // a long can hold.
        var record = new TuneRecord { slot = new Slot { category = "rims", indices = [2] }, stamp = long.MinValue, Level = 5 };
        record.SetSecret(8);

        GameData.Set("tune", record);

        Assert.Equal(
            "{\"secret\":8,\"label\":\"base\",\"height\":0.25,\"paint\":7,\"parts\":[4,5],\"slot\":{\"category\":\"rims\",\"indices\":[2]},"
            + "\"slots\":[],\"fitted\":false,\"stamp\":-9223372036854775808}",
            GameData.GetString("tune", null));

        var back = GameData.Get<TuneRecord?>("tune", null)!;
        Assert.Equal(8, back.Secret);
        Assert.Equal(Paint.Chrome, back.paint);
        Assert.Equal([4, 5], back.parts);
        Assert.Equal("rims", back.slot!.category);
        Assert.Equal([2], back.slot.indices);
        Assert.Equal(long.MinValue, back.stamp);
        Assert.Equal(99, back.notStored);
        Assert.Equal(11, back.Level); // not stored: the constructor's value
    }

    [Fact]
    public void Reading_fills_fields_by_name_and_keeps_the_rest()
    {
        // Names the text lacks keep the constructor's values, as paint and parts do; unknown names
        // are skipped with their nested content, and an explicit null does overwrite label.
        GameData.SetString("tune", "{\"height\":1.5,\"unknown\":{\"deep\":[1]},\"label\":null,\"secret\":4}");

        var back = GameData.Get<TuneRecord?>("tune", null)!;

        Assert.Equal(1.5f, back.height);
        Assert.Null(back.label);
        Assert.Equal(4, back.Secret);
        Assert.Equal(Paint.Chrome, back.paint);
        Assert.Equal([4, 5], back.parts);
    }

    [Fact]
    public void Structs_and_plain_values_round_trip()
    {
        GameData.Set("pair", new Pair { X = -3, Y = 0.1 });
        Assert.Equal("{\"X\":-3,\"Y\":0.1}", GameData.GetString("pair", null));
        Assert.Equal(new Pair { X = -3, Y = 0.1 }, GameData.Get("pair", default(Pair)));

        GameData.Set("count", 12);
        Assert.Equal(12, GameData.Get("count", 0));
    }

    /// <summary>
    /// The texts fail in different ways: no JSON at all, a string for a number, an object for a
    /// list, an array for a record, and null. In all five the very fallback instance comes back,
    /// not a partly filled record.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"height\":\"tall\"}")]
    [InlineData("{\"parts\":{}}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void A_value_that_does_not_parse_gives_the_default(string text)
    {
        var fallback = new TuneRecord();
        GameData.SetString("tune", text);
        Assert.Same(fallback, GameData.Get("tune", fallback));
        Assert.Same(fallback, GameData.Get("absent", fallback));
    }

    [Fact]
    public void Arrays_are_stored_in_their_wrapper_record()
    {
        GameData.SetArray("ints", new[] { 3, 7 });
        Assert.Equal("{\"array\":[3,7]}", GameData.GetString("ints", null));
        Assert.Equal([3, 7], GameData.GetArray<int>("ints", null)!);

        GameData.SetArray("slots", new[] { new Slot { category = "a" }, new Slot { category = "b", indices = [1] } });
        Assert.Equal("{\"array\":[{\"category\":\"a\",\"indices\":[]},{\"category\":\"b\",\"indices\":[1]}]}", GameData.GetString("slots", null));
        var slots = GameData.GetArray<Slot>("slots", null)!;
        Assert.Equal(["a", "b"], slots.Select(s => s.category));
    }

    [Fact]
    public void GetArray_gives_an_empty_array_for_an_empty_one_and_the_default_without_a_text()
    {
        var fallback = new[] { -1 };
        GameData.SetString("empty", "{\"array\":[]}");
        Assert.Empty(GameData.GetArray("empty", fallback));

        // An int entry holds no text, so GetArray treats it like a missing key.
        GameData.SetInt("number_only", 5);
        Assert.Same(fallback, GameData.GetArray("number_only", fallback));
        Assert.Same(fallback, GameData.GetArray("absent", fallback));

        GameData.SetString("broken", "{\"array\":[1,");
        Assert.Same(fallback, GameData.GetArray("broken", fallback));
        GameData.SetString("wrong", "{\"array\":[\"x\"]}");
        Assert.Same(fallback, GameData.GetArray("wrong", fallback));
        // A null array gives the default, unlike the empty one above.
        GameData.SetString("null", "{\"array\":null}");
        Assert.Same(fallback, GameData.GetArray("null", fallback));
    }

    [Fact]
    public void A_value_with_no_JSON_form_keeps_the_old_value_and_warns()
    {
        GameData.Set("r", new HasFloat { value = 1f });
        var before = GameData.GetString("r", null);

        var loop = new Looping();
        loop.next = loop;
        // Seven refused writes start here, with one warning each: NaN, infinity, the
        // self-reference, the dictionary, 5 passed as object, and two arrays with non-finite
        // numbers. The 5 fails because of its type argument; with int, a plain number is stored.
        GameData.Set("r", new HasFloat { value = float.NaN });
        GameData.Set("r", new HasFloat { value = float.PositiveInfinity });
        GameData.Set("r", loop);
        GameData.Set("r", new Unstorable());
        GameData.Set<object>("r", 5);
        GameData.SetArray("r", new[] { 1f, float.NegativeInfinity });
        GameData.SetArray("r", new[] { double.NaN });

        Assert.Equal(before, GameData.GetString("r", null));
        Assert.Equal(7, Count(Platform.Core.LogLevel.Warning));
    }

    [Fact]
    public void A_record_met_twice_but_not_inside_itself_is_no_loop()
    {
        // Loop detection has to consider the records still being written, not those already
        // finished, so a shared instance is written out twice in full.
        var shared = new Slot { category = "x" };
        GameData.SetArray("twice", new[] { shared, shared });
        Assert.Equal("{\"array\":[{\"category\":\"x\",\"indices\":[]},{\"category\":\"x\",\"indices\":[]}]}", GameData.GetString("twice", null));
    }
}
