using CityDrive.Platform.Core;

namespace CityDrive.Game.content.ui;

/// <summary>The colours of the map's marker kinds, one per legend entry.</summary>
public static class MapMarkerColors
{
    public static readonly Color Car = Color.FromRgba32(0x4FA3FFFF);
    public static readonly Color Fuel = Color.FromRgba32(0xFF5A4FFF);
    public static readonly Color Garage = Color.FromRgba32(0x3DDC84FF);
    public static readonly Color Showroom = Color.FromRgba32(0xC58BFFFF);
    public static readonly Color Mission = Color.FromRgba32(0xFFD23FFF);

    /// <summary>A gradient that is <paramref name="color"/> everywhere, for a marker's colour.</summary>
    public static ColorGradient Solid(Color color) =>
        new([new ColorStop(color, 0f), new ColorStop(color, 1f)], [new AlphaStop(color.a, 0f), new AlphaStop(color.a, 1f)]);
}
