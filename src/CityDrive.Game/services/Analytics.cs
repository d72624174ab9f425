namespace CityDrive.Game.services;

/// <summary>The game's analytics entry point: events go to the current sink (none connected: nowhere).</summary>
public static class Analytics
{
    private static IAnalyticsSink sink = NoAnalyticsSink.Instance;

    /// <summary>The sink events go to; setting none falls back to the silent one.</summary>
    public static IAnalyticsSink Sink
    {
        get => sink;
        set => sink = value ?? NoAnalyticsSink.Instance;
    }

    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => sink.CustomEvent(eventName, parameters);
}
