/*
 * Pins HashedKey.Of to known results: the text for given names, the end of the scan at a null
 * character, and independence from the current culture. A change to the hash that moves any of
 * these values gives existing names different keys.
 */
using CityDrive.Game.foundation;
using Xunit;

namespace CityDrive.Game.Tests.foundation;

public sealed class HashedKeyTests
{
    /// <summary>
    /// These are exact results, so any altered step of the hash fails here. Case counts, as ab and
    /// Ab show, and a negative hash keeps its minus sign.
    /// </summary>
    [Theory]
    [InlineData("", "371857150")]
    [InlineData("canister_count", "-180093267")]
    [InlineData("total_crashed_objects", "1602963486")]
    [InlineData("a", "372029373")]
    [InlineData("ab", "1093630535")]
    [InlineData("Ab", "1093630567")]
    [InlineData("player_money", "929481820")]
    [InlineData("é", "372029253")]
    [InlineData("\U0001F600", "1126268081")] // two UTF-16 units, one per accumulator
    public void Names_give_fixed_key_texts(string name, string key)
    {
        Assert.Equal(key, HashedKey.Of(name));
    }

    [Theory]
    [InlineData("ab\0cd", "ab")]    // U+0000 at an even position ends the scan
    [InlineData("a\0b", "a")]       // and at an odd one
    [InlineData("\0canister", "")]
    [InlineData("canister_count\0tail", "canister_count")]
    public void The_scan_ends_at_U0000(string name, string sameAs)
    {
        Assert.Equal(HashedKey.Of(sameAs), HashedKey.Of(name));
    }

    [Fact]
    public void The_key_is_plain_invariant_decimal_text_whatever_the_culture()
    {
        // The current culture outlives the test on its thread, so the finally block puts it back
        // even when the assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture whose negative sign is not '-'.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal("-180093267", HashedKey.Of("canister_count"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
