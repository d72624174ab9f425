using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

public partial class CarStatsUI
{
    /// <summary>One bar: its main slider and value text, and the difference slider with its fill and text.</summary>
    public class SliderConfig
    {
        public UiSlider? slider;
        public UiText? sliderText;
        public UiSlider? diffSlider;
        public UiImage? diffImage;
        public UiText? diffText;

        // The texts last written, so a bar that has settled writes no new text each frame.
        internal float shownValue = float.NaN;
        internal float shownDiff = float.NaN;
    }
}
