namespace CityDrive.Platform.UI;

/// <summary>
/// How a filled image grows. The origin (<see cref="UiImage.FillOrigin"/>) is, for
/// <see cref="Horizontal"/>: 0 left, 1 right; <see cref="Vertical"/>: 0 bottom, 1 top;
/// <see cref="Radial90"/> (about a corner): 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right;
/// <see cref="Radial180"/> (about an edge's middle): 0 bottom, 1 left, 2 top, 3 right;
/// <see cref="Radial360"/> (about the centre, where the sweep starts): 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
