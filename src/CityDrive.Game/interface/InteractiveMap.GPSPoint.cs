using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

public partial class InteractiveMap
{
    /// <summary>One calibration point: a place in the world and the rectangle on the picture it falls on.</summary>
    public sealed class GPSPoint
    {
        public Transform? pos3dTransform;
        public UiRect? pos2dTransform;

        public Vector3 pos3d => pos3dTransform?.Position ?? Vector3.Zero;

        public Vector3 pos2d => pos2dTransform?.LocalPosition ?? Vector3.Zero;
    }
}
