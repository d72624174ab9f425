namespace CityDrive.Platform.UI;

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class UiColumnLayout : UiLinearLayout
{
    internal override int MainAxis => 1;
}
