namespace CityDrive.Game.services;

/// <summary>The sink while no analytics service is connected: events go nowhere.</summary>
public sealed class NoAnalyticsSink : IAnalyticsSink
{
    public static readonly NoAnalyticsSink Instance = new();

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
    }
}
