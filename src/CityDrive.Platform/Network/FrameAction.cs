using CityDrive.Platform.Core;

namespace CityDrive.Platform.Network;

/// <summary>A method run at a frame point.</summary>
internal sealed class FrameAction(Action action) : IFrameSystem
{
    public void Run() => action();
}
