/*
 * Pins down the bit packer's chunk growth, clearing, stop bit, byte statistics, in-place inserts
 * and refusal of bad arguments. Most tests write fields, call Pack, hand the bytes to Unpack on
 * the same packer and read the fields back in the order written. Packing appends a stop bit to the
 * stream, so a packer is cleared or unpacked into before its next use. The test of error messages
 * sets the static development flag itself and restores it in a finally block.
 */
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>The packer's life as the cars use it: grown once, cleared and reused, and its two ways of packing.</summary>
public sealed class BitPackerTests
{
    [Fact]
    public void the_default_8_chunks_become_17_when_a_write_starts_in_chunk_7_and_keep_what_was_written()
    {
        var packer = new BitPacker();
        // Seven full writes fill bits 0 to 223. The last of them starts in chunk 6, so the array
        // is still at its 8 chunks.
        for (var i = 0; i < 7; i++) packer.Write(32, 0x01010101u * (uint)(i + 1));
        Assert.Equal(8, packer.ChunkCount);
        // This bit would fit into chunk 7, but a write that starts in the last chunk already makes
        // the array grow.
        packer.Write(1, 1);
        Assert.Equal(17, packer.ChunkCount);

        var bytes = packer.Pack();
        Assert.True(packer.Unpack(bytes, bytes.Length));
        for (var i = 0; i < 7; i++) Assert.Equal(0x01010101u * (uint)(i + 1), packer.Read(32));
        Assert.Equal(1u, packer.Read(1));
        Assert.True(packer.IsFinished);
    }

    [Fact]
    public void a_grown_packer_cleared_packs_a_short_stream_as_a_fresh_one_does()
    {
        var packer = new BitPacker();
        // All ones, so that any bit Clear failed to erase would show up in the short stream packed
        // later.
        for (var i = 0; i < 100; i++) packer.WriteUInt(uint.MaxValue);
        var longPacket = packer.Pack();
        Assert.True(packer.Unpack(longPacket, longPacket.Length));

        var fresh = new BitPacker();
        foreach (var p in new[] { packer, fresh })
        {
            p.Clear();
            p.WriteBool(true);
            p.Write(5, 3);
            p.WriteFloat(-1.5f);
        }
        Assert.Equal(fresh.Pack(), packer.Pack());
        Assert.Equal(fresh.OriginalBytes, packer.OriginalBytes);
    }

    [Fact]
    public void pack_non_alloc_needs_room_for_whole_chunks_and_leaves_its_stop_bit_after_a_refusal()
    {
        var packer = new BitPacker();
        packer.Write(20, 0xABCDE);
        // 20 bits and the stop bit fit into 3 bytes, but the packer copies whole chunks of 4 bytes
        // and so refuses with -1.
        Assert.Equal(-1, packer.PackNonAlloc(new byte[3]));
        Assert.Equal(21, packer.PackedBits); // the caller clears before writing again

        packer.Clear();
        packer.Write(20, 0xABCDE);
        var buffer = new byte[4];
        Assert.Equal(3, packer.PackNonAlloc(buffer));
        // The stop bit lands on bit 20 and turns 0xABCDE into 0x1ABCDE, stored lowest byte first.
        // The result is 3, the bytes to send, although the fourth byte of the buffer is needed as
        // well.
        Assert.Equal(new byte[] { 0xDE, 0xBC, 0x1A, 0x00 }, buffer);
    }

    [Fact]
    public void the_statistics_count_what_was_asked_for()
    {
        var packer = new BitPacker();
        packer.WriteBytes([1, 2, 3], 5, 4); // an offset past the array writes nothing but counts
        Assert.Equal(0, packer.PackedBits);
        Assert.Equal(4, packer.OriginalBytes);
        packer.WriteStringASCII("abc");
        packer.WriteLong(1);
        // The skipped array counts the 4 bytes asked for, the text 4 and one for each of its 3
        // characters, the long 8: 19 in all.
        Assert.Equal(4 + 4 + 3 + 8, packer.OriginalBytes);
        Assert.Equal(5, packer.PackedBytes);
        Assert.Equal(14, packer.SavedBytes);
        Assert.Equal(14 * 100f / 19, packer.SavedPercentage);
        // With nothing written the division would be 0 / 0; the packer must give 0 and not NaN.
        Assert.Equal(0f, new BitPacker().SavedPercentage);
    }

    [Fact]
    public void insert_fills_a_field_across_a_chunk_boundary_without_moving_or_growing()
    {
        var packer = new BitPacker(capacity: 2);
        packer.Write(28, 0);
        packer.Write(8, 0);
        // The field covers bits 28 to 35: the low half 0x5 goes into the last 4 bits of chunk 0,
        // the high half 0xA into the first 4 of chunk 1. The 1 above them must be cut off, or it
        // would spill into bit 36.
        packer.Insert(28, 8, 0x1A5); // only the low 8 bits
        packer.Insert(64, 8, 0xFF);  // outside the array: nothing
        Assert.Equal(36, packer.PackedBits);
        Assert.Equal(2, packer.ChunkCount);
        var bytes = packer.Pack();
        Assert.True(packer.Unpack(bytes, bytes.Length));
        Assert.Equal(0u, packer.Read(28));
        Assert.Equal(0xA5u, packer.Read(8));
    }

    [Fact]
    public void a_bit_count_outside_0_to_32_does_nothing_and_says_so_in_a_development_build()
    {
        var log = new LogCapture();
        AppInfo.IsDevelopmentBuild = true;
        try
        {
            var packer = new BitPacker();
            packer.Write(33, 1);
            packer.Write(-1, 1);
            packer.Insert(0, 40, 1);
            packer.WriteString(null!, false);
            Assert.Equal(0, packer.PackedBits);
            packer.Write(8, 0xFF);
            var bytes = packer.Pack();
            packer.Unpack(bytes, bytes.Length);
            // The message names Peek although Read was called, since Read gets its bits through
            // Peek before it moves on.
            Assert.Equal(0u, packer.Read(40));
            Assert.True(packer.IsFinished); // Read still moves on by the count it was given
            Assert.Equal(
            [
                "Number of bits should be between 0 and 32 in a Write operation.",
                "Number of bits should be between 0 and 32 in a Write operation.",
                "Number of bits should be between 0 and 32 in an Insert operation.",
                "Value cannot be null",
                "Number of bits should be between 0 and 32 in a Peek operation.",
            ], log.Errors);
        }
        finally
        {
            AppInfo.Reset();
            log.Dispose();
        }
    }

    [Fact]
    public void the_text_form_shows_every_chunk_last_first_in_bytes_of_base_2()
    {
        var packer = new BitPacker(capacity: 2);
        packer.Write(9, 0x1FF);
        // Two chunks give 64 bits in 8 groups, each followed by a space. The nine ones fill the
        // last group and one bit of the group before it; there is no stop bit, as Pack was not
        // called.
        Assert.Equal("00000000 00000000 00000000 00000000 00000000 00000000 00000001 11111111 ", packer.ToString());
    }
}
