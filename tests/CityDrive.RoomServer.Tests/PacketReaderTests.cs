using CityDrive.RoomProtocol;

namespace CityDrive.RoomServer.Tests;

/// <summary>The reader's ways past a text that make no string: they must refuse exactly what the plain read refuses.</summary>
public sealed class PacketReaderTests
{
    public static TheoryData<byte[], int> Texts => new()
    {
        { "Tick"u8.ToArray(), 64 },
        { "n\u00e4me"u8.ToArray(), 64 },
        { [], 64 },
        // Too long for the limit.
        { "Tick"u8.ToArray(), 3 },
        // Not UTF-8: a lone continuation byte, an overlong slash, a surrogate half, a cut sequence.
        { [0x54, 0x80], 64 },
        { [0xC0, 0xAF], 64 },
        { [0xED, 0xA0, 0x80], 64 },
        { [0x54, 0xE2, 0x82], 64 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void skipping_or_caching_a_text_refuses_what_reading_it_refuses(byte[] text, int maxBytes)
    {
        var packet = new PacketWriter().Bytes(text).Byte(9).ToArray();
        var plain = new PacketReader(packet);
        string expected = plain.String(maxBytes);
        byte after = plain.Byte();

        var skipping = new PacketReader(packet);
        int length = skipping.SkipString(maxBytes);
        var caching = new PacketReader(packet);
        string cached = caching.String(maxBytes, new TextCache());

        Assert.Equal(plain.Failed, skipping.Failed);
        Assert.Equal(plain.Failed, caching.Failed);
        Assert.Equal(expected, cached);
        if (!plain.Failed)
        {
            Assert.Equal(text.Length, length);
            Assert.Equal(after, skipping.Byte());
            Assert.Equal(after, caching.Byte());
        }
    }

    [Fact]
    public void a_cached_text_comes_back_as_the_same_string_and_a_full_cache_keeps_no_more()
    {
        var cache = new TextCache(capacity: 2);
        var tick = cache.Get("Tick"u8);
        Assert.Same(tick, cache.Get("Tick"u8));
        var other = cache.Get("Other"u8);
        Assert.Same(other, cache.Get("Other"u8));
        // Full: a third text is made each time, equal but never kept.
        var third = cache.Get("Third"u8);
        Assert.Equal("Third", third);
        Assert.NotSame(third, cache.Get("Third"u8));
        Assert.Same(tick, cache.Get("Tick"u8));
    }
}
