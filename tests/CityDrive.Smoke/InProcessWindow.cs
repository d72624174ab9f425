namespace CityDrive.Smoke;

/// <summary>Tests that open a window and run the engine in this process: one at a time, beside nothing else.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    public const string Name = "In-process window";
}
