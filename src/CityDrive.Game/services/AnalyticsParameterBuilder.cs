namespace CityDrive.Game.services;

/// <summary>Builds the parameters of one analytics event: <c>new AnalyticsParameterBuilder().Add("scene", name).Build()</c>.</summary>
public sealed class AnalyticsParameterBuilder
{
    private readonly Dictionary<string, object> dictionary;

    public AnalyticsParameterBuilder()
        : this(null)
    {
    }

    /// <summary>Adds to <paramref name="dictionary"/> itself (the caller's pairs stay), or to a new empty one when none is given.</summary>
    public AnalyticsParameterBuilder(Dictionary<string, object>? dictionary)
    {
        this.dictionary = dictionary ?? new Dictionary<string, object>(StringComparer.Ordinal);
    }

    /// <summary>Adds one pair (a key given again takes the later value) and returns the builder.</summary>
    public AnalyticsParameterBuilder Add(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        dictionary[key] = value;
        return this;
    }

    /// <summary>The parameters, for the analytics service's custom event.</summary>
    public Dictionary<string, object> Build() => dictionary;
}
