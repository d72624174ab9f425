using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// The city map picture of this city and its two calibration points (the children "Calibration Min" and
/// "Calibration Max", at height 0 on the picture's bottom-left and top-right corners).
/// </summary>
public sealed class CityMapMarker : Component
{
    public int seed;

    /// <summary>The picture's file, or empty when it could not be written.</summary>
    public string picturePath = "";

    public int pictureSize = CityMapPicture.Size;
}
