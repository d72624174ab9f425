namespace CityDrive.Desktop;

/// <summary>The overlays the desktop frame draws after its 3D passes, kept sorted by order.</summary>
public static class ScreenOverlays
{
    private static readonly List<IScreenOverlay> Overlays = new();

    public static void Add(IScreenOverlay overlay)
    {
        if (Overlays.Contains(overlay)) return;
        var i = 0;
        while (i < Overlays.Count && Overlays[i].Order <= overlay.Order) i++;
        Overlays.Insert(i, overlay);
    }

    public static void Remove(IScreenOverlay overlay) => Overlays.Remove(overlay);

    internal static void DrawAll(int width, int height)
    {
        for (var i = 0; i < Overlays.Count; i++) Overlays[i].Draw(width, height);
    }
}
