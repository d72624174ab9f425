/*
 * Compares two snapshots of one car, before and after a change, and turns them into bars. After
 * Car is set, Refresh takes both snapshots and fills the bars at once; OnStatsChanged later
 * retakes only the second. Each frame then updates the bars from the pair, until ResetCarStats or
 * Refresh makes the two equal again and the difference vanishes. The figures are fractions of a
 * full bar, scaled by maxValue only for the texts.
 */
using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// Four bars (top speed, acceleration, handling, braking) and the rating of a car after tuning; after a
/// preview each bar shows the change as a main bar and a difference bar in a gain or loss colour.
/// </summary>
public partial class CarStatsUI : Behaviour
{
    /// <summary>
    /// The top speed that fills the bar: 200 against 400 gives 0.5, written as 5.0.
    /// </summary>
    public float maxSpeedTreshold = 400f;
    public float accelerationTreshold = 40f;
    /// <summary>
    /// The mass at which handling falls to 0: 1500 against 3000 gives 0.5, and anything heavier
    /// goes below 0.
    /// </summary>
    public float handlingTreshold = 3000f;
    public float brakingTreshold = 50f;
    public float maxValue = 10f;
    public Color diffPositiveColor = Color.Green;
    public Color diffNegativeColor = Color.Red;
    public string sliderTextFormat = "{0:0.0}";
    public ColorGradient sliderTextGradient = new();
    public SliderConfig maxSpeed = new();
    public SliderConfig acceleration = new();
    public SliderConfig handling = new();
    public SliderConfig braking = new();
    public UiText? ratingText;
    public PhysicsBody? rig;

    [NotCloned] private VehicleController? car;
    [NotCloned] private CarStats? current;
    [NotCloned] private CarStats? previous;
    [NotCloned] private int shownRating = int.MinValue;

    /// <summary>The car shown; setting it takes the rigid body on the same object.</summary>
    public VehicleController? Car
    {
        get => car;
        set
        {
            // No values are taken here: until Refresh or ResetCarStats runs, the bars still use
            // the snapshots taken before.
            car = value;
            rig = value?.Get<PhysicsBody>();
        }
    }

    protected override void OnWake()
    {
        foreach (var s in (SliderConfig[])[maxSpeed, acceleration, handling, braking])
        {
            Range(s.slider);
            Range(s.diffSlider);
        }
    }

    private void Range(UiSlider? slider)
    {
        if (slider == null) return;
        slider.MinValue = 0f;
        // Read once on waking; a later change of maxValue scales the texts but not the sliders'
        // range.
        slider.MaxValue = maxValue;
    }

    public void ResetCarStats()
    {
        if (car == null) return;
        (previous ??= new CarStats()).Take(car, rig);
        (current ??= new CarStats()).Take(car, rig);
    }

    /// <summary>Takes the car's values now as the values after the change; the values before stay.</summary>
    public void OnStatsChanged()
    {
        if (car == null) return;
        // Without an earlier snapshot both are taken now, so the first call shows no difference.
        if (previous == null) ResetCarStats();
        current!.Take(car, rig);
    }

    /// <summary>Shows the car's values at once, without difference.</summary>
    public void Refresh()
    {
        if (car == null) return;
        ResetCarStats();
        Set(maxSpeed, Speed(current!));
        Set(acceleration, Acceleration(current!));
        Set(handling, Handling(current!));
        Set(braking, Braking(current!));
        Rating();
    }

    protected override void OnFrame()
    {
        if (car == null || current == null || previous == null) return;
        var dt = Engine.Time.Delta;
        Step(maxSpeed, Speed(previous), Speed(current), dt);
        Step(acceleration, Acceleration(previous), Acceleration(current), dt);
        Step(handling, Handling(previous), Handling(current), dt);
        Step(braking, Braking(previous), Braking(current), dt);
        Rating();
    }

    public float Speed(CarStats s) => s.maxSpeed / maxSpeedTreshold;

    // A car without a positive mass has nothing to rate: its bars stay empty rather than infinite.
    public float Acceleration(CarStats s) => s.mass > 0f ? s.engineTorque / (s.mass / 10f) / accelerationTreshold : 0f;

    public float Handling(CarStats s) => s.mass > 0f ? 1f - s.mass / handlingTreshold : 0f;

    /// <summary>
    /// With brake torque 3750 and mass 1500, 3750 / 150 is 25, and 25 / 50 gives 0.5.
    /// </summary>
    public float Braking(CarStats s) => s.mass > 0f ? s.brakeTorque / (s.mass / 10f) / brakingTreshold : 0f;

    private void Rating()
    {
        var rating = TuningConfig.CalculateRating(car, rig?.Mass ?? 0f);
        if (rating == shownRating || ratingText == null) return;
        shownRating = rating;
        ratingText.Text = rating.ToString(CultureInfo.InvariantCulture);
    }

    private void Set(SliderConfig s, float value)
    {
        if (s.slider != null) s.slider.NormalizedValue = value;
        if (s.diffSlider != null) s.diffSlider.NormalizedValue = value;
        Texts(s, value, value, "");
    }

    private void Step(SliderConfig s, float p, float c, float dt)
    {
        if (p == c)
        {
            Set(s, c);
            return;
        }
        var loss = p > c;
        var colour = loss ? diffNegativeColor : diffPositiveColor;
        if (s.diffImage != null) s.diffImage.Color = colour;
        if (s.diffText != null) s.diffText.Color = colour;
        // The main bar goes to the smaller value and the difference bar to the larger, so the gap
        // shows the change. From 0.5 to 0.6 they head for 0.5 and 0.6, with texts 6.0 and (+1.00);
        // the reverse gives 5.0 and (-1.00), the minus coming from the number itself.
        Toward(s.slider, loss ? c : p, dt);
        Toward(s.diffSlider, loss ? p : c, dt);
        Texts(s, c, c - p, loss ? "({0:0.00})" : "(+{0:0.00})");
    }

    private static void Toward(UiSlider? slider, float target, float dt)
    {
        if (slider == null) return;
        // Moves by at most dt, so crossing a whole bar takes about a second at any frame rate.
        slider.NormalizedValue = MathUtil.StepToward(slider.NormalizedValue, target, dt);
    }

    private void Texts(SliderConfig s, float value, float diff, string diffFormat)
    {
        if (value != s.shownValue)
        {
            s.shownValue = value;
            if (s.sliderText != null)
            {
                s.sliderText.Text = string.Format(CultureInfo.InvariantCulture, sliderTextFormat, maxValue * value);
                s.sliderText.Color = sliderTextGradient.Evaluate(value);
            }
        }
        // NaN stands for no difference. Equals is used since NaN == NaN is false, and a blank text
        // would otherwise be rewritten every frame.
        var d = diffFormat.Length == 0 ? float.NaN : diff;
        if (d.Equals(s.shownDiff)) return;
        s.shownDiff = d;
        if (s.diffText != null) s.diffText.Text = diffFormat.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, diffFormat, diff * maxValue);
    }
}
