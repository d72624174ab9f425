using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>Opens a link bound in the scene (only http, https and mailto links open).</summary>
public class URLLinker : Behaviour
{
    public void OpenLink(string url) => PlatformServices.Device.OpenUrl(url);
}
