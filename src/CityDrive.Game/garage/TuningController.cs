using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>
/// The tuning component every car model carries. For now the cars run on their stock set-up: the calls
/// every car creator makes are here and do nothing, so the creators are already written the final way.
/// </summary>
public class TuningController : TuningBehaviour
{
    /// <summary>The car's catalogue id; a template value, or set by the creator before <see cref="Initialize"/>.</summary>
    public string? carId;

    /// <summary>Prepares the component on a car model; changes nothing yet.</summary>
    public void Initialize()
    {
    }

    /// <summary>Shows the car's stored tuning; there is none yet, so nothing changes.</summary>
    public void Load()
    {
    }

    /// <summary>Dresses the car in <paramref name="record"/>; changes nothing and keeps nothing yet.</summary>
    public void ApplyState(TuningState? record)
    {
    }
}
