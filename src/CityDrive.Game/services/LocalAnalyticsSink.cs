using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>Sends the game's analytics events to the platform's analytics service.</summary>
public sealed class LocalAnalyticsSink : IAnalyticsSink
{
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (parameters.Count == 0) PlatformServices.Analytics.LogEvent(eventName);
        else PlatformServices.Analytics.LogEvent(eventName, parameters);
    }
}
