namespace CityDrive.Game.@interface;

public sealed partial class CameraTransaction
{
    /// <summary>Called when a hand-over has finished and the camera is back in its own place.</summary>
    public delegate void CameraTransactionDelegate();
}
