using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

public partial class RaceUI
{
    /// <summary>A time as minutes and seconds in one text and milliseconds in another.</summary>
    public sealed class MillisText
    {
        public UiText? text;
        public UiText? millis;

        public void SetTime(float time)
        {
        }
    }
}
