/*
 * Turns a phase state into on or off values for three lamps: SetState stores the state, and
 * OnStateUpdated sends every lamp event its value.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>A signal head: its three lamp events say which lamp is lit.</summary>
public class TrafficLight : Behaviour
{
    /// <summary>
    /// SetState leaves this alone, so it must be true beforehand or all three lamps are sent false.
    /// </summary>
    public bool Active;
    public CrosswalkPhaseState state = CrosswalkPhaseState.RED;
    public SceneEvent<bool> onRedLightActive = new();
    public SceneEvent<bool> onYelowLightActive = new();
    public SceneEvent<bool> onGreenLightActive = new();

    public event Action<TrafficLight, CrosswalkPhaseState>? onStateChanged;

    // Dark until a junction first sets it.
    protected override void OnWake()
    {
        Active = false;
        OnStateUpdated();
    }

    public void SetState(CrosswalkPhaseState value)
    {
        state = value;
        OnStateUpdated();
        // Raised after the lamp events, even when the value equals the previous state.
        onStateChanged?.Invoke(this, value);
    }

    public virtual void OnStateUpdated()
    {
        onRedLightActive.Invoke(Active && state == CrosswalkPhaseState.RED);
        onYelowLightActive.Invoke(Active && state == CrosswalkPhaseState.YELLOW);
        onGreenLightActive.Invoke(Active && state == CrosswalkPhaseState.GREEN);
    }
}
