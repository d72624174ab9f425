using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.garage;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using LocalizationWizard;

namespace CityDrive.Game.world;

/// <summary>
/// A speed camera over a road: the player's car passing at 30 km/h or more is measured, paid when it
/// reached <see cref="neededSpeed"/>, and its best speed above that is kept under <see cref="id"/>. A
/// car counts once per pass however many colliders it has.
/// </summary>
public class SpeedCameraTrigger : ColliderTrigger
{
    public const float SPEED_TRESHOLD = 30f;
    public const int COST_PER_KM = 6;

    public delegate void TriggeredDelegate(SpeedCameraTrigger camera, VehicleController car);

    public static event TriggeredDelegate? onTriggered;

    /// <summary>The camera's identifier and the store key of its best speed.</summary>
    public string id = "";

    public LayerMask collisionMask;
    public float neededSpeed = 100f;
    public AudioClip? clip;
    public float volume = 1f;
    public AudioClip? completedClip;
    public float completedVolume = 1f;
    public UiText? neededSpeedText;
    public UiText? reachedSpeedText;
    public string localizedSpeedFormat = "";
    public List<UiToggle> stars = new();
    public GUIGroup? newRecordPopup;

    [NotCloned] private readonly CarZoneOccupancy inside = new();

    public float maxNeededSpeed => neededSpeed * 2f;

    public int reward => (int)neededSpeed * COST_PER_KM;

    public float MaxReachedSpeed
    {
        get => GameData.GetFloat(id, 0f);
        set => GameData.SetFloat(id, value);
    }

    protected override void OnFirstFrame() => RefreshUI();

    protected override void OnDisabled() => inside.Clear();

    /// <summary>The sign: needed speed, best speed, stars.</summary>
    public void RefreshUI()
    {
        var best = MaxReachedSpeed;
        if (neededSpeedText != null) neededSpeedText.Text = FormatSpeed(localizedSpeedFormat, neededSpeed);
        if (reachedSpeedText != null) reachedSpeedText.Text = best > 0f ? FormatSpeed(localizedSpeedFormat, best) : string.Empty;
        var t = InverseLerp(neededSpeed, 2f * neededSpeed, best);
        var n = stars.Count;
        for (var i = 0; i < n; i++)
            if (stars[i] != null) stars[i].SetOnQuietly(best > 0f && InverseLerp(0f, n - 1, i) <= t);
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!collisionMask.Contains(c.SceneObject.Layer) || c.AttachedBody == null) return;
        // A car counts once: its further colliders are the same pass.
        if (!inside.Enter(c, out var owner)) return;
        var car = c.AttachedBody.SceneObject.Get<VehicleController>();
        if (car == null || !PlayerZoneFilter.IsDrivenCar(owner)) return;
        var speed = car.speed;
        if (speed < SPEED_TRESHOLD) return;

        var t = InverseLerp(neededSpeed, 2f * neededSpeed, speed);
        GlobalAudioSystem.PlayGuiSound(clip, volume);
        if (speed >= neededSpeed)
        {
            var basePay = (int)neededSpeed * COST_PER_KM;
            PlayerMoney.AddMoney(basePay + (int)(t * basePay));
            GlobalAudioSystem.PlayGuiSound(completedClip, completedVolume);
        }
        if (speed > MaxReachedSpeed && speed > neededSpeed)
        {
            MaxReachedSpeed = speed;
            newRecordPopup?.Show();
            RefreshUI();
        }
        RaiseTriggered(this, car);
        GameSaveManager.Save(false);
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        inside.Exit(c, out _);
    }

    /// <summary>The localized format filled with the whole km/h of <paramref name="speed"/>.</summary>
    public static string FormatSpeed(string formatId, float speed)
    {
        var format = TextLocalization.Localize(formatId);
        var whole = ((int)speed).ToString(CultureInfo.InvariantCulture);
        return format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", whole, StringComparison.Ordinal) : whole;
    }

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    /// <summary>Tells every listener of <see cref="onTriggered"/> about a measured pass.</summary>
    internal static void RaiseTriggered(SpeedCameraTrigger camera, VehicleController car) => onTriggered?.Invoke(camera, car);

    internal static void ResetForTests() => onTriggered = null;
}
