using System.Numerics;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The main menu's about panel in the bottom-right corner, under the menu buttons: the game's name and
/// version on a small card, and above it a row of other games' icons, one per configured link (none
/// configured: the row shows nothing).
/// </summary>
public static class MainMenuAbout
{
    public const string PanelName = "About Panel";
    public const string NameLabelName = "Application Name";
    public const string VersionLabelName = "Version";
    public const string MoreGamesName = "More Games";
    public const string GameButtonName = "Game ";
    public const string VersionId = "about_version";

    /// <summary>Link slots in the row; links beyond them are not shown.</summary>
    public const int Slots = 5;

    public const float IconSize = 76f;

    public static MoreGamesScrollRect Build(Transform root, MoreGamesScrollRect.GameLink[]? links = null)
    {
        var card = UiKit.Card(root, PanelName);
        Corner(card, 420f, 108f, 40f);
        var name = UiKit.Label(card.Transform, NameLabelName, "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true);
        name.Rect.AtTopLeft(30f, 14f, 360f, 44f);
        name.SceneObject.Attach<ApplicationNameText>();
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Version Caption", "", UiStyle.SmallSize, UiStyle.TextDim), VersionId).Rect.AtTopLeft(30f, 60f, 120f, 32f);
        UiKit.Label(card.Transform, VersionLabelName, AppInfo.Version, UiStyle.SmallSize, UiStyle.Text).Rect.AtTopLeft(124f, 60f, 266f, 32f);

        var strip = UiKit.Element(MoreGamesName, root);
        Corner(strip, 420f, IconSize + 8f, 160f);
        // Asleep until its links are set, since the list lays out its children on waking.
        strip.SceneObject.SetLive(false);
        var scroll = strip.SceneObject.Attach<UiScrollView>();
        scroll.Vertical = false;
        var viewport = UiKit.Element("Viewport", strip.Transform).Fill();
        viewport.SceneObject.Attach<UiRectMask>();
        var content = UiKit.Element("Content", viewport.Transform);
        // Filled from the right, the row ends flush with the card under it.
        content.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(1f, 0.5f);
        content.SizeOffset = Vector2.Zero;
        var row = content.SceneObject.Attach<UiRowLayout>();
        row.Spacing = 10f;
        row.Padding = new UiPadding(4f, 4f, 4f, 4f);
        row.ChildAnchor = UiAlign.Right;
        content.SceneObject.Attach<UiFitContent>().WidthFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        for (var i = 0; i < Slots; i++) GameButton(content.Transform, i);
        var list = strip.SceneObject.Attach<MoreGamesScrollRect>();
        list.links = links ?? GameLinksConfig.Load().GameLinks();
        strip.SceneObject.SetLive(true);
        return list;
    }

    private static void Corner(UiRect rect, float width, float height, float bottom)
    {
        rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        rect.Pivot = new Vector2(1f, 0f);
        rect.SizeOffset = new Vector2(width, height);
        rect.AnchorOffset = new Vector2(-48f, bottom);
    }

    /// <summary>A rounded icon button; the list puts the game's icon on its image.</summary>
    private static void GameButton(Transform content, int index)
    {
        var rect = UiKit.Element(GameButtonName + (index + 1), content);
        var size = rect.SceneObject.Attach<UiLayoutSize>();
        size.PreferredWidth = IconSize;
        size.PreferredHeight = IconSize;
        var icon = rect.SceneObject.Attach<UiImage>();
        icon.Color = Color.White;
        var button = rect.SceneObject.Attach<UiButton>();
        button.TintTarget = icon;
        button.Colors = UiStyle.Controls;
        UiKit.Image(rect.Transform, "Frame", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
    }
}
