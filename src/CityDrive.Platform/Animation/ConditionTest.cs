namespace CityDrive.Platform.Animation;

/// <summary>How a transition's condition compares its parameter.</summary>
public enum ConditionTest
{
    Greater,
    Less,
    Equals,
    NotEquals,
    IsOn,
    IsOff,

    /// <summary>The cue is set; taking the transition consumes it.</summary>
    Cued,
}
