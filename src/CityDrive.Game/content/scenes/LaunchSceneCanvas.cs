using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using LocalizationWizard;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The launch scene's interface: the title, the save status panels (signing in, loading failed, saving,
/// saved on this computer), the save conflict dialog with a card per side, and, once per run, the
/// persistent canvas whose saving-error popup shows a failed save wherever it happens.
/// </summary>
public static class LaunchSceneCanvas
{
    public const string PersistentCanvasName = "Saving Error Canvas";

    public static void Build()
    {
        var canvas = UiKit.Canvas("Launch Canvas");
        var root = canvas.Transform;
        UiKit.Image(root, "Backdrop", UiSprites.Backdrop, Color.White).Rect.Fill();
        UiKit.Label(root, "Title", "CityDrive", 120, UiStyle.Text, UiAlign.Center, bold: true).Rect.Centered(1200f, 160f, 0f, 60f);
        Label(root, "Tagline", "launch_tagline", UiStyle.HeadingSize, UiStyle.TextDim, UiAlign.Center).Rect.Centered(1200f, 50f, 0f, -40f);

        var status = canvas.SceneObject.Attach<GameSavingUI>();
        status.connecting = StatusPanel(root, "Connecting", "save_status_connecting");
        status.loadingFail = StatusPanel(root, "Loading Failed", "save_status_loading_failed");
        status.saving = StatusPanel(root, "Saving", "save_saving");
        status.saved = StatusPanel(root, "Saved", "save_status_saved", timed: true);

        BuildConflictDialog(root, canvas.SceneObject.Attach<GameSaveConflictUI>());
        if (SceneObject.FindByName(PersistentCanvasName) == null) BuildSavingErrorCanvas();
    }

    /// <summary>Makes sure a text manager serves the interface: one, made by the first scene that needs it, kept across loads.</summary>
    public static void EnsureLocalization()
    {
        if (SceneObject.FindFirst<TextLocalizationManager>(includeInactive: true) != null) return;
        var localization = new SceneObject("Localization");
        localization.Attach<TextLocalizationManager>();
        localization.KeepAcrossLoads();
    }

    /// <summary>A label that shows the text of <paramref name="id"/> in the player's language, and follows a language change.</summary>
    public static UiText Localized(UiText label, string id)
    {
        label.Text = TextLocalization.Localize(id);
        label.SceneObject.Attach<TextLocalizableEntity>().ID = id;
        return label;
    }

    private static UiText Label(Transform parent, string name, string id, int size, Color color, UiAlign align = UiAlign.Left, bool bold = false) =>
        Localized(UiKit.Label(parent, name, "", size, color, align, bold), id);

    // A small panel at the bottom of the screen with one line of text.
    private static GUIGroup StatusPanel(Transform parent, string name, string textId, bool timed = false)
    {
        var card = UiKit.Card(parent, name + " Panel");
        card.SetAnchors(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0.5f, 0f));
        card.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        card.SizeOffset = new System.Numerics.Vector2(720f, 72f);
        card.AnchorOffset = new System.Numerics.Vector2(0f, 70f);
        Label(card.Transform, "Text", textId, UiStyle.BodySize, UiStyle.Text, UiAlign.Center).Rect.Fill(24f, 0f, 24f, 0f);
        if (!timed) return card.SceneObject.Attach<GUIGroup>();
        var popup = card.SceneObject.Attach<TimedPopup>();
        popup.durationSeconds = 3f;
        return popup;
    }

    private static void BuildConflictDialog(Transform parent, GameSaveConflictUI dialog)
    {
        var panel = UiKit.Element("Conflict Dialog", parent).Fill();
        UiKit.Image(panel.Transform, "Shade", null, new Color(0f, 0f, 0f, 0.65f), hit: true).Rect.Fill();
        var card = UiKit.Card(panel.Transform, "Card").Centered(1300f, 780f);
        Label(card.Transform, "Title", "save_conflict_title", UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.AtTopLeft(40f, 30f, 1220f, 60f);
        Label(card.Transform, "Question", "save_conflict_message", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Center).Rect.AtTopLeft(40f, 96f, 1220f, 40f);
        dialog.local = SideCard(card.Transform, "Local", "save_local", 40f);
        dialog.cloud = SideCard(card.Transform, "Cloud", "save_cloud", 670f);
        dialog.ui = panel.SceneObject.Attach<GUIGroup>();
    }

    private static GameSaveConflictUI.UIConfig SideCard(Transform parent, string name, string headingId, float x)
    {
        var card = UiKit.Card(parent, name + " Card", UiStyle.Row).AtTopLeft(x, 160f, 590f, 580f);
        var t = card.Transform;
        Label(t, "Heading", headingId, UiStyle.HeadingSize, UiStyle.Accent, UiAlign.Left, bold: true).Rect.AtTopLeft(32f, 24f, 520f, 44f);
        var side = new GameSaveConflictUI.UIConfig
        {
            icon = UiKit.Image(t, "Icon", null, Color.White),
            carName = Row(t, "Car", "save_conflict_car", 190f),
            money = Row(t, "Money", "save_conflict_money", 250f),
            lastSave = Row(t, "Last Save", "save_conflict_last_save", 310f),
            created = Row(t, "Created", "save_conflict_created", 370f),
        };
        side.icon.Rect.AtTopLeft(32f, 80f, 160f, 90f);
        side.button = UiKit.Button(t, "Use Button", "");
        Localized(side.button.SceneObject.GetBelow<UiText>(includeInactive: true)!, "save_conflict_use");
        side.button.Get<UiRect>()!.AtTopLeft(32f, 470f, 526f, 76f);
        return side;
    }

    // One line of a card: its label on the left, the value filled in by the dialog on the right.
    private static UiText Row(Transform parent, string name, string labelId, float y)
    {
        Label(parent, name + " Label", labelId, UiStyle.SmallSize, UiStyle.TextDim).Rect.AtTopLeft(32f, y, 200f, 44f);
        var value = UiKit.Label(parent, name, "", UiStyle.BodySize, UiStyle.Text, UiAlign.Right);
        value.Rect.AtTopLeft(232f, y, 326f, 44f);
        return value;
    }

    private static void BuildSavingErrorCanvas()
    {
        var canvas = UiKit.Canvas(PersistentCanvasName, 10000);
        // Built whole before it joins the kept objects, where it comes alive at once.
        canvas.SceneObject.SetLive(false);
        var errors = canvas.SceneObject.Attach<GameSavingUI>();
        var card = UiKit.Card(canvas.Transform, "Saving Error Panel", new Color(0.45f, 0.10f, 0.10f, 0.95f));
        card.SetAnchors(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0.5f, 1f));
        card.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        card.SizeOffset = new System.Numerics.Vector2(820f, 80f);
        card.AnchorOffset = new System.Numerics.Vector2(0f, -40f);
        Label(card.Transform, "Text", "save_failed", UiStyle.BodySize, UiStyle.Text, UiAlign.Center).Rect.Fill(24f, 0f, 24f, 0f);
        var popup = card.SceneObject.Attach<TimedPopup>();
        popup.durationSeconds = 4f;
        errors.savingError = popup;
        canvas.SceneObject.KeepAcrossLoads();
        canvas.SceneObject.SetLive(true);
    }
}
