namespace CityDrive.Game.garage;

/// <summary>The main menu's workshop controller: it acts on the car on show.</summary>
public class MainMenuTuningController : TuningBehaviour
{
    /// <summary>The shown car's tuning component, also the end of the chain.</summary>
    public TuningController? car { get; private set; }

    public void SetCar(TuningController? value)
    {
        car = value;
        PassBehaviour = value;
    }
}
