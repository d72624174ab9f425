namespace CityDrive.Game.services;

public partial class NativeShare
{
    /// <summary>Run once a screenshot has been written.</summary>
    public delegate void ScreenShotCaptureDelegate();
}
