/*
 * Checks how the garage's stats panel turns a car's top speed, mass and torque into bars, value
 * texts and a rating. Panel builds the widgets by hand and returns them with a bare stock car that
 * is not yet connected to them. A test sets the car's numbers, assigns it to the panel and calls
 * Refresh, or OnStatsChanged for a preview, then reads the widgets back. The engine state is
 * static, so it is reset on both sides of each test.
 */
using System.Numerics;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.garage;

public sealed class CarStatsUITests : IDisposable
{
    public CarStatsUITests() => TestEngine.Reset();

    public void Dispose() => TestEngine.Reset();

    private static CarStatsUI.SliderConfig Bar(SceneObject panel, string name)
    {
        T Part<T>(string part) where T : Component, new()
        {
            var o = new SceneObject(name + part);
            o.Transform.SetParent(panel.Transform, false);
            return o.Attach<T>();
        }
        return new CarStatsUI.SliderConfig
        {
            slider = Part<UiSlider>("Bar"), sliderText = Part<UiText>("Value"),
            diffSlider = Part<UiSlider>("Diff"), diffImage = Part<UiImage>("Fill"), diffText = Part<UiText>("DiffText"),
        };
    }

    private static (CarStatsUI Stats, VehicleController Car) Panel()
    {
        var panel = new SceneObject("Stats");
        // The panel stays off while it is wired, so it goes live with its four bars and the rating
        // text already in place.
        panel.SetLive(false);
        var stats = panel.Attach<CarStatsUI>();
        stats.maxSpeed = Bar(panel, "Speed");
        stats.acceleration = Bar(panel, "Acceleration");
        stats.handling = Bar(panel, "Handling");
        stats.braking = Bar(panel, "Braking");
        stats.ratingText = new SceneObject("Rating").Attach<UiText>();
        panel.SetLive(true);
        var car = StockCar.BuildBare(Vector3.Zero, Quaternion.Identity, "Car");
        return (stats, car);
    }

    /// <summary>
    /// The rows fit 1 - mass / 3000: 1500 gives 0.5, 3000 gives 0 and 4500 gives -0.5. The bar
    /// stops at 0, while the text, ten times the fraction, goes on to -5.0.
    /// </summary>
    [Theory]
    [InlineData(1500f, 0.5f, "5.0")]
    [InlineData(3000f, 0f, "0.0")]
    [InlineData(4500f, 0f, "-5.0")]
    public void handling_empties_as_the_mass_grows_and_speed_fills_by_the_top_speed(float mass, float bar, string text)
    {
        var (stats, car) = Panel();
        car.maxSpeed = 200f;
        car.Body!.Mass = mass;
        stats.Car = car;
        stats.Refresh();
        Assert.Equal(0.5f, stats.maxSpeed.slider!.NormalizedValue, 4);
        Assert.Equal("5.0", stats.maxSpeed.sliderText!.Text);
        Assert.Equal(bar, stats.handling.slider!.NormalizedValue, 4);
        Assert.Equal(text, stats.handling.sliderText!.Text);
        Assert.Equal(TuningConfig.CalculateRating(car, mass).ToString(), stats.ratingText!.Text);
    }

    /// <summary>
    /// At a mass of 1000, torque 2000 fills 0.5 and 2400 fills 0.6. The main bar holds the lower of
    /// the old and new values and the difference bar the higher, so both rows expect the same two
    /// fills.
    /// </summary>
    [Theory]
    [InlineData(2000f, 2400f, 0.5f, 0.6f, "(+1.00)", true)]
    [InlineData(2400f, 2000f, 0.5f, 0.6f, "(-1.00)", false)]
    public void a_preview_shows_the_change_as_a_difference_bar_in_the_gain_or_loss_colour(float before, float after, float main, float diff, string text, bool gain)
    {
        var (stats, car) = Panel();
        car.Body!.Mass = 1000f;
        car.engineTorque = before;
        stats.Car = car;
        // This sets the old value that the change is measured against, so it must run before the
        // torque is altered.
        stats.Refresh();
        car.engineTorque = after;
        stats.OnStatsChanged();
        FrameRunner.RunSeconds(0.12f);
        var bar = stats.acceleration;
        Assert.Equal(main, bar.slider!.NormalizedValue, 3);
        Assert.Equal(diff, bar.diffSlider!.NormalizedValue, 3);
        Assert.Equal(text, bar.diffText!.Text);
        Assert.Equal(gain ? stats.diffPositiveColor : stats.diffNegativeColor, bar.diffImage!.Color);
        Assert.Equal(after > before ? "6.0" : "5.0", bar.sliderText!.Text);
    }

    [Fact]
    public void without_a_car_nothing_changes_and_a_massless_car_has_empty_bars()
    {
        var (stats, car) = Panel();
        stats.Refresh();
        FrameRunner.RunSeconds(0.1f);
        Assert.Equal("", stats.ratingText!.Text);
        Assert.Equal(0f, stats.acceleration.slider!.NormalizedValue);
        // The mass is left unset while the torques are not: the result must be 0 rather than a
        // division by zero.
        var massless = new CarStatsUI.CarStats { engineTorque = 300f, brakeTorque = 2000f };
        Assert.Equal((0f, 0f, 0f), (stats.Acceleration(massless), stats.Handling(massless), stats.Braking(massless)));
        Assert.Equal(0, TuningConfig.CalculateRating(car, 0f));
    }
}
