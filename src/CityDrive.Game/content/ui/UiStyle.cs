/*
 * Holds the shared colours, type sizes, fonts and control tints that interface code reads instead
 * of writing its own values. The colours are set once when the type is initialised, and UiSprites
 * bakes the two backdrop colours into its gradient, so that picture keeps whatever they were when
 * it was drawn.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>The game's interface look: night-blue panels, warm orange for actions, clear white type.</summary>
public static class UiStyle
{
    /// <summary>
    /// Hex digits run red, green, blue, alpha: Accent's FF 8A 1F FF is an opaque orange, and
    /// Panel's final F2 is about 95% opaque.
    /// </summary>
    public static readonly Color Backdrop = Color.FromRgba32(0x0E1320FF);
    public static readonly Color BackdropTop = Color.FromRgba32(0x1B2A44FF);
    public static readonly Color Panel = Color.FromRgba32(0x1A2230F2);
    public static readonly Color PanelBorder = Color.FromRgba32(0x34425AFF);
    public static readonly Color Field = Color.FromRgba32(0x0F141DFF);
    public static readonly Color Row = Color.FromRgba32(0x222C3DFF);
    public static readonly Color RowAlternate = Color.FromRgba32(0x1D2635FF);
    public static readonly Color Accent = Color.FromRgba32(0xFF8A1FFF);
    public static readonly Color AccentLight = Color.FromRgba32(0xFFB062FF);
    public static readonly Color Secondary = Color.FromRgba32(0x2E8BFFFF);
    public static readonly Color Neutral = Color.FromRgba32(0x3A475CFF);
    public static readonly Color Text = Color.FromRgba32(0xF3F6FAFF);
    public static readonly Color TextDim = Color.FromRgba32(0x9BA8BBFF);
    public static readonly Color TextOnAccent = Color.FromRgba32(0x1A1206FF);
    public static readonly Color Good = Color.FromRgba32(0x3DDC84FF);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// Constants are copied into the code that uses them, so other assemblies must be rebuilt after
    /// a change.
    /// </summary>
    public const int TitleSize = 44;
    public const int HeadingSize = 30;
    public const int BodySize = 26;
    public const int SmallSize = 21;

    /// <summary>
    /// Asked of UiFont at each read, so setting up the colours does not touch the fonts.
    /// </summary>
    public static UiFont Regular => UiFont.Sans;

    public static UiFont Bold => UiFont.SansBold;

    /// <summary>Control tints: a hover lightens, the keyboard's choice lightens more, a press darkens clearly, disabled is grey and half transparent.</summary>
    public static SelectableColors Controls { get; } = new(
        Color.White,
        new Color(1.12f, 1.12f, 1.12f),
        new Color(0.62f, 0.62f, 0.62f),
        new Color(1.22f, 1.22f, 1.22f),
        new Color(0.62f, 0.64f, 0.68f, 0.55f),
        1f,
        0.08f);
}
