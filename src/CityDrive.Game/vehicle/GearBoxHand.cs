using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The handle of the gear stick: dragged up or down (never sideways) up to <see cref="maxOffset"/>,
/// grown while held, and back at rest once let go; let go beyond the switch point it shifts a gear.
/// </summary>
public class GearBoxHand : Behaviour, IPointerDownReceiver, IDragPrepareReceiver, IDragReceiver, IPointerUpReceiver
{
    private const float EaseRate = 20f;

    /// <summary>The rectangle the pointer is measured in; none: the handle's parent.</summary>
    public UiRect? touchRect;
    public float maxOffset = 100f;
    public float maxScale = 1.2f;

    [NotCloned] public GearBoxUI? ui;
    [NotCloned] public Vector2 originPosition;
    [NotCloned] public Vector2 offset;
    [NotCloned] public Vector2 pointPosition;
    [NotCloned] public UiRect? self;

    public bool Pressed { get; private set; }

    /// <summary>−1 .. 1: the handle's travel over <see cref="maxOffset"/>, up positive.</summary>
    public float Value { get; private set; }

    protected override void OnWake()
    {
        self = Get<UiRect>();
        if (self != null) originPosition = self.AnchorOffset;
        ui = GetAbove<GearBoxUI>();
        touchRect ??= self?.ParentRect;
    }

    protected override void OnEnabled()
    {
        Pressed = false;
        offset = Vector2.Zero;
        Value = 0f;
        if (self != null) self.AnchorOffset = originPosition;
        Transform.LocalScale = Vector3.One;
    }

    public void OnPointerDown(PointerData data) => Pressed = true;

    /// <summary>The handle follows the finger from the first pixel.</summary>
    public void OnPrepareDrag(PointerData data) => data.WaitsForDragDistance = false;

    public void OnDrag(PointerData data)
    {
        if (!Pressed || touchRect == null || !touchRect.ScreenPointToLocal(data.Position, data.PressCamera, out var local)) return;
        pointPosition = local;
        offset = new Vector2(0f, pointPosition.Y - originPosition.Y);
        var limit = MathF.Max(0f, maxOffset);
        if (offset.Length() > limit) offset = Vector2.Normalize(offset) * limit;
        if (self != null) self.AnchorOffset = originPosition + offset;
        Value = ValueOf(offset);
    }

    public void OnPointerUp(PointerData data)
    {
        if (!Pressed) return;
        var value = ValueOf(offset);
        LetGo();
        if (value > GearBoxUI.OFFSET_TO_SWITCH) ui?.GearUp();
        else if (value < -GearBoxUI.OFFSET_TO_SWITCH) ui?.GearDown();
    }

    /// <summary>As if the finger lifted, without shifting: the handle heads back to rest.</summary>
    public void LetGo()
    {
        Pressed = false;
        offset = Vector2.Zero;
        Value = 0f;
    }

    protected override void OnFrame()
    {
        Value = ValueOf(offset);
        var k = MathUtil.Saturate(Engine.Time.UnscaledDelta * EaseRate);
        var s = Transform.LocalScale.X;
        if (Pressed)
        {
            s += (maxScale - s) * k;
        }
        else
        {
            if (self != null)
            {
                var at = self.AnchorOffset;
                self.AnchorOffset = at + (originPosition - at) * k;
            }
            s += (1f - s) * k;
        }
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private float ValueOf(Vector2 travel) => maxOffset > 0f ? travel.Y / maxOffset : 0f;
}
