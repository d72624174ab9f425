using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The hold-to-activate circle: held for <see cref="timeToClick"/> seconds without leaving it, it fills
/// and clicks. It clicks once per hold: after the click it waits for the pointer to be released or to
/// leave before it counts again.
/// </summary>
public partial class InteractiveThumbCircleButton : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerExitReceiver
{
    public UiImage? image;
    public UiImage? fillImage;
    public float timeToClick = 1f;
    public float fadeSpeed = 5f;
    public float idleScale = 1f;
    public float pressedScale = 1.2f;
    public Color idleColor = Color.White;
    public Color pressedColor = new(0f, 1f, 0f, 1f);

    public event VoidDelegate? onClick;

    [NotCloned] public float timer;

    // Set by the click, cleared by release or exit: a long hold fires once.
    [NotCloned] private bool fired;

    public bool IsPressed { get; private set; }

    public void OnPointerDown(PointerData pointer) => Press();

    public void OnPointerUp(PointerData pointer) => Release();

    public void OnPointerExit(PointerData pointer) => Release();

    /// <summary>Starts a hold, as a finger landing on the circle does (the desktop's E key holds with it).</summary>
    public void Press() => IsPressed = true;

    public void Release()
    {
        IsPressed = false;
        fired = false;
    }

    protected override void OnEnabled()
    {
        IsPressed = false;
        fired = false;
        timer = 0f;
    }

    protected override void OnFrame()
    {
        if (IsPressed && !fired && timer >= timeToClick)
        {
            fired = true;
            onClick?.Invoke();
        }
        var dt = Engine.Time.Delta;
        if (IsPressed && !fired)
        {
            if (fillImage != null) fillImage.FillFraction = timeToClick > 0f ? MathUtil.Saturate(timer / timeToClick) : 1f;
            timer += dt;
        }
        else if (!IsPressed)
        {
            if (fillImage != null) fillImage.FillFraction = 0f;
            timer = 0f;
        }
        var k = MathUtil.Saturate(dt * fadeSpeed);
        if (image != null) image.Color = Color.Lerp(image.Color, IsPressed ? pressedColor : idleColor, k);
        var goal = Vector3.One * (IsPressed ? pressedScale : idleScale);
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, goal, k);
    }
}
