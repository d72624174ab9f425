using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds the key list that F1 opens: a card over everything with the driving keys on the left, the
/// walking keys and the ones that work anywhere on the right, each key in a key cap with what it does
/// and the gamepad's button beside it, and a small "F1: controls" tag in a corner of the screen.
/// </summary>
public static class ControlsHelp
{
    public const string CanvasName = "Controls Help Canvas";

    /// <summary>Draws above the game's displays and dialogs.</summary>
    public const int SortingOrder = 40;

    /// <summary>A key cap's text: plain (a letter, an arrow) or, starting with '#', a text id (Space, Shift).</summary>
    private readonly record struct Row(string Keys, string Pad, string Action);

    private static readonly Row[] Driving =
    [
        new("W  ↑", "RT", "help_gas"),
        new("S  ↓", "LT", "help_brake"),
        new("A D  ← →", "L-stick", "help_steer"),
        new("#help_key_space", "A", "help_handbrake"),
        new("#help_key_shift", "X", "help_boost"),
        new("H", "RB", "help_horn"),
        new("L", "D-pad ↑", "help_lights"),
        new("Z  X", "D-pad ← →", "help_indicators"),
        new("V", "D-pad ↓", "help_hazard"),
        new("C", "Y", "help_camera"),
        new("B", "B", "help_look_back"),
        new("R", "LB", "help_radio"),
    ];

    private static readonly Row[] OnFoot =
    [
        new("W A S D", "L-stick", "help_walk"),
        new("#help_key_drag  ← ↑ → ↓", "R-stick", "help_look"),
        new("#help_key_shift", "", "help_run"),
        new("#help_key_space", "", "help_jump"),
        new("E", "", "help_use"),
        new("F", "", "help_fire"),
        new("0-9", "", "help_weapon_pick"),
    ];

    private static readonly Row[] Anywhere =
    [
        new("E", "", "help_get_in_out"),
        new("I", "", "help_interaction"),
        new("Esc", "", "help_pause"),
        new("F1", "Back", "help_help"),
    ];

    /// <summary>
    /// Makes the key list on a canvas of its own at the root of the scene being built (closed, until
    /// F1), and returns its opener. One per scene.
    /// </summary>
    public static ControlsHelpPanel Build()
    {
        LaunchSceneCanvas.EnsureLocalization();
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        var root = canvas.Transform;
        var help = canvas.SceneObject.Attach<ControlsHelpPanel>();

        var tag = UiKit.Image(root, "Help Tag", UiSprites.RoundedSmall, new Color(0.06f, 0.08f, 0.12f, 0.55f));
        tag.Rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        tag.Rect.Pivot = new Vector2(1f, 0f);
        tag.Rect.SizeOffset = new Vector2(210f, 40f);
        tag.Rect.AnchorOffset = new Vector2(-24f, 18f);
        LaunchSceneCanvas.Localized(UiKit.Label(tag.Transform, "Text", "", UiStyle.SmallSize - 3, UiStyle.TextDim, UiAlign.Center), "help_hint").Rect.Fill();

        var panel = UiKit.Element("Help Panel", root).Fill();
        var dim = UiKit.Image(panel.Transform, "Dim", null, new Color(0f, 0f, 0f, 0.5f), hit: true);
        dim.Rect.Fill();
        var card = UiKit.Card(panel.Transform, "Card").Centered(1480f, 900f);
        var title = LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true), "help_title");
        title.Rect.AtTopLeft(0f, 26f, 1480f, 60f);
        UiKit.Image(card.Transform, "Rule", UiSprites.RoundedSmall, UiStyle.Accent).Rect.AtTopLeft(690f, 92f, 100f, 5f);

        var close = UiKit.Button(card.Transform, "Close", "×", primary: false);
        close.Get<UiRect>()!.AtTopLeft(1394f, 22f, 62f, 62f);
        close.onClick.AddTarget(help, nameof(ControlsHelpPanel.Close));

        Section(card.Transform, "help_driving", Driving, 50f, 120f);
        var below = Section(card.Transform, "help_on_foot", OnFoot, 770f, 120f);
        Section(card.Transform, "help_general", Anywhere, 770f, below + 24f);

        var group = panel.SceneObject.Attach<GUIGroup>();
        group.useScale = true;
        group.minScale = 0.96f;
        group.fadeDuration = 0.12f;
        help.panel = group;
        panel.SceneObject.SetLive(false);
        return help;
    }

    /// <summary>A heading and its rows from (x, y) down; returns where the next block may start.</summary>
    private static float Section(Transform card, string headingId, Row[] rows, float x, float y)
    {
        var heading = LaunchSceneCanvas.Localized(UiKit.Label(card, "Heading " + headingId, "", UiStyle.HeadingSize, UiStyle.AccentLight, bold: true), headingId);
        heading.Rect.AtTopLeft(x, y, 660f, 44f);
        y += 54f;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var line = UiKit.Image(card, "Row " + row.Action, UiSprites.RoundedSmall, (i & 1) == 0 ? UiStyle.Row : UiStyle.RowAlternate);
            line.Rect.AtTopLeft(x, y, 660f, 50f);
            KeyCap(line.Transform, row.Keys);
            LaunchSceneCanvas.Localized(UiKit.Label(line.Transform, "Action", "", UiStyle.SmallSize, UiStyle.Text), row.Action)
                .Rect.AtTopLeft(232f, 0f, 300f, 50f);
            if (row.Pad.Length > 0)
                UiKit.Label(line.Transform, "Pad", row.Pad, UiStyle.SmallSize - 4, UiStyle.TextDim, UiAlign.Right).Rect.AtTopLeft(520f, 0f, 126f, 50f);
            y += 56f;
        }
        return y;
    }

    private static void KeyCap(Transform row, string keys)
    {
        var cap = UiKit.Image(row, "Key", UiSprites.RoundedSmall, UiStyle.Field);
        cap.Rect.AtTopLeft(8f, 6f, 212f, 38f);
        UiKit.Image(cap.Transform, "Edge", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
        var label = UiKit.Label(cap.Transform, "Keys", keys, UiStyle.SmallSize - 2, UiStyle.Text, UiAlign.Center, bold: true);
        label.Rect.Fill(6f, 0f, 6f, 0f);
        if (!keys.StartsWith('#')) return;
        // A named key with plain keys after it: the name is the player's language, the rest as written.
        var split = keys.IndexOf(' ');
        var id = split < 0 ? keys[1..] : keys[1..split];
        var rest = split < 0 ? "" : keys[split..];
        label.Text = LocalizationWizard.TextLocalization.Localize(id) + rest;
        if (rest.Length == 0) label.SceneObject.Attach<LocalizationWizard.TextLocalizableEntity>().ID = id;
    }
}
