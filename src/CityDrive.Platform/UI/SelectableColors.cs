using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>The tints a control gives its target graphic per state, and how long a change fades (real seconds).</summary>
public readonly record struct SelectableColors(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float Multiplier, float FadeDuration)
{
    public static SelectableColors Default { get; } = new(
        Color.White,
        new Color(0.94f, 0.94f, 0.94f),
        new Color(0.72f, 0.72f, 0.72f),
        new Color(0.94f, 0.94f, 0.94f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);

    public Color For(SelectableState state) => state switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Selected => Selected,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}
