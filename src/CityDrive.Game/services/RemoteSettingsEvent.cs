using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>Turns one remote setting into a scene event: raised with its value when enabled and at every update of the settings.</summary>
public class RemoteSettingsEvent : Behaviour
{
    /// <summary>The remote setting's name.</summary>
    public string key = "";

    public SceneEvent<bool> onSettingsActive = new();

    [NotCloned] private RemoteSettingsService? service;

    protected override void OnEnabled()
    {
        service = PlatformServices.RemoteSettings;
        service.Updated += OnSettingsUpdated;
        OnSettingsUpdated();
    }

    protected override void OnDisabled()
    {
        if (service != null) service.Updated -= OnSettingsUpdated;
        service = null;
    }

    public void OnSettingsUpdated() => onSettingsActive.Invoke(PlatformServices.RemoteSettings.GetBool(key ?? "", false));
}
