namespace CityDrive.Game.services;

/// <summary>Where the game's analytics events go: the analytics service, or a stand-in.</summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// One custom event with its parameters (from <see cref="AnalyticsParameterBuilder"/>). They are read
    /// during the call: a sender may fill the same table again for its next event.
    /// </summary>
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters);
}
