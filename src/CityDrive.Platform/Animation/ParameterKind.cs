namespace CityDrive.Platform.Animation;

/// <summary>The four kinds of a figure's named parameters.</summary>
public enum ParameterKind
{
    Number,
    WholeNumber,
    Switch,

    /// <summary>A one-shot cue: it stays set until a transition consumes it or it is cleared.</summary>
    Cue,
}
