namespace CityDrive.Game.content.city;

/// <summary>One traffic lane of a road in one direction: its points in driving order.</summary>
public sealed class CityLane
{
    public CityLane(int id, int road, bool forward, int fromKerb)
    {
        Id = id;
        Road = road;
        Forward = forward;
        FromKerb = fromKerb;
    }

    public int Id { get; }

    public int Road { get; }

    /// <summary>Whether the lane runs along the road's line (from its start node to its end node).</summary>
    public bool Forward { get; }

    /// <summary>0 for the lane at the kerb, rising inwards.</summary>
    public int FromKerb { get; }

    /// <summary>Its lane points, first to last in driving order.</summary>
    public List<int> Points { get; } = new();

    /// <summary>The node the lane leaves and the node it drives to.</summary>
    public int StartNode { get; internal set; }

    public int EndNode { get; internal set; }
}
