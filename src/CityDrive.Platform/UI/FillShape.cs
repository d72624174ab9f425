namespace CityDrive.Platform.UI;

/// <summary>
/// How a filled image grows. The origin (<see cref="UiImage.FillStart"/>) is, for
/// <see cref="Horizontal"/>: 0 left, 1 right; <see cref="Vertical"/>: 0 bottom, 1 top;
/// <see cref="QuarterTurn"/> (about a corner): 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right;
/// <see cref="HalfTurn"/> (about an edge's middle): 0 bottom, 1 left, 2 top, 3 right;
/// <see cref="FullTurn"/> (about the centre, where the sweep starts): 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public enum FillShape
{
    Horizontal,
    Vertical,
    QuarterTurn,
    HalfTurn,
    FullTurn,
}
