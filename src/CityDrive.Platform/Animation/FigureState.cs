namespace CityDrive.Platform.Animation;

/// <summary>
/// A state of a figure's graph: one clip, or a blend of clips along a number parameter whose cycle
/// rate follows the number (idle, walk, run by "speed").
/// </summary>
public sealed class FigureState
{
    internal FigureState(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    public int Index { get; }

    public PoseClip? Clip { get; set; }

    /// <summary>The number parameter a blend follows; none for a single clip.</summary>
    public string? BlendParameter { get; set; }

    internal int BlendSlot = -1;

    public List<BlendEntry> Blend { get; } = new();

    public List<IStateEntryHook> Hooks { get; } = new();
}
