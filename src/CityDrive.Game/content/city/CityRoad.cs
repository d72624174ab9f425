namespace CityDrive.Game.content.city;

/// <summary>
/// One road between two nodes: its centre line from <see cref="From"/> to <see cref="To"/>, its cross
/// section and how far it is cut back at each end for the junction.
/// </summary>
public sealed class CityRoad
{
    public CityRoad(int id, CityRoadKind kind, int from, int to, CityPolyline line)
    {
        Id = id;
        Kind = kind;
        From = from;
        To = to;
        Line = line;
        LanesPerDirection = kind is CityRoadKind.Street or CityRoadKind.Embankment ? 1 : 2;
        HalfWidth = LanesPerDirection * CityGenerator.LaneWidth + (kind == CityRoadKind.Highway ? CityGenerator.HighwayShoulder + CityGenerator.HighwayMedian / 2f : 0f);
        SidewalkWidth = kind switch
        {
            CityRoadKind.Highway => 0f,
            CityRoadKind.Street or CityRoadKind.Embankment => 4.5f,
            _ => 5.5f,
        };
    }

    public int Id { get; }

    public string Name => "road_" + Id.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    public CityRoadKind Kind { get; internal set; }

    public int From { get; }

    public int To { get; }

    public CityPolyline Line { get; }

    public float Length => Line.Length;

    public int LanesPerDirection { get; internal set; }

    /// <summary>From the centre line to the kerb (m).</summary>
    public float HalfWidth { get; internal set; }

    /// <summary>Width of the sidewalk on each side (m); 0 for none.</summary>
    public float SidewalkWidth { get; internal set; }

    public bool HasSidewalks => SidewalkWidth > 0f;

    /// <summary>Whether the kerb lane on each side is for parking, not traffic.</summary>
    public bool ParkingLanes { get; internal set; }

    /// <summary>Whether the road spans the river.</summary>
    public bool IsBridge { get; internal set; }

    /// <summary>How far from the start node the road proper begins (the junction before it) (m).</summary>
    public float CutStart { get; internal set; }

    /// <summary>How far before the end node the road proper ends (m).</summary>
    public float CutEnd { get; internal set; }

    /// <summary>The traffic lanes: forward ones (along the line) then backward ones, each from the kerb inwards.</summary>
    public List<int> Lanes { get; } = new();

    /// <summary>The distance along the line of the crossing at the start and end, or -1 for none.</summary>
    public float CrossingStart { get; internal set; } = -1f;

    public float CrossingEnd { get; internal set; } = -1f;

    /// <summary>Lateral offset of the centre of lane <paramref name="fromKerb"/> (0 = kerb lane) to the right of the direction of travel.</summary>
    public float LaneOffset(int fromKerb)
    {
        var median = Kind == CityRoadKind.Highway ? CityGenerator.HighwayMedian / 2f : 0f;
        return median + (LanesPerDirection - fromKerb - 0.5f) * CityGenerator.LaneWidth;
    }

    /// <summary>The end at node <paramref name="node"/>: true for the start.</summary>
    public bool StartsAt(int node) => From == node;

    public int OtherEnd(int node) => From == node ? To : From;

    public override string ToString() => $"{Name} {Kind} {From}->{To} ({Length:F0} m)";
}
