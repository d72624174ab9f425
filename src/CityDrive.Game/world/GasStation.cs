using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A gas station: the zone round the pump and the parking spot. The walking player takes the pistol
/// from its holder into the open filler of the current car on the spot, buys the fuel in the dialog and
/// watches the tank fill at a fifth of a tank a second; driving off with the pistol in tears the hose.
/// Each station keeps its own refuel; starting one ends any other that runs.
/// </summary>
public class GasStation : ColliderTrigger
{
    public const float REFILL_TIME = 5f;

    public int maxRefuelCost = 5000;
    public GasStationUI? ui;
    public Transform? trigger;
    public GasPistol? pistol;
    public Rope? rope;
    public LayerMask playerLayer;
    public LayerMask carLayer = LayerMask.All;
    public bool showHelpTargets = true;
    public string putPistolTargetText = "";
    public string getPistolTargetText = "";
    public AudioClip? pistolClip;
    public AudioClip? refuellingClip;
    public AudioClip? breakHoseClip;
    public float volume = 1f;

    [NotCloned] private bool online;
    [NotCloned] private Gasoline? gasoline;
    [NotCloned] private CarBehaviour? behaviour;
    [NotCloned] private Transform? gasPistolRoot;
    [NotCloned] private Rope? pistolRope;
    [NotCloned] private CameraTargetV2? currentTarget;
    [NotCloned] private SoundSource? refuellingAudio;
    [NotCloned] private float startGasolineValue;
    [NotCloned] private PhysicsBody? heldBody;
    [NotCloned] private Action? toCar;
    [NotCloned] private Action? toHolder;
    [NotCloned] private readonly CarZoneOccupancy walkers = new(2);

    /// <summary>The station whose refuel runs now, if any: one at a time.</summary>
    public static GasStation? Running { get; private set; }

    public event Action<bool>? onPistolStateChanged;

    public bool CarInPlace { get; private set; }
    public bool GasolineBought { get; private set; }
    public bool PistolInCar { get; private set; }
    public bool Refuelling { get; private set; }
    public bool Refueled { get; private set; }
    public int RefuelCost { get; private set; }

    public Gasoline? CarGasoline => gasoline;
    public Rope? TornHose => pistolRope;
    public Transform? Holder => gasPistolRoot;
    public SoundSource? RefuellingAudio => refuellingAudio;

    /// <summary>Online free ride: the dialog opens on arrival and the car is held while it fills. Clearing it lets a held car go.</summary>
    public bool onlineMode
    {
        get => online;
        set
        {
            online = value;
            if (!value) ReleaseHeldBody();
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (pistol != null)
        {
            gasPistolRoot = pistol.Transform.Parent;
            pistol.onInteract.Subscribe(OnPistolInteract);
            pistolRope = pistol.GetBelow<Rope>(includeInactive: true);
        }
        trigger?.SceneObject.SetLive(false);
    }

    protected override void OnFirstFrame()
    {
        pistolRope?.SceneObject.SetLive(false);
        rope?.SceneObject.SetLive(false);
    }

    protected override void OnDisabled()
    {
        walkers.Clear();
        ReleaseHeldBody();
        if (Running == this) EndRefuel(quiet: true);
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!playerLayer.Contains(c.SceneObject.Layer)) return;
        if (!walkers.Enter(c, out var owner) || !PlayerZoneFilter.IsWalker(owner)) return;
        if (trigger != null && pistol != null) trigger.SceneObject.SetLive(pistol.SceneObject.LiveSelf);
        if (PistolInCar) return;
        if (pistol != null && !pistol.SceneObject.LiveSelf) ResetPistol();
        if (rope != null)
        {
            rope.SceneObject.SetLive(true);
            rope.Refresh();
        }
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (!walkers.Exit(c, out var owner) || owner == null || owner.Get<Platform.Characters.WalkingMotor>() == null) return;
        // While the pistol hangs in the car the hose and the spot stay: the car leaving the spot tears
        // it, whether the player walked off or got in (his capsule going off is an exit here).
        if (PistolInCar) return;
        trigger?.SceneObject.SetLive(false);
        rope?.SceneObject.SetLive(false);
    }

    public void ResetPistol()
    {
        if (pistol == null) return;
        pistol.SceneObject.SetLive(true);
        if (gasPistolRoot != null)
        {
            pistol.Transform.SetParent(gasPistolRoot, false);
            pistol.Transform.Position = gasPistolRoot.Position;
            pistol.Transform.Rotation = gasPistolRoot.Rotation;
        }
        pistolRope?.SceneObject.SetLive(false);
        trigger?.SceneObject.SetLive(true);
    }

    public void OnCarInPlace(bool inPlace)
    {
        if (inPlace)
        {
            var car = GameController.Instance?.CurrentCar;
            // No current car: nothing to fill.
            if (car == null) return;
            Refueled = false;
            gasoline = car.gasoline ?? car.gameObject.Get<Gasoline>();
            behaviour = car.behaviour;
            var level = gasoline?.gasoline ?? 1f;
            RefuelCost = (int)((1f - level) * maxRefuelCost);
            if (RefuelCost < 0) RefuelCost = 0;
            ui?.Attach(this);
            if (onlineMode) ui?.OnPistolGotInCar();
            if (showHelpTargets && !onlineMode) ShowTarget(putPistolTargetText, true);
            CarInPlace = true;
            return;
        }

        if (!CarInPlace) return;
        GasolineBought = false;
        HidePistolTarget();
        if (onlineMode && !Refueled) ui?.OnAbortRefuelling();
        if (PistolInCar) TearHose();
        CarInPlace = false;
    }

    private void TearHose()
    {
        if (pistol == null) return;
        GlobalAudioSystem.PlayClipAtPoint(breakHoseClip, pistol.Transform.Position, volume, null, pistol.Transform, 0f);
        var start = rope?.FirstBone?.Position ?? rope?.Transform.Position;
        rope?.SceneObject.SetLive(false);
        pistolRope?.SceneObject.SetLive(true);
        trigger?.SceneObject.SetLive(false);
        ui?.buyDialog?.Hide();
        var last = pistolRope?.LastBone;
        if (last != null && start is { } at) last.Position = at;
    }

    public void OnPistolInteract()
    {
        if (pistol == null) return;
        if (!PistolInCar)
        {
            // No car on the spot, or no current car: the pistol stays on its holder.
            if (!CarInPlace || behaviour == null || gasoline?.pistolPosition == null) return;
            if (!behaviour.IsCarPartOpened(CarPartType.GAS_TANK))
            {
                UIPopup.ShowPopup(UIPopup.PopupConfig.Type.OPEN_OIL_TANK, 8f, 0.2f);
                return;
            }
            HidePistolTarget();
            pistol.Transform.SetParent(gasoline.pistolPosition, true);
            PistolInCar = true;
            pistol.StartMoving(toCar ??= OnPistolInCar);
        }
        else
        {
            if (!CarInPlace)
            {
                // The car left with it: it falls where it is and vanishes.
                pistol.Transform.SetParent(Transform, true);
                pistol.SetPhysicsEnabled(true);
                pistol.Hide();
                PistolInCar = false;
                return;
            }
            HidePistolTarget();
            pistol.Transform.SetParent(gasPistolRoot, true);
            PistolInCar = false;
            pistol.StartMoving(toHolder ??= OnPistolOnHolder);
        }
        if (pistolClip != null) GlobalAudioSystem.PlayClipAtPoint(pistolClip, pistol.Transform.Position, volume, null, pistol.Transform, 0f);
        onPistolStateChanged?.Invoke(PistolInCar);
    }

    private void OnPistolInCar()
    {
        if (!Refueled) ui?.OnPistolGotInCar();
        else if (showHelpTargets) ShowTarget(getPistolTargetText, true);
    }

    private void OnPistolOnHolder()
    {
        if (!GasolineBought && CarInPlace && showHelpTargets) ShowTarget(putPistolTargetText, true);
    }

    /// <summary>The dialog's buy button: pays and starts filling; a full tank completes at once.</summary>
    public void Refuel()
    {
        if (!PlayerMoney.GetMoney(RefuelCost)) return;
        GasolineBought = true;
        OnRefuelStarted();
        if (gasoline == null || gasoline.gasoline >= 1f) OnRefuelComplete();
    }

    /// <summary>Takes the pistol back (or drops it when the car has gone); a paid refuel goes on to full.</summary>
    public void AbortRefuelling()
    {
        if (PistolInCar) OnPistolInteract();
    }

    public void HidePistolTarget()
    {
        if (currentTarget != null) CameraTargetManager.HideTarget(currentTarget);
        currentTarget = null;
    }

    private void ShowTarget(string text, bool preview)
    {
        if (pistol == null) return;
        HidePistolTarget();
        currentTarget = CameraTargetManager.ShowTarget(pistol.Transform, text, true, true, preview, null, null, true);
    }

    public void OnRefuelStarted()
    {
        // One refuel at a time: the one running elsewhere ends where its level stands.
        if (Running != null && Running != this) Running.EndRefuel(quiet: true);
        Running = this;
        Refuelling = true;
        ui?.OnRefuelStarted();
        startGasolineValue = gasoline?.gasoline ?? 1f;
        if (refuellingAudio == null)
        {
            refuellingAudio = GlobalAudioSystem.InstantiateSource(gasPistolRoot?.Position ?? Transform.Position, gasPistolRoot ?? Transform, GlobalAudioSystemConfig.FX_GROUP);
            if (refuellingAudio != null)
            {
                refuellingAudio.Loop = true;
                refuellingAudio.Clip = refuellingClip;
                refuellingAudio.Volume = 0f;
                refuellingAudio.Play();
            }
        }
        if (onlineMode && GameController.Instance?.CurrentCar?.rigidbody is { } body && !body.IsKinematic)
        {
            body.IsKinematic = true;
            heldBody = body;
        }
    }

    protected override void OnFrame()
    {
        if (!Refuelling || gasoline == null || gasoline.gasoline >= 1f) return;
        var level = gasoline.gasoline;
        float target;
        if (level < startGasolineValue + 0.1f) target = SpeedCameraTrigger.InverseLerp(startGasolineValue, startGasolineValue + 0.05f, level);
        else target = level > 0.9f ? SpeedCameraTrigger.InverseLerp(1f, 0.9f, level) : 1f;
        var dt = Engine.Time.Delta;
        if (refuellingAudio != null)
        {
            var v = refuellingAudio.Volume;
            v += (target - v) * Math.Clamp(dt * 5f, 0f, 1f);
            refuellingAudio.Volume = v;
            refuellingAudio.Pitch = 0.75f + 0.25f * Math.Clamp(v, 0f, 1f);
        }
        gasoline.gasoline = level + dt / REFILL_TIME;
        if (gasoline.gasoline >= 1f) OnRefuelComplete();
    }

    public void OnRefuelComplete()
    {
        Refuelling = false;
        ui?.OnRefuelComplete();
        if (showHelpTargets && !onlineMode && PistolInCar) ShowTarget(getPistolTargetText, false);
        EndRefuel(quiet: false);
    }

    // The refuel's own ending, shared by completion and by a refuel started elsewhere.
    private void EndRefuel(bool quiet)
    {
        Refuelling = false;
        if (refuellingAudio != null)
        {
            refuellingAudio.Stop();
            refuellingAudio.Clip = null;
            refuellingAudio.Loop = false;
            GlobalAudioSystem.DestroyAudioSource(refuellingAudio);
            refuellingAudio = null;
        }
        if (!quiet) Refueled = true;
        var wentIn = false;
        if (gasoline != null)
        {
            if (gasoline.gasoline > 1f) gasoline.gasoline = 1f;
            wentIn = gasoline.gasoline > startGasolineValue;
            gasoline.Save();
        }
        if (Running == this) Running = null;
        if (wentIn) GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        ReleaseHeldBody();
    }

    private void ReleaseHeldBody()
    {
        if (heldBody == null) return;
        if (!heldBody.IsDestroyed) heldBody.IsKinematic = false;
        heldBody = null;
    }

    internal static void ResetForTests() => Running = null;
}
