namespace CityDrive.Game.content.city;

/// <summary>What moves together at a junction: the road points before its stop lines, its crossings and its signal heads.</summary>
public sealed class CityPhase
{
    /// <summary>The arms (indexes into the junction's arms) whose traffic this phase lets in.</summary>
    public List<int> Arms { get; } = new();

    /// <summary>Lane points before the stop lines of those arms.</summary>
    public List<int> EntryPoints { get; } = new();

    /// <summary>Crossings whose pedestrians walk while this phase is green.</summary>
    public List<int> Crossings { get; } = new();

    /// <summary>Signal heads showing this phase.</summary>
    public List<int> SignalHeads { get; } = new();
}
