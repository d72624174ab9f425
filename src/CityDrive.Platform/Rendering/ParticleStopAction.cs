namespace CityDrive.Platform.Rendering;

/// <summary>What an emitter does with its object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the object, so that a pooled effect is free for reuse.</summary>
    Disable,
}
