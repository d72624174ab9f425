namespace CityDrive.Platform.UI;

/// <summary>One entry of a drop-down: its text and its picture (either may be missing).</summary>
[Serializable]
public sealed class DropDownOption
{
    public DropDownOption()
    {
    }

    public DropDownOption(string? text, UiSprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string? Text { get; set; }

    public UiSprite? Image { get; set; }
}
