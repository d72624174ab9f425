using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The manual gear stick of the drag race: a handle pushed up or down and let go past the switch point
/// shifts a gear (the race hears <see cref="onGearSwitched"/>) with a gear-shift sound, and the arrow
/// on that side grows while the handle is past the point. Keeps animating while paused when asked.
/// </summary>
public partial class GearBoxUI : Behaviour
{
    public const float SPEED = 20f;
    public const float OFFSET_TO_SWITCH = 0.8f;
    private const float UnscaledStep = 0.0333333f;

    public UiRect? up;
    public UiRect? down;
    public float maxScale = 1.2f;
    public float volume = 1f;
    public bool unscaledTime;

    public static event GearBoxDelegate? onGearSwitched;

    [NotCloned] public GearBoxHand? hand;

    [NotCloned] private static AudioClip[]? clips;
    [NotCloned] private static string[]? clipsFrom;

    /// <summary>The gear-shift sounds named by the vehicle kit's shared settings.</summary>
    public AudioClip[] gearShiftAudio
    {
        get
        {
            var paths = VehicleSettings.Instance.gearShiftClips;
            if (clips != null && ReferenceEquals(clipsFrom, paths)) return clips;
            var found = new List<AudioClip>(paths.Length);
            foreach (var path in paths)
                if (ContentRegistry.Get<AudioClip>(path) is { } clip) found.Add(clip);
            clipsFrom = paths;
            return clips = found.ToArray();
        }
    }

    protected override void OnWake() => hand = GetBelow<GearBoxHand>(includeInactive: true);

    protected override void OnEnabled()
    {
        SetScale(up, 1f);
        SetScale(down, 1f);
        if (unscaledTime) CoroutineUtility.StartUnscaledTimeUpdate(this, SceneObject, UnscaledStep);
    }

    protected override void OnDisabled()
    {
        if (unscaledTime) StopAllRoutines();
    }

    protected override void OnFrame()
    {
        var value = hand != null && !hand.IsDestroyed ? hand.Value : 0f;
        var k = Engine.Time.UnscaledDelta * SPEED;
        Ease(up, value > OFFSET_TO_SWITCH ? maxScale : 1f, k);
        Ease(down, value < -OFFSET_TO_SWITCH ? maxScale : 1f, k);
    }

    public void GearUp() => Switch(1);

    public void GearDown() => Switch(-1);

    private void Switch(int direction)
    {
        onGearSwitched?.Invoke(direction);
        hand?.LetGo();
        var sounds = gearShiftAudio;
        if (sounds.Length > 0) GlobalAudioSystem.PlayGuiSound(sounds[RandomSource.Shared.Next(sounds.Length)], volume);
    }

    private static void Ease(UiRect? arrow, float target, float k)
    {
        if (arrow == null || arrow.IsDestroyed) return;
        var s = arrow.Transform.LocalScale.X;
        SetScale(arrow, s + (target - s) * MathUtil.Saturate(k));
    }

    private static void SetScale(UiRect? arrow, float s)
    {
        if (arrow != null && !arrow.IsDestroyed) arrow.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
