namespace CityDrive.Platform.Core;

/// <summary>Yielded from a routine: resume on the first later frame on which the condition is false.</summary>
public sealed class WaitAsLongAs(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
