using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>
/// One entry of the weapon menu: lit and enlarged while the finger is over it, grey while its weapon is
/// locked (the component switched off, so it takes no pointer events).
/// </summary>
public partial class WeaponButton : Behaviour, IPointerEnterReceiver, IPointerExitReceiver
{
    public const float FADE_SPEED = 8f;

    /// <summary>The catalogue id; none for the unarmed entry.</summary>
    public string? id;

    [NotCloned] public UiImage? image;

    public Color idleColor = Color.White;
    public Color selectedColor = new(1f, 0.92157f, 0.01569f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float idleScale = 1f;
    public float selectedScale = 1.2f;
    public float disabledScale = 1f;

    public static event StringDelegate? onWeaponSelected;

    public bool Selected { get; private set; }

    protected override void OnWake() => image = SceneObject.Get<UiImage>();

    protected override void OnEnabled()
    {
        Selected = false;
        if (image != null) image.Color = idleColor;
    }

    protected override void OnDisabled()
    {
        if (image != null) image.Color = disabledColor;
        Transform.LocalScale = Vector3.One * disabledScale;
    }

    protected override void OnFrame()
    {
        var k = Engine.Time.Delta * FADE_SPEED;
        var scale = Selected ? selectedScale : idleScale;
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Vector3.One * scale, MathUtil.Saturate(k));
        if (image != null) image.Color = Color.Lerp(image.Color, Selected ? selectedColor : idleColor, k);
    }

    public void OnPointerEnter(PointerData pointer)
    {
        Selected = true;
        onWeaponSelected?.Invoke(id);
    }

    public void OnPointerExit(PointerData pointer)
    {
        Selected = false;
        onWeaponSelected?.Invoke(null);
    }

    /// <summary>Forgets every listener (tests start afresh).</summary>
    public static void RemoveAllHandlers() => onWeaponSelected = null;
}
