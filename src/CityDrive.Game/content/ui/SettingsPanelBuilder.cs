/*
 * Assembles the settings panel as a hidden card and returns its root together with the
 * GameSettings component on it. Build is the only way in: it makes the card, attaches the fading
 * group and the settings component, then runs one private method per row on a short-lived builder.
 * The rows share a running top position that NextRow hands out and advances, so the order of calls
 * is the order on screen. Each row attaches its own option component, and every text gets a
 * localisation component carrying its key.
 */
using CityDrive.Game.world;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using LocalizationWizard;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds the game's settings panel: language, steering, sensitivity, graphics quality, shadows, music,
/// screen resolution, clearing the save and closing, every text in the player's language. Each option is
/// one row under the last; a new option is one more row method called from <see cref="Build"/>.
/// </summary>
public sealed class SettingsPanelBuilder
{
    public const string PanelName = "Settings";
    public const string CloseButtonName = "Close";
    public const float Width = 1100f;
    public const float Height = 940f;

    /// <summary>The keys of the panel's plain on/off options.</summary>
    public const string ShadowsKey = "shadows";
    public const string MusicKey = "music";

    /// <summary>
    /// Labels start here and are 340 wide, so they end at 388, just short of the controls at 400.
    /// </summary>
    private const float LabelX = 48f;
    private const float ControlX = 400f;
    private const float ControlWidth = 640f;
    private const float RowHeight = 58f;
    private const float FirstRowTop = 120f;
    /// <summary>
    /// Seven rows take tops from 120 to 672 and the last ends at 730. An eighth would start at 764
    /// and end at 822, past ButtonsTop at 820, so adding one means changing the step or the height
    /// too.
    /// </summary>
    private const float RowStep = 92f;
    private const float ButtonsTop = Height - 120f;

    private readonly Transform panel;
    /// <summary>
    /// Top of the next free row, measured down from the panel's top edge. Only NextRow moves it.
    /// </summary>
    private float nextRowTop = FirstRowTop;

    private SettingsPanelBuilder(Transform panel) => this.panel = panel;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> and leaves it hidden: the scene applies the
    /// stored options through <see cref="GameSettings.Apply"/> and shows it with <see cref="GameSettings.Show"/>.
    /// </summary>
    public static SettingsPanel Build(Transform parent)
    {
        var root = UiKit.Card(parent, PanelName).Centered(Width, Height);
        // Hidden before its options are attached, so none of them wakes before the scene wants it.
        root.SceneObject.SetLive(false);
        var group = root.SceneObject.Attach<GUIGroup>();
        group.autoShow = true;
        group.useScale = true;
        group.minScale = 0.92f;
        group.fadeDuration = 0.2f;
        var settings = root.SceneObject.Attach<GameSettings>();
        settings.ui = group;

        var rows = new SettingsPanelBuilder(root.Transform);
        // Title and Buttons sit at fixed places and take no row; the calls between them may be
        // reordered freely to reorder the panel.
        rows.Title();
        rows.Language();
        rows.Steering();
        rows.Sensitivity();
        rows.Graphics();
        rows.ShadowsAndMusic();
        rows.Resolution();
        rows.Traffic();
        rows.Buttons(settings, group);
        return new SettingsPanel(root, settings);
    }

    /// <summary>
    /// Ends at 94, above the first row at 120. The key doubles as the initial text until the
    /// localisation component replaces it.
    /// </summary>
    private void Title() =>
        Localized(UiKit.Label(panel, "Title", "settings_title", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true), "settings_title")
            .Rect.AtTopLeft(LabelX, 30f, 800f, 64f);

    private void Language()
    {
        var top = NextRow("settings_language");
        // Made without choices; the component attached below sits on the drop-down's own object,
        // not on a wrapper as in Resolution.
        var language = UiKit.DropDown(panel, "Language", Array.Empty<string>());
        language.Get<UiRect>()!.AtTopLeft(ControlX, top, ControlWidth, RowHeight);
        language.SceneObject.Attach<LanguageDropDown>();
        WithSound(language.SceneObject);
    }

    private void Steering()
    {
        var top = NextRow("settings_controls");
        var steering = UiKit.Element("Steering", panel).AtTopLeft(ControlX, top, ControlWidth, RowHeight);
        Segments(steering.Transform, "Types", ["settings_control_tilt", "settings_control_arrows", "settings_control_wheel"]);
        // Attached to the wrapper above the segments, once they exist, in the same arrangement as
        // Graphics.
        steering.SceneObject.Attach<ControlsTypeSettings>();
    }

    private void Sensitivity()
    {
        var top = NextRow("settings_sensitivity");
        // The slider insets its track by 12 at each end, so the element is made 6 wider on both
        // sides than the other controls. Of its 652 units the track takes 628.
        var sensitivity = UiKit.Element("Sensitivity", panel).AtTopLeft(ControlX - 6f, top + 6f, ControlWidth + 12f, 44f);
        UiKit.Slider(sensitivity.Transform, "Slider", 1f, 100f, 50f).Get<UiRect>()!.Fill();
        sensitivity.SceneObject.Attach<SentsivitySettings>();
    }

    private void Graphics()
    {
        var top = NextRow("settings_graphics");
        // The quality choice reads its toggles from below its own object.
        var graphics = UiKit.Element("Graphics", panel).AtTopLeft(ControlX, top, ControlWidth, RowHeight);
        Segments(graphics.Transform, "Quality", ["settings_quality_low", "settings_quality_medium", "settings_quality_high"]);
        graphics.SceneObject.Attach<GraphicSettings>();
    }

    private void ShadowsAndMusic()
    {
        // Two options share this row, so NextRow is called once and the music label and box are
        // placed by hand on the same top.
        var top = NextRow("settings_shadows");
        CheckBox<ShadowSettings>("Shadows", ShadowsKey, ControlX, top);
        // This label's rectangle runs from 620 to 960, across the box at 860. Labels are not hit
        // targets, so the box still receives the press.
        Label("settings_music", top, ControlX + 220f);
        CheckBox<SettingsToggle>("Music", MusicKey, ControlX + 460f, top);
    }

    private void Resolution()
    {
        var top = NextRow("settings_resolution");
        var resolution = UiKit.Element("Resolution", panel).AtTopLeft(ControlX, top, ControlWidth, RowHeight);
        UiKit.DropDown(resolution.Transform, "Sizes", Array.Empty<string>()).Get<UiRect>()!.Fill();
        resolution.SceneObject.Attach<ScreenResolutionSettings>();
    }

    private void Traffic()
    {
        var top = NextRow("settings_traffic");
        var traffic = UiKit.Element("Traffic", panel).AtTopLeft(ControlX - 6f, top + 6f, ControlWidth + 12f, 44f);
        // The 25 is only the starting position on the 0 to 100 scale, set without going through a
        // player's change.
        UiKit.Slider(traffic.Transform, "Slider", 0f, 100f, 25f).Get<UiRect>()!.Fill();
        traffic.SceneObject.Attach<TrafficSettings>();
    }

    private void Buttons(GameSettings settings, GUIGroup group)
    {
        var clear = UiKit.Button(panel, "Clear Save", "settings_clear_save", primary: false);
        // The fixed top keeps both buttons at the foot of the panel however many rows are above.
        // This one ends at 568 and the close button starts at 752.
        clear.Get<UiRect>()!.AtTopLeft(LabelX, ButtonsTop, 520f, 72f);
        // The panel is already switched off while it is built, so the search must include inactive
        // objects or it could miss the label. UiKit.Button always adds one, which is what the
        // null-forgiving mark relies on.
        Localized(clear.GetBelow<UiText>(includeInactive: true)!, "settings_clear_save");
        // The click is bound to a method name; nameof makes a rename of that method carry over to
        // here.
        clear.onClick.AddTarget(settings, nameof(GameSettings.ClearCloudSave));
        WithSound(clear.SceneObject);

        var close = UiKit.Button(panel, CloseButtonName, "button_close");
        close.Get<UiRect>()!.AtTopLeft(Width - LabelX - 300f, ButtonsTop, 300f, 72f);
        Localized(close.GetBelow<UiText>(includeInactive: true)!, "button_close");
        close.onClick.AddTarget(group, nameof(GUIGroup.Hide));
        WithSound(close.SceneObject);
    }

    /// <summary>Starts the next row with its label; returns the row's top.</summary>
    private float NextRow(string labelId)
    {
        // Keeps the old value before advancing: the first call returns 120 and leaves 212 for the
        // next.
        var top = nextRowTop;
        nextRowTop += RowStep;
        Label(labelId, top, LabelX);
        return top;
    }

    /// <summary>
    /// One id serves as object name, first text and localisation key.
    /// </summary>
    private void Label(string id, float top, float x) =>
        Localized(UiKit.Label(panel, id, id, UiStyle.BodySize, UiStyle.TextDim), id).Rect.AtTopLeft(x, top, 340f, RowHeight);

    /// <summary>
    /// Builds a box without its own text, as the row's label is separate. The 48 high box is put 5
    /// below the top, which centres it in the 58 high row. The type argument picks which
    /// SettingsToggle handles the option.
    /// </summary>
    private void CheckBox<T>(string name, string key, float x, float top) where T : SettingsToggle, new()
    {
        var box = UiKit.CheckBox(panel, name, "", on: true);
        box.Get<UiRect>()!.AtTopLeft(x, top + 5f, 80f, 48f);
        var option = box.SceneObject.Attach<T>();
        // Set after attaching, which works because the hidden panel keeps the component from
        // waking until it is shown.
        option.prefsTag = key;
        option.enabledByDefault = true;
        WithSound(box.SceneObject);
    }

    /// <summary>
    /// Returns the same label so that callers can go on to place it in one expression.
    /// </summary>
    private static UiText Localized(UiText label, string id)
    {
        label.SceneObject.Attach<TextLocalizableEntity>().ID = id;
        return label;
    }

    /// <summary>
    /// Each call makes its own toggle group, so choices exclude one another within a row but not
    /// across rows. Three segments with two gaps of 8 share 624 of the 640 units.
    /// </summary>
    private static void Segments(Transform parent, string name, string[] ids)
    {
        var row = UiKit.Element(name, parent).Fill();
        var group = row.SceneObject.Attach<UiToggleGroup>();
        var layout = row.SceneObject.Attach<UiRowLayout>();
        layout.Spacing = 8f;
        layout.StretchChildWidth = true;
        foreach (var id in ids)
        {
            var segment = UiKit.Segment(row.Transform, id, id, group);
            Localized(segment.GetBelow<UiText>(includeInactive: true)!, id);
            WithSound(segment.SceneObject);
        }
    }

    /// <summary>
    /// Chooses the sound by the component found on the object, so the control must be complete
    /// before this call. An object with neither component is left as it is.
    /// </summary>
    private static void WithSound(SceneObject control)
    {
        if (control.Get<UiButton>() != null) control.Attach<ButtonAudio>();
        if (control.Get<UiToggle>() != null) control.Attach<ToggleAudio>();
    }
}
