/*
 * Checks the painted city map in two forms: Render returns three bytes a pixel, and Paint fills a
 * caller's buffer with four. Both must show the same colours, and Paint must refuse a buffer or
 * channel count it can't use.
 */
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

public class CityMapPictureTests(CityPlanFixture fixture) : IClassFixture<CityPlanFixture>
{
    private readonly CityPlan plan = fixture.Plan;

    [Fact]
    public void A_texture_painted_with_the_picture_holds_the_rendered_colours_opaque_and_each_making_is_the_same()
    {
        var rgb = CityMapPicture.Render(plan);
        Assert.Equal(rgb, CityMapPicture.Render(plan));
        var rgba = new byte[CityMapPicture.Size * CityMapPicture.Size * 4];
        CityMapPicture.Paint(plan, rgba, 4);

        var wrong = 0;
        // The two indices advance by 3 and 4 bytes, so they stay on the same pixel; alpha must be
        // 255.
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
            if (rgba[j] != rgb[i] || rgba[j + 1] != rgb[i + 1] || rgba[j + 2] != rgb[i + 2] || rgba[j + 3] != 255) wrong++;
        Assert.Equal(0, wrong);
        // More than the country and the roads: the colours of the blocks and buildings are all there.
        Assert.True(rgb.Chunk(3).Select(c => (c[0], c[1], c[2])).Distinct().Count() >= 8);
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(2, 2)]
    public void Pixels_of_the_wrong_size_or_form_are_refused(int bytesAPixel, int channels)
    {
        // The first row's buffer doesn't match its three channels; the second row's does, so there
        // the channel count itself must be refused.
        var pixels = new byte[CityMapPicture.Size * CityMapPicture.Size * bytesAPixel];
        Assert.ThrowsAny<ArgumentException>(() => CityMapPicture.Paint(plan, pixels, channels));
    }
}
