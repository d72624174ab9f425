using CityDrive.Desktop;

namespace CityDrive.Smoke;

/// <summary>
/// The shadow map skips its clear only when the static squares' windows are copied over all of it: a
/// window reaching one texel past its square leaves that edge uncopied, and without the clear it would
/// keep the last frame's depth (stale shadows).
/// </summary>
public class ShadowWindowTests
{
    private const int Size = 1024;
    private const int Margin = 192;

    public static TheoryData<string, int, int, bool> Windows => new()
    {
        { "centred", Margin, Margin, true },
        { "at the square's low corner", 0, 0, true },
        { "at the square's high corner", 2 * Margin, 2 * Margin, true },
        { "a texel past the left", -1, Margin, false },
        { "a texel past the bottom", Margin, -1, false },
        { "a texel past the right", 2 * Margin + 1, Margin, false },
        { "a texel past the top", Margin, 2 * Margin + 1, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_counts_as_inside_only_when_every_texel_of_it_lies_in_its_square(string why, int x, int y, bool inside)
    {
        Assert.True(inside == ShadowMap.WindowInside(x, y, Size, Margin), why);
    }
}
