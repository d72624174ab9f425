using CityDrive.Game.content.cars;
using CityDrive.Game.content.ui;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.content;

/// <summary>Pictures painted in code hold no pixels until first shown, then show what they were painted as.</summary>
public sealed class PaintedIconsTests
{
    public PaintedIconsTests() => TestEngine.Reset();

    public static TheoryData<string> Kinds() => ["pictogram", "swatch", "mesh"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void an_icon_holds_no_pixels_until_first_read_and_then_shows_its_shape_on_a_clear_ground(string kind)
    {
        // Each case its own name, so the icon caches hand out a picture no other test has read.
        var name = kind + " " + Guid.NewGuid().ToString("N");
        UiSprite sprite = kind switch
        {
            "pictogram" => DrivingIcons.Make(name, 64, p => DrivingIcons.Circle(p, 0.5f)),
            "swatch" => TuningIcons.Swatch(name, new Color(0.8f, 0.1f, 0.1f), 0.9f, 0f),
            _ => TuningIcons.Kit(name, MeshBuilder.BevelledBox(new System.Numerics.Vector3(1f, 1f, 1f), 0.05f)),
        };
        var texture = Assert.IsType<ImageTexture>(sprite.Texture);
        Assert.False(texture.HoldsPixels);

        var centre = texture.GetPixel(texture.Width / 2, texture.Height / 2);
        Assert.True(texture.HoldsPixels);
        Assert.True(centre.a > 0.9f, $"centre {centre}");
        Assert.Equal(0f, texture.GetPixel(0, 0).a);
        if (kind == "swatch") Assert.True(centre.r > 2f * centre.g, $"centre {centre}");
    }
}
