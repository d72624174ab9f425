/*
 * Checks that RandomSource repeats itself from a seed and that its integer, float and vector draws
 * keep to their bounds. Every generator gets a fixed seed, so even the statistical check has the
 * same outcome on each run. The tests share nothing but the pinned outputs; one of them reseeds
 * the static Shared source.
 */
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_on_every_run()
    {
        // Pinned outputs: a change to the generator would reshuffle every seeded test and replay.
        var r = new RandomSource(42);
        var first = new[] { r.NextUInt(), r.NextUInt(), r.NextUInt() };
        Assert.Equal(Pinned, first);

        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(-50, 50), b.Range(-50, 50));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());

        // Source a has already made 100 draws, so this shows that SetSeed drops the old state and
        // starts over as a new source would.
        a.SetSeed(42);
        Assert.Equal(Pinned[0], a.NextUInt());
    }

    private static readonly uint[] Pinned = [3270867926u, 1795671209u, 1924641435u];

    [Fact]
    public void Shared_source_can_be_seeded()
    {
        RandomSource.Shared.SetSeed(123);
        var x = RandomSource.Shared.Value;
        RandomSource.Shared.SetSeed(123);
        Assert.Equal(x, RandomSource.Shared.Value);
    }

    [Fact]
    public void Integer_ranges_stay_in_bounds_and_reach_both_ends()
    {
        var r = new RandomSource(5);
        var seen = new bool[3];
        for (var i = 0; i < 1000; i++)
        {
            var v = r.Range(-1, 2);
            Assert.InRange(v, -1, 1);
            // Adding one maps the draws -1, 0 and 1 to slots 0, 1 and 2; the upper bound 2 is
            // exclusive.
            seen[v + 1] = true;
            Assert.InRange(r.Next(7), 0, 6);
        }
        Assert.All(seen, Assert.True);
        Assert.Equal(0, r.Next(0));
        Assert.Equal(0, r.Next(1));
        // An empty or reversed range gives its first argument back.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(4, r.Range(4, 2));
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Draws_are_roughly_uniform()
    {
        var r = new RandomSource(99);
        var counts = new int[10];
        // Ten buckets expect 10,000 draws each, and the check below allows 5 percent either way.
        for (var i = 0; i < 100_000; i++) counts[r.Next(10)]++;
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }

    [Fact]
    public void Float_draws_and_shapes_stay_in_bounds()
    {
        var r = new RandomSource(11);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Value, 0f, 0.99999994f);
            Assert.InRange(r.Range(-0.25f, 0.25f), -0.25f, 0.25f);
            Assert.InRange(r.PointInDisc.Length(), 0f, 1f);
            Assert.InRange(r.PointOnSphere.Length(), 0.9999f, 1.0001f);
        }
        Assert.Equal(3f, r.Range(3f, 3f));
    }
}
