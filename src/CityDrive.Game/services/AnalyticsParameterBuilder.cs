namespace CityDrive.Game.services;

/// <summary>Builds the parameters of one analytics event: <c>new AnalyticsParameterBuilder().Add("scene", name).Build()</c>.</summary>
public sealed class AnalyticsParameterBuilder
{
    private readonly Dictionary<string, object> parameters = new(StringComparer.Ordinal);

    /// <summary>Adds one pair (a key given again takes the later value) and returns the builder.</summary>
    public AnalyticsParameterBuilder Add(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        parameters[key] = value;
        return this;
    }

    /// <summary>The parameters, for the analytics service's custom event.</summary>
    public Dictionary<string, object> Build() => parameters;
}
