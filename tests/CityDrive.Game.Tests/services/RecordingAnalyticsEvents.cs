using CityDrive.Game.services;

namespace CityDrive.Game.Tests.services;

/// <summary>An analytics sink keeping each event's name and a copy of its parameters.</summary>
public sealed class RecordingAnalyticsEvents : IAnalyticsSink
{
    public readonly List<(string Name, Dictionary<string, object> Parameters)> Events = new();

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((eventName, new Dictionary<string, object>(parameters)));
}
