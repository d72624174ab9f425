using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// Shows a slider's value in its text by a designer format (a percentage, the value with the maximum,
/// or the value alone) and colours the text by a gradient at value over maximum. The text is made
/// again only when the numbers or the format change.
/// </summary>
public partial class SliderText : Behaviour
{
    public SliderTextType type = SliderTextType.PERCENT;
    public bool integerOnly;
    public string format = "{0}";
    public ColorGradient gradient = new();
    public UiSlider? slider;
    public UiText? text;

    [NotCloned] private readonly DisplayFormat formatter = new();
    [NotCloned] private float shownValue = float.NaN;
    [NotCloned] private float shownMax = float.NaN;
    [NotCloned] private SliderTextType shownType;
    [NotCloned] private string? shownFormat;
    [NotCloned] private bool shownInteger;

    protected override void OnEnabled()
    {
        slider = GetAbove<UiSlider>();
        text = Get<UiText>();
    }

    protected override void OnInterfaceStep()
    {
        if (slider == null || text == null) return;
        var v = slider.Value;
        var m = slider.MaxValue;
        if (v != shownValue || m != shownMax || type != shownType || !ReferenceEquals(format, shownFormat) || integerOnly != shownInteger)
        {
            shownValue = v;
            shownMax = m;
            shownType = type;
            shownFormat = format;
            shownInteger = integerOnly;
            switch (type)
            {
                case SliderTextType.PERCENT:
                    text.Text = formatter.Format(format, Whole(SliderRatio.Of(slider) * 100f), this);
                    break;
                case SliderTextType.SHOW_WITH_MAX:
                    text.Text = formatter.Format(format, Whole(v), Whole(m), this);
                    break;
                case SliderTextType.SHOW_VALUE_ONLY:
                    text.Text = formatter.Format(format, Whole(v), this);
                    break;
            }
        }
        text.Color = gradient.Evaluate(SliderRatio.Of(slider));
    }

    private float Whole(float value) => integerOnly ? MathUtil.TruncateToInt(value) : value;
}
