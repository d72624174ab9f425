using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.services;

/// <summary>
/// A scroll list of links to other games: child i of the list's content shows exactly when there is a
/// link i, with that link's icon on its button, and a click opens the link.
/// </summary>
public partial class MoreGamesScrollRect : Behaviour
{
    public GameLink[] links = [];

    protected override void OnWake()
    {
        var content = Get<UiScrollView>()?.Content;
        if (content == null) return;
        var count = links?.Length ?? 0;
        for (var i = 0; i < content.Transform.ChildCount; i++)
        {
            var child = content.Transform.GetChild(i).SceneObject;
            child.SetLive(i < count);
            if (i >= count || child.Get<UiButton>() is not { } button) continue;
            var link = links![i];
            if (child.Get<UiImage>() is { } image) image.Sprite = link?.icon;
            var url = link?.url;
            button.onClick.Subscribe(() => PlatformServices.Device.OpenUrl(url));
        }
    }
}
