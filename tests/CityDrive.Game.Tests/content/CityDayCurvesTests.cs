using CityDrive.Game.content.city;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.content;

public sealed class CityDayCurvesTests
{
    private static float Luma(Color c) => 0.2126f * c.r * c.r + 0.7152f * c.g * c.g + 0.0722f * c.b * c.b;

    [Fact]
    public void The_day_keeps_sunlit_faces_well_above_the_shade_and_the_night_dark_blue()
    {
        TestEngine.Reset();
        var o = new SceneObject("Environment");
        o.SetLive(false);
        var e = o.Attach<EnvironmentController>();
        CityDayCurves.Apply(e);

        // The controller lights the shade with the sun's own colour: a face turned to the sun against one in
        // its shade, in linear light (colours are display values). The city's noon scene has about 6; with
        // the day's sky light as bright as the sun's colour, noon was a flat 3.4 and dusk 2.4.
        foreach (var key in new[] { CityDayCurves.NoonKey, 0.888f, CityDayCurves.DayKey, CityDayCurves.GoldenKey, CityDayCurves.DuskKey })
        {
            var shade = Luma(e.sunColor.Evaluate(key)) * e.ambientIntencity.Evaluate(key);
            var sunlit = Luma(e.sunColor.Evaluate(key)) * e.sunIntencity.Evaluate(key) + shade;
            Assert.True(sunlit / shade >= 5f, $"day value {key}: sunlit {sunlit:0.000} over shade {shade:0.000}");
        }

        // Dusk is golden: a warm sun that dims from the day's.
        var dusk = e.sunColor.Evaluate(CityDayCurves.DuskKey);
        Assert.True(dusk.r > 1.6f * dusk.g && dusk.g > dusk.b, $"dusk sun {dusk}");
        Assert.True(e.sunIntencity.Evaluate(CityDayCurves.DuskKey) < 0.5f * e.sunIntencity.Evaluate(CityDayCurves.NoonKey));

        // The night is lit by a dark-blue sky light alone.
        var night = e.sunColor.Evaluate(CityDayCurves.NightKey);
        var nightLight = Luma(night) * e.ambientIntencity.Evaluate(CityDayCurves.NightKey);
        Assert.True(night.b > 1.5f * night.r && night.b > night.g, $"night light {night}");
        Assert.InRange(nightLight, 0.005f, 0.05f);
        Assert.Equal(0f, e.sunIntencity.Evaluate(CityDayCurves.NightKey));
    }
}
