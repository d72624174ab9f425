using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Picks a colour by hue on a bar or ring and saturation and value on a square (the workshop's paint
/// chooser). A press on either part sets that part and a drag follows it; <see cref="onValueChanged"/>
/// is raised on each change of the colour.
/// </summary>
public sealed class UiColorPicker : UiBehaviour, IPointerDownReceiver, IDragPrepareReceiver, IDragReceiver, IPointerUpReceiver
{
    private float hue;
    private float saturation = 1f;
    private float brightness = 1f;
    [NotCloned] private int dragging; // 0 none, 1 square, 2 hue

    public SceneEvent<Color> onValueChanged = new();

    public UiColorSquare? Square { get; set; }

    public UiHueArea? HueArea { get; set; }

    public UiRect? SquareMarker { get; set; }

    public UiRect? HueMarker { get; set; }

    public bool Interactable { get; set; } = true;

    public float Hue => hue;

    public float Saturation => saturation;

    /// <summary>The value (brightness) of the colour, 0..1.</summary>
    public float Brightness => brightness;

    /// <summary>The colour chosen (opaque).</summary>
    public Color Value
    {
        get => Color.FromHsv(hue, saturation, brightness);
        set => SetColor(value, true);
    }

    public void SetValueQuietly(Color color) => SetColor(color, false);

    private void SetColor(Color color, bool notify)
    {
        color.ToHsv(out var h, out var s, out var v);
        // Greys and black carry no hue: keep the one shown, so the square does not jump to red.
        if (s <= 1e-4f || v <= 1e-4f) h = hue;
        SetHsv(h, s, v, notify);
    }

    /// <summary>Sets hue, saturation and value (each 0..1).</summary>
    public void SetHsv(float h, float s, float v, bool notify = true)
    {
        var before = Value;
        hue = MathUtil.Saturate(h);
        saturation = MathUtil.Saturate(s);
        brightness = MathUtil.Saturate(v);
        UpdateVisuals();
        if (notify && Value != before) onValueChanged.Invoke(Value);
    }

    protected override void OnEnabled() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (Square != null) Square.Hue = hue;
        if (SquareMarker != null)
        {
            var at = new Vector2(saturation, brightness);
            SquareMarker.SetAnchors(at, at);
            SquareMarker.AnchorOffset = Vector2.Zero;
        }
        if (HueMarker != null && HueArea != null)
        {
            // Placed by anchors in the hue area's rectangle, so it stays right as the layout changes.
            var area = HueArea.Rect.Rect;
            var local = HueArea.PointOf(hue);
            var at = new Vector2(
                area.Width > 0f ? (local.X - area.XMin) / area.Width : 0.5f,
                area.Height > 0f ? (local.Y - area.YMin) / area.Height : 0.5f);
            if (HueMarker.ParentRect == HueArea.Rect)
            {
                HueMarker.SetAnchors(at, at);
                HueMarker.AnchorOffset = Vector2.Zero;
            }
            else
            {
                HueMarker.Position = HueArea.Rect.LocalToWorld(local);
            }
        }
    }

    public void OnPointerDown(PointerData pointer)
    {
        dragging = 0;
        if (!Interactable || !IsRunning) return;
        if (Square != null && Square.Rect.ScreenPointToLocal(pointer.Position, pointer.PressCamera, out var local) && Square.Rect.Rect.Contains(local))
        {
            dragging = 1;
        }
        else if (HueArea != null && HueArea.Rect.ScreenPointToLocal(pointer.Position, pointer.PressCamera, out local) && HueArea.TryGetHue(local, clamp: false, out _))
        {
            dragging = 2;
        }
        Follow(pointer);
    }

    public void OnPrepareDrag(PointerData pointer) => pointer.WaitsForDragDistance = false;

    public void OnDrag(PointerData pointer) => Follow(pointer);

    public void OnPointerUp(PointerData pointer) => dragging = 0;

    private void Follow(PointerData pointer)
    {
        switch (dragging)
        {
            case 1 when Square != null && Square.Rect.ScreenPointToLocal(pointer.Position, pointer.PressCamera, out var local):
            {
                var sv = Square.SaturationValueAt(local);
                SetHsv(hue, sv.X, sv.Y);
                break;
            }
            case 2 when HueArea != null && HueArea.Rect.ScreenPointToLocal(pointer.Position, pointer.PressCamera, out var local):
                if (HueArea.TryGetHue(local, clamp: true, out var h)) SetHsv(h, saturation, brightness);
                break;
        }
    }
}
