using System.Collections.ObjectModel;
using CityDrive.Platform.Core;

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

    /// <summary>An event without parameters.</summary>
    public static void CustomEvent(string eventName) => CustomEvent(eventName, ReadOnlyDictionary<string, object>.Empty);

    /// <summary>
    /// Events are sent from inside the game's own notifications (a mission's finish before its save, a
    /// purchase, a pickup): a failing analytics service is logged here and never breaks what raised them.
    /// </summary>
    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        try
        {
            sink.CustomEvent(eventName, parameters);
        }
        catch (Exception e)
        {
            Log.Error("Analytics event \"{0}\" was not sent: {1}", eventName, e);
        }
    }
}
