using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>A writer's values a vertex kept as runs: every vertex reads back the value it was given, bit for bit, however it is read.</summary>
public class VertexRunsTests
{
    // The run lengths written, one value a run, each different from the one before.
    public static TheoryData<int[]> Layouts => new()
    {
        new[] { 1 },
        new[] { 5 },
        new[] { 1, 1, 1, 1, 1, 1, 1 },
        new[] { 3, 1, 4, 1, 5, 9, 2, 6 },
        Enumerable.Range(0, 300).Select(i => 1 + i % 7).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_vertex_reads_its_own_value_by_index_in_any_order_and_through_the_cursor_in_order(int[] layout)
    {
        var runs = new VertexRuns<float>();
        var expected = new List<float>();
        for (var r = 0; r < layout.Length; r++)
        {
            // Zero and negative zero alternate among the values: alike as numbers, they are runs of their own.
            var value = r % 3 == 2 ? (r % 2 == 0 ? 0f : -0f) : r;
            if (r % 2 == 0) runs.Add(value, layout[r]);
            else
                for (var k = 0; k < layout[r]; k++) runs.Add(value);
            expected.AddRange(Enumerable.Repeat(value, layout[r]));
        }
        Assert.Equal(expected.Count, runs.Count);
        var cursor = 0;
        for (var v = 0; v < expected.Count; v++)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected[v]), BitConverter.SingleToInt32Bits(runs.At(ref cursor, v)));
        for (var v = expected.Count - 1; v >= 0; v--)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected[v]), BitConverter.SingleToInt32Bits(runs[v]));
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), runs.ToArray().Select(BitConverter.SingleToInt32Bits));
        Assert.Throws<ArgumentOutOfRangeException>(() => runs[expected.Count]);
    }
}
