/*
 * Checks how the packer writes collections by offset and count or under a size limit, and how it
 * handles long UTF-8 texts. The collection tests write with one packer, mostly pass its bytes
 * through Unpacked to a fresh reader, and compare plain numbers taken out of the elements. Reads
 * follow the order of the writes, and IsFinished at the end shows that no data was left over.
 */
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>Counted and size-limited collections, and texts whose count takes two bytes.</summary>
public sealed class CollectionTests
{
    private static UIntElement[] Elements(params uint[] values) => Array.ConvertAll(values, v => new UIntElement(v));

    private static uint[] Values(UIntElement[] elements) => Array.ConvertAll(elements, e => e.Value);

    /// <summary>
    /// Reads with a separate packer, so that nothing held by the writer can help the result. Pack
    /// leaves a stop bit in the writer, which must be cleared before it is written to again.
    /// </summary>
    private static BitPacker Unpacked(BitPacker written)
    {
        var bytes = written.Pack();
        var reader = new BitPacker();
        Assert.True(reader.Unpack(bytes, bytes.Length));
        return reader;
    }

    [Fact]
    public void a_counted_collection_writes_the_elements_from_its_offset_and_reads_back_into_new_or_existing_ones()
    {
        var packer = new BitPacker();
        packer.WriteAll(Elements(1, 2, 3, 4), 1, 2);
        packer.WriteAll(Elements(5, 300), 0, 10); // more asked than there are
        packer.WriteAll(Elements(7), 3);          // an offset past the end writes none
        // Each collection counts 4 bytes for its length and 4 per element, the empty one included:
        // 12 + 12 + 4 = 28.
        Assert.Equal(4 + 2 * 4 + 4 + 2 * 4 + 4, packer.OriginalBytes);

        var reader = Unpacked(packer);
        Assert.Equal([2u, 3u], Values(reader.ReadAll<UIntElement>()));
        var existing = Elements(0, 0, 0, 9);
        Assert.Equal(2u, reader.ReadAllNonAlloc(existing, 1));
        // Reading from offset 1 replaces only the two elements the stream holds; the 0 before and
        // the 9 after them stay.
        Assert.Equal([0u, 5u, 300u, 9u], Values(existing));
        Assert.Empty(reader.ReadAll<UIntElement>());
        Assert.True(reader.IsFinished);
    }

    [Fact]
    public void a_size_limited_collection_stops_at_255_elements()
    {
        var packer = new BitPacker();
        var many = Elements(Enumerable.Range(0, 300).Select(i => (uint)(i % 100)).ToArray());
        // Neither limit is reached, as even 4 bytes for each of 255 elements come to 1020, so the
        // cap on the count alone ends the writing.
        Assert.Equal(255, packer.WriteAllToSize(10_000, 10, many, 0));
        // The count is reckoned as one byte here, against four for WriteAll.
        Assert.Equal(1 + 255 * 4, packer.OriginalBytes);

        var read = Unpacked(packer).ReadAll<UIntElement>();
        Assert.Equal(Values(many)[..255], Values(read));
    }

    [Fact]
    public void a_size_limited_collection_leaves_out_an_element_too_large_and_keeps_the_stop_bits_byte_free()
    {
        var log = new LogCapture();
        AppInfo.IsDevelopmentBuild = true;
        try
        {
            var packer = new BitPacker();
            // The second argument limits a single element to 1 byte. An element over it is skipped
            // without ending the run, so the 2 behind it is still written and the result counts
            // the two that went in.
            Assert.Equal(2, packer.WriteAllToSize(100, 1, Elements(1, 1_000_000, 2), 0));
            Assert.Equal(["Skipping element 1000000 (3B)"], log.Warnings);
            packer.WriteUInt(77); // over the bits of the element rolled back
            var reader = Unpacked(packer);
            Assert.Equal([1u, 2u], Values(reader.ReadAll<UIntElement>()));
            Assert.Equal(77u, reader.ReadUInt());
            Assert.True(reader.IsFinished);

            // The limit is the whole packet's: flag and count take 9 bits, one element more would put
            // data into the 4th byte, which stays for the stop bit.
            var limited = new BitPacker();
            Assert.Equal(1, limited.WriteAllToSize(4, 4, Elements(3, 4, 5), 0, 3));
            var bytes = limited.Pack();
            // Flag and count take 9 bits and the element 8, so with the stop bit 18 bits fill 3
            // bytes. A second element would bring the data to 25 bits, one more than 3 bytes hold.
            Assert.Equal(3, bytes.Length);
            Assert.True(limited.Unpack(bytes, bytes.Length));
            Assert.Equal([3u], Values(limited.ReadAll<UIntElement>()));
            Assert.True(limited.IsFinished);
        }
        finally
        {
            AppInfo.Reset();
            log.Dispose();
        }
    }

    [Fact]
    public void a_text_of_1024_bytes_or_more_is_peeked_over_its_two_header_bytes_as_it_reads()
    {
        // 16383 is 2^14 - 1; both lengths must give a header of exactly two bytes.
        foreach (var length in new[] { 1024, 16383 })
        {
            // The last character takes 3 bytes in UTF-8, so the text has length bytes but two
            // characters fewer. A header that counted characters would cut it short.
            var text = new string('x', length - 3) + "日";
            var packer = new BitPacker(stringCapacity: 16384);
            packer.WriteStringUTF8(text);
            packer.WriteBool(true);
            // The bool written after the text is the one bit taken off here.
            Assert.Equal(2 + length, (packer.PackedBits - 1) / 8);
            var bytes = packer.Pack();
            Assert.True(packer.Unpack(bytes, bytes.Length));

            Assert.Equal(text, packer.PeekStringUTF8());
            Assert.Equal(text, packer.ReadStringUTF8());
            // Comes back true only if the text read stopped exactly at its end.
            Assert.True(packer.ReadBool());
            Assert.True(packer.IsFinished);
        }
    }
}
