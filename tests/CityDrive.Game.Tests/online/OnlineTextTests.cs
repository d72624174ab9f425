/*
 * Checks the pure text and timing rules applied to what players type, with no scene or client. One
 * table of inputs runs through both cleaners, and the rate limiter is fed explicit times instead
 * of a clock.
 */
using CityDrive.Game.missions;
using CityDrive.Game.online;

namespace CityDrive.Game.Tests.online;

/// <summary>What peers type, as it may be shown: the chat's cleaning and cut, the nickname's, and the flood limit.</summary>
public sealed class OnlineTextTests
{
    /// <summary>
    /// The last two rows fix the order of steps for nicknames. Thirty leading spaces go before the
    /// cut, or nothing of the name would be left. A cut at 24 that ends on a space is trimmed
    /// again, leaving 23.
    /// </summary>
    public static TheoryData<string?, string, string> Cases => new()
    {
        // input, as a message, as a nickname
        { null, "", "" },
        { "", "", "" },
        { "  hi  ", "  hi  ", "hi" },
        { "line\nbreak\r\ttab\u0000", "line break  tab ", "linebreaktab" },
        { "para\u2028graph", "para graph", "paragraph" },
        { "<b>bold</b> [c=red]x", "<b>bold</b> [c=red]x", "<b>bold</b> [c=red]x" },
        { new string('m', 250), new string('m', 200), new string('m', 24) },
        { new string(' ', 30) + "name", new string(' ', 30) + "name", "name" },
        { new string('n', 23) + " tail", new string('n', 23) + " tail", new string('n', 23) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Messages_become_one_line_of_at_most_200_and_nicknames_are_trimmed_stripped_and_cut_to_24(string? input, string message, string nickname)
    {
        Assert.Equal(message, OnlineText.CleanMessage(input));
        Assert.Equal(nickname, OnlineText.CleanNickname(input));
    }

    [Fact]
    public void A_cut_never_splits_a_character_made_of_two_halves()
    {
        var emoji = "\U0001F697";
        // The emoji takes two chars. After 199 letters a cut at 200 would fall between them, so
        // both go; after 198 it just fits and only the b is lost.
        var message = new string('a', 199) + emoji;
        Assert.Equal(new string('a', 199), OnlineText.CleanMessage(message));
        Assert.Equal(new string('a', 198) + emoji, OnlineText.CleanMessage(new string('a', 198) + emoji + "b"));
        Assert.Equal("Player 7", OnlineText.ShownNickname("\n\t ", 7));
    }

    [Fact]
    public void A_sender_gets_a_burst_of_three_then_one_line_a_second_and_others_are_counted_apart()
    {
        var limit = new ChatRateLimit();
        var shown = new List<double>();
        // Twenty lines a second for three seconds.
        for (var i = 0; i < 60; i++)
        {
            // Lines come 0.05 s apart, so an allowed one may be a step late, hence the upper bound
            // of 1.06.
            var t = i * 0.05;
            if (limit.Allow(1, t)) shown.Add(t);
        }
        Assert.Equal([0.0, 0.05, 0.1], shown.Take(3));
        var later = shown.Skip(3).ToArray();
        Assert.InRange(later.Length, 2, 3);
        for (var i = 1; i < later.Length; i++) Assert.InRange(later[i] - later[i - 1], 0.99, 1.06);
        Assert.True(limit.Allow(2, 1.0), "another sender has a burst of its own");

        // Quiet for a while, a sender has its whole burst again, never more.
        var after = Enumerable.Range(0, 5).Count(i => limit.Allow(1, 100 + i * 0.01));
        Assert.Equal(3, after);
    }
}
