namespace CityDrive.Game.garage;

public partial class MainMenuTuningController
{
    /// <summary>What a rewarded video pays for: the car and the option marked at the press.</summary>
    public sealed record Purchase(TuningController Car, BaseConfig Option);
}
