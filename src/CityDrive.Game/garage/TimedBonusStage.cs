using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>One day tile of the daily bonus: its claim button, its claimed mark and its day label.</summary>
public abstract class TimedBonusStage : Behaviour
{
    /// <summary>How fast the label's colour follows the tile's state.</summary>
    public const float COLOR_SPEED = 10f;

    public SceneEvent onEarned = new();
    public UiRect? earn;
    public UiRect? earned;
    public UiText? dayText;
    public Color defaultTextColor = Color.White;
    public Color availableTextColor = new(0f, 1f, 0f, 1f);
    public Color earnedTextColor = new(0.5f, 0.5f, 0.5f, 1f);
    public int day;
    [NotCloned] public TimedBonusController? controller;

    public bool Earned { get; private set; }

    public bool Available { get; private set; }

    public Color TextColor => Available ? availableTextColor : Earned ? earnedTextColor : defaultTextColor;

    /// <summary>Gives the tile's reward.</summary>
    public abstract void OnEarn();

    protected override void OnWake()
    {
        controller = GetAbove<TimedBonusController>();
        if (dayText != null) dayText.Color = TextColor;
    }

    public virtual void SetDay(int day) => this.day = day;

    public virtual void SetAvailable(bool available, bool earned)
    {
        Available = available;
        Earned = earned;
        earn?.SceneObject.SetLive(available && !earned);
        this.earned?.SceneObject.SetLive(earned);
    }

    /// <summary>The claim button: pays only on the tile a waiting bonus is for.</summary>
    public void Earn()
    {
        if (controller == null || !controller.IsDue(this)) return;
        OnEarn();
        controller.OnBonusEarned(this);
        onEarned.Invoke();
    }

    protected override void OnFrame() => Blend(dayText);

    protected void Blend(UiText? text)
    {
        if (text == null) return;
        text.Color = Color.Lerp(text.Color, TextColor, Math.Min(1f, Engine.Time.Delta * COLOR_SPEED));
    }
}
