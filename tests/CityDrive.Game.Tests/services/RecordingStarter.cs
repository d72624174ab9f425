using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.services;

/// <summary>Stands in for the desktop's opener: records what would have been started.</summary>
public sealed class RecordingStarter : IProgramStarter
{
    public readonly List<string[]> Started = new();

    public bool Answer { get; set; } = true;

    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        Started.Add(arguments.ToArray());
        return Answer;
    }
}
