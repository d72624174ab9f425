using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

public class ChunkedListTests
{
    // Counts on either side of the chunk edges: the first chunk (16), the growing ones (up to 4,080),
    // and the full-size chunks after them.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(4079)]
    [InlineData(4080)]
    [InlineData(4081)]
    [InlineData(8177)]
    [InlineData(20000)]
    public void Every_value_reads_back_where_it_was_added_and_again_after_a_clear(int count)
    {
        var list = new ChunkedList<int>();
        for (var i = 0; i < count; i++) list.Add(i * 3);

        Assert.Equal(count, list.Count);
        for (var i = 0; i < count; i++) Assert.Equal(i * 3, list[i]);
        Assert.Equal(Enumerable.Range(0, count).Select(i => i * 3), list.ToArray());

        // Written again over the kept chunks, shorter and then longer than before.
        foreach (var again in new[] { count / 2, count + 40 })
        {
            list.Clear();
            for (var i = 0; i < again; i++) list.Add(-i);
            var copy = new int[again + 2];
            list.CopyTo(copy.AsSpan(1));
            Assert.Equal(again, list.Count);
            Assert.Equal(Enumerable.Range(0, again).Select(i => -i), copy.Skip(1).Take(again));
            Assert.Equal(0, copy[^1]);
            if (again > 0) Assert.Equal(-(again - 1), list[again - 1]);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }
}
