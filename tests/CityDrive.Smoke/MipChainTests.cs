using CityDrive.Desktop;

namespace CityDrive.Smoke;

/// <summary>The halved copies uploaded with a picture, without a window: their layout and what they average to.</summary>
public class MipChainTests
{
    public static TheoryData<int, int, int> Sizes => new()
    {
        { 128, 128, 8 },
        { 256, 64, 9 },
        { 5, 3, 3 },
        { 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void the_levels_halve_down_to_one_pixel_that_is_the_pictures_average(int width, int height, int levels)
    {
        var random = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        var chain = new MipChain();
        chain.Build(pixels, width, height);

        Assert.Equal(levels, chain.Levels);
        // The upload reads the levels one after the other, each a quarter of the one before (at least a pixel a side).
        var expected = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1)) expected += w * h * 4;
        Assert.Equal(expected, chain.Data.Length);
        Assert.True(chain.Data[..pixels.Length].SequenceEqual(pixels), "the picture itself is not the first level");

        var last = chain.Data[^4..];
        for (var c = 0; c < 4; c++)
        {
            double sum = 0;
            for (var i = c; i < pixels.Length; i += 4) sum += pixels[i];
            // Every pixel weighs alike, odd sides too: the one pixel is the average, rounded.
            Assert.InRange(last[c], sum / (width * height) - 0.5, sum / (width * height) + 0.5);
        }
    }
}
