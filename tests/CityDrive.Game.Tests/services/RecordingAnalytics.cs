using System.Globalization;
using System.Text;
using CityDrive.Game.services;

namespace CityDrive.Game.Tests.services;

/// <summary>Keeps every analytics event as one line: the name, then each parameter, texts quoted (so a bool sent as text shows).</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink
{
    public readonly List<string> Events = new();

    /// <summary>Events sent without parameters (the service's call without a dictionary).</summary>
    public int WithoutParameters;

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (parameters.Count == 0) WithoutParameters++;
        Events.Add(Line(eventName, parameters));
    }

    public static string Line(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var line = new StringBuilder(eventName);
        foreach (var (key, value) in parameters)
        {
            line.Append(' ').Append(key).Append('=');
            line.Append(value switch
            {
                string s => "\"" + s + "\"",
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? "null",
            });
        }
        return line.ToString();
    }
}
