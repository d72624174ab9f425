namespace CityDrive.Platform.Core;

/// <summary>Yielded from a routine: resume on the first later frame on which the condition is true.</summary>
public sealed class WaitFor(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
