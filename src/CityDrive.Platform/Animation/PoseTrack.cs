using CityDrive.Platform.Core;

namespace CityDrive.Platform.Animation;

/// <summary>
/// One part's motion in a clip: curves of its local rotation (degrees about x, y, z) and, optionally,
/// of its local position added to the rest position. A part is named by its object's name, so a
/// weapon names its own (slide, magazine, head) and a person takes the humanoid names.
/// </summary>
public sealed class PoseTrack
{
    public PoseTrack(string part) => Part = part;

    public string Part { get; }

    public Curve? RotationX;
    public Curve? RotationY;
    public Curve? RotationZ;
    public Curve? PositionX;
    public Curve? PositionY;
    public Curve? PositionZ;

    public bool MovesPosition => PositionX != null || PositionY != null || PositionZ != null;
}
