using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>A workshop panel's apply button: the price or the video badge of the option chosen last.</summary>
public class ServiceApplyButton : Behaviour
{
    public GUIGroup? price;
    public UiText? text;
    public GUIGroup? ad;

    [NotCloned] private UiButton? button;

    public UiButton? Button => button ??= Get<UiButton>();

    protected override void OnWake()
    {
        var screen = GetAbove<MainMenuTuningUI>();
        if (screen != null) Button?.onClick.Subscribe(screen.OnApplyPressed);
    }
}
