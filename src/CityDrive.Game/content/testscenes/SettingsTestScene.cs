using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using LocalizationWizard;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The test scene for the settings screen: the sunlit street behind the game's settings panel, every
/// option working (language, steering, sensitivity, graphics quality, shadows, music, resolution, clearing
/// the save), all of its texts in the player's language.
/// </summary>
public static class SettingsTestScene
{
    public const string SceneName = "settings-test";

    private const float LabelX = 48f;
    private const float ControlX = 400f;
    private const float ControlWidth = 640f;
    private const float RowHeight = 58f;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        FirstLightScene.Build(scene);
        new SceneObject("Localization").Attach<TextLocalizationManager>();

        var canvas = UiKit.Canvas("Settings Canvas");
        var panel = UiKit.Card(canvas.Transform, "Settings").Centered(1100f, 940f);
        panel.SceneObject.SetLive(false);
        var group = panel.SceneObject.Attach<GUIGroup>();
        group.autoShow = true;
        group.useScale = true;
        group.minScale = 0.92f;
        group.fadeDuration = 0.2f;
        var settings = panel.SceneObject.Attach<GameSettings>();
        settings.ui = group;
        var t = panel.Transform;

        Localized(UiKit.Label(t, "Title", "settings_title", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true), "settings_title")
            .Rect.AtTopLeft(LabelX, 30f, 800f, 64f);

        var y = 120f;
        Row(t, "settings_language", y);
        var language = UiKit.DropDown(t, "Language", Array.Empty<string>());
        language.Get<UiRect>()!.AtTopLeft(ControlX, y, ControlWidth, RowHeight);
        language.SceneObject.Attach<LanguageDropDown>();
        WithSound(language.SceneObject);

        y += 92f;
        Row(t, "settings_controls", y);
        var steering = UiKit.Element("Steering", t).AtTopLeft(ControlX, y, ControlWidth, RowHeight);
        Segments(steering.Transform, "Types", ["settings_control_tilt", "settings_control_arrows", "settings_control_wheel"]);
        steering.SceneObject.Attach<ControlsTypeSettings>();

        y += 92f;
        Row(t, "settings_sensitivity", y);
        var sensitivity = UiKit.Element("Sensitivity", t).AtTopLeft(ControlX - 6f, y + 6f, ControlWidth + 12f, 44f);
        UiKit.Slider(sensitivity.Transform, "Slider", 1f, 100f, 50f).Get<UiRect>()!.Fill();
        sensitivity.SceneObject.Attach<SentsivitySettings>();

        y += 92f;
        Row(t, "settings_graphics", y);
        // The quality choice reads its toggles from below its own object.
        var graphics = UiKit.Element("Graphics", t).AtTopLeft(ControlX, y, ControlWidth, RowHeight);
        Segments(graphics.Transform, "Quality", ["settings_quality_low", "settings_quality_medium", "settings_quality_high"]);
        graphics.SceneObject.Attach<GraphicSettings>();

        y += 92f;
        Row(t, "settings_shadows", y);
        var shadows = UiKit.CheckBox(t, "Shadows", "", on: true);
        shadows.Get<UiRect>()!.AtTopLeft(ControlX, y + 5f, 80f, 48f);
        var shadowOption = shadows.SceneObject.Attach<ShadowSettings>();
        shadowOption.prefsTag = "shadows";
        shadowOption.enabledByDefault = true;
        WithSound(shadows.SceneObject);

        Row(t, "settings_music", y, ControlX + 220f);
        var music = UiKit.CheckBox(t, "Music", "", on: true);
        music.Get<UiRect>()!.AtTopLeft(ControlX + 460f, y + 5f, 80f, 48f);
        var musicOption = music.SceneObject.Attach<SettingsToggle>();
        musicOption.prefsTag = "music";
        musicOption.enabledByDefault = true;
        WithSound(music.SceneObject);

        y += 92f;
        Row(t, "settings_resolution", y);
        var resolution = UiKit.Element("Resolution", t).AtTopLeft(ControlX, y, ControlWidth, RowHeight);
        UiKit.DropDown(resolution.Transform, "Sizes", Array.Empty<string>()).Get<UiRect>()!.Fill();
        resolution.SceneObject.Attach<ScreenResolutionSettings>();

        var clear = UiKit.Button(t, "Clear Save", "settings_clear_save", primary: false);
        clear.Get<UiRect>()!.AtTopLeft(LabelX, 820f, 520f, 72f);
        Localized(clear.GetBelow<UiText>(includeInactive: true)!, "settings_clear_save");
        clear.onClick.AddTarget(settings, nameof(GameSettings.ClearCloudSave));
        WithSound(clear.SceneObject);

        var close = UiKit.Button(t, "Close", "button_close");
        close.Get<UiRect>()!.AtTopLeft(1100f - 48f - 300f, 820f, 300f, 72f);
        Localized(close.GetBelow<UiText>(includeInactive: true)!, "button_close");
        close.onClick.AddTarget(group, nameof(GUIGroup.Hide));
        WithSound(close.SceneObject);

        // The options take effect at scene start, as the game scene does it, before the panel shows.
        settings.Apply();
        panel.SceneObject.SetLive(true);
    }

    private static UiText Localized(UiText label, string id)
    {
        label.SceneObject.Attach<TextLocalizableEntity>().ID = id;
        return label;
    }

    private static void Row(Transform parent, string id, float y, float x = LabelX) =>
        Localized(UiKit.Label(parent, id, id, UiStyle.BodySize, UiStyle.TextDim), id).Rect.AtTopLeft(x, y, 340f, RowHeight);

    private static UiRect Segments(Transform parent, string name, string[] ids)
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
        return row;
    }

    private static void WithSound(SceneObject control)
    {
        if (control.Get<UiButton>() != null) control.Attach<ButtonAudio>();
        if (control.Get<UiToggle>() != null) control.Attach<ToggleAudio>();
    }
}
