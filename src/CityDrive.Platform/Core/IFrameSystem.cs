namespace CityDrive.Platform.Core;

/// <summary>A platform system run by the loop at one <see cref="FramePhase"/>.</summary>
public interface IFrameSystem
{
    void Run();
}
