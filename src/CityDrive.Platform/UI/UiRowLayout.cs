namespace CityDrive.Platform.UI;

/// <summary>Children side by side, left to right.</summary>
public sealed class UiRowLayout : UiLinearLayout
{
    internal override int MainAxis => 0;
}
