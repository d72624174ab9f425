using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>
/// One option button of a workshop list: the option's icon, the badge that says whether it is free, for
/// money or for a video, and the cover of an option that cannot be had yet.
/// </summary>
public partial class ServiceButton : Behaviour
{
    public UiButton? button;
    public UiImage? image;
    public PriceConfig money = new();
    public PriceConfig free = new();
    public PriceConfig ad = new();
    public GUIGroup? locked;
    public UiText? lockedText;

    /// <summary>The level's name on an upgrade button; empty on the other lists.</summary>
    public UiText? caption;

    /// <summary>The frame tinted with the list colour of the option (saved, previewed or neither).</summary>
    public UiImage? frame;
}
