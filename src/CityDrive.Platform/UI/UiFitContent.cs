namespace CityDrive.Platform.UI;

/// <summary>Sizes its own rectangle to its content (a scroll list's content, a label that grows with its text).</summary>
public sealed class UiFitContent : UiLayoutController
{
    public FitMode WidthFit { get; set; } = FitMode.Free;

    public FitMode HeightFit { get; set; } = FitMode.PreferredSize;

    internal override void ApplyLayout(UiRect rect)
    {
        Fit(rect, 0, WidthFit);
        Fit(rect, 1, HeightFit);
    }

    private static void Fit(UiRect rect, int axis, FitMode mode)
    {
        if (mode == FitMode.Free) return;
        var size = mode == FitMode.MinSize ? UiLayout.Min(rect, axis) : UiLayout.Preferred(rect, axis);
        if (MathF.Abs(rect.Size.GetAxis(axis) - size) > 1e-4f) rect.SetSize(axis, size);
    }
}
