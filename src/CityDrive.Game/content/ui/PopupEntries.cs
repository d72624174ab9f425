using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Gives the scene's message popup the entries it lacks, when the scene wakes: while a scene is being
/// built it is not yet among the loaded scenes, so a builder cannot find the popup to configure it.
/// </summary>
public class PopupEntries : Behaviour
{
    public UIPopup.PopupConfig[] entries = [];

    protected override void OnWake()
    {
        var popup = UIPopup.Instance is { IsDestroyed: false } live ? live : SceneObject.FindFirst<UIPopup>(includeInactive: true);
        if (popup != null) Add(popup, entries);
    }

    /// <summary>Appends to <paramref name="popup"/> each of <paramref name="add"/> whose type it has no entry for.</summary>
    public static void Add(UIPopup popup, UIPopup.PopupConfig[] add)
    {
        var list = new List<UIPopup.PopupConfig>(popup.popups);
        foreach (var entry in add)
            if (entry != null && !list.Exists(e => e != null && e.type == entry.type)) list.Add(entry);
        popup.popups = list.ToArray();
    }
}
