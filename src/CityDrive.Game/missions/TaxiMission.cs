using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

/// <summary>
/// The taxi: a pick-up stop near the camera and a drop-off stop 200 to 500 m from it; clients appear at
/// the pick-up, walk to the free seats of the player's car once it stops there and sit in; the trip
/// clock, which grows with the straight-line trip, starts when the last one sits; stopping at the
/// drop-off succeeds. Time over or a client knocked down fails the run. The money reward stays 0; a
/// success fills the car's tank.
/// </summary>
public partial class TaxiMission : TimedMission
{
    /// <summary>Metres: the drop-off stop is looked for farther than this from the pick-up stop.</summary>
    public const float MIN_DISTANCE_TO_FIND_CLIENT = 200f;

    /// <summary>Metres: the pick-up stop lies nearer than this to the camera, the drop-off stop nearer than this to the pick-up.</summary>
    public const float MAX_DISTANCE_TO_FIND_CLIENT = 500f;

    /// <summary>Seconds a stop zone takes to bring the car to rest.</summary>
    public const float CAR_STOP_TIME = 0.3f;

    /// <summary>
    /// Metres from its door within which a client whose way is cut short (the standing car's outline
    /// cut out of the walkable mesh) gets in all the same: about a car's length.
    /// </summary>
    public const float BOARDING_REACH = 4.5f;

    /// <summary>The client figures, each carrying a <see cref="MissionHuman"/>, taken from the pool.</summary>
    public SceneObject[] clientTemplates = [];

    /// <summary>Seconds of trip time per kilometre of straight-line trip.</summary>
    public float timePerKM = 120f;

    /// <summary>The pick-up zone; its object carries a START <see cref="TaxiMissionTrigger"/>.</summary>
    public Transform? tripStartTrigger;

    /// <summary>The drop-off zone; its object carries a FINISH <see cref="TaxiMissionTrigger"/>.</summary>
    public Transform? tripEndTrigger;

    public string? takeClientsTargetTextId;
    public string? waitClientTargetTextId;

    /// <summary>The clients of this run.</summary>
    [NotCloned] public readonly List<MissionHuman> clients = new();

    /// <summary>The seat kept for each client.</summary>
    [NotCloned] public readonly Dictionary<MissionHuman, SitPlace> sitPlaces = new();

    /// <summary>Every stop, found among the mission's children on waking.</summary>
    [NotCloned] public TaxiPosition[] positions = [];

    /// <summary>Every client sits in the car and the trip clock runs.</summary>
    [NotCloned] public bool tripStarted;

    [NotCloned] private readonly List<TaxiPosition> candidates = new();
    [NotCloned] private Action<Citizen, Vector3>? reachHandler;
    [NotCloned] private Action<Citizen, Vector3>? afterExitHandler;
    [NotCloned] private Action<Citizen>? deadHandler;
    [NotCloned] private Action<Citizen>? stuckHandler;
    [NotCloned] private Action<VehicleController>? stoppedHandler;

    // The zone whose stop is under way: one stop per entry, and only a drop-off stop may finish.
    [NotCloned] private MissionTrigger.Type? pendingStop;

    // A run whose stops cannot hold a trip is cancelled right after its start.
    [NotCloned] private bool cancelAfterStart;

    public TaxiMission()
    {
        timerType = TimerType.DOWN;
        missionTime = 300f;
        timerAtStart = true;
        resultAtTimerEnd = MissionResult.FAILURE;
    }

    /// <summary>The money reward of a run: written only by <see cref="SetReward"/>.</summary>
    public int Reward { get; private set; }

    /// <summary>The car stopped at the pick-up and the clients were sent to it.</summary>
    public bool IsClientsTaken { get; private set; }

    public TaxiPosition? StartPosition { get; private set; }
    public TaxiPosition? EndPosition { get; private set; }

    /// <summary>Why the last run failed.</summary>
    public FailureReason failureReason { get; private set; } = FailureReason.TIME_OVER;

    /// <summary>
    /// The designer's time to reach the pick-up, kept on waking: every run's pick-up clock starts from it,
    /// whatever trip time the run before left in <see cref="TimedMission.missionTime"/>.
    /// </summary>
    public float PickUpTime { get; private set; }

    private bool Running => Started && !Finished;

    protected override void OnWake()
    {
        positions = SceneObject.GetAllBelow<TaxiPosition>(includeInactive: true);
        PickUpTime = missionTime;
        reachHandler = Client_onReachDestination;
        afterExitHandler = OnClientReachRestination_AfterExitCar;
        deadHandler = Client_onDead;
        stuckHandler = Client_onRequestDestination;
        stoppedHandler = OnCarStopped;
        base.OnWake();
    }

    public override void StartMission()
    {
        cancelAfterStart = false;
        base.StartMission();
        if (!cancelAfterStart) return;
        cancelAfterStart = false;
        if (Running) FinishMission(MissionResult.CANCEL);
    }

    protected override void OnMissionStart()
    {
        pendingStop = null;
        tripStarted = false;
        IsClientsTaken = false;
        if (!StopsUsable())
        {
            cancelAfterStart = true;
            return;
        }
        missionTime = PickUpTime;
        if (timerAtStart) StartMissionTimer();
        RefreshPositions();
        RefreshClients();
        IsClientsTaken = false;
        SetZone(tripStartTrigger, true);
        SetZone(tripEndTrigger, false);
        RefreshTargets();
    }

    // A trip needs a drop-off stop other than the pick-up, and every stop needs a client point.
    private bool StopsUsable()
    {
        if (positions.Length < 2)
        {
            CityDrive.Platform.Core.Log.Error("Taxi [{0}]: {1} stop(s); a trip needs at least 2", SceneObject.Name, positions.Length);
            return false;
        }
        for (var i = 0; i < positions.Length; i++)
        {
            if (positions[i] != null && ClientPointCount(positions[i]) > 0) continue;
            CityDrive.Platform.Core.Log.Error("Taxi [{0}]: stop {1} has no client point", SceneObject.Name, positions[i]?.Name ?? i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }
        return true;
    }

    private static int ClientPointCount(TaxiPosition p) => p.clients?.Length ?? 0;

    /// <summary>Chooses this run's pick-up and drop-off stops, the trip time, and places the two zones.</summary>
    public void RefreshPositions()
    {
        StartPosition = null;
        EndPosition = null;
        if (positions.Length == 0) return;
        var random = RandomSource.Shared;
        var camera = StaticCamera.Position;
        candidates.Clear();
        for (var i = 0; i < positions.Length; i++)
        {
            if (Vector3.Distance(positions[i].Point.Position, camera) < MAX_DISTANCE_TO_FIND_CLIENT) candidates.Add(positions[i]);
        }
        var start = candidates.Count > 0 ? candidates[random.Next(candidates.Count)] : positions[random.Next(positions.Length)];
        StartPosition = start;

        candidates.Clear();
        var from = start.Point.Position;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (p == start) continue;
            var d = Vector3.Distance(p.Point.Position, from);
            if (d > MIN_DISTANCE_TO_FIND_CLIENT && d < MAX_DISTANCE_TO_FIND_CLIENT) candidates.Add(p);
        }
        EndPosition = candidates.Count > 0 ? candidates[random.Next(candidates.Count)] : AnyOtherThan(start, random);
        candidates.Clear();
        if (EndPosition == null) return;

        missionTime = Vector3.Distance(from, EndPosition.Point.Position) / 1000f * timePerKM;
        PlaceZone(tripStartTrigger, start.Point);
        PlaceZone(tripEndTrigger, EndPosition.Point);
    }

    // One draw, uniform over the stops other than the pick-up.
    private TaxiPosition? AnyOtherThan(TaxiPosition start, RandomSource random)
    {
        var own = Array.IndexOf(positions, start);
        if (positions.Length < 2) return null;
        var i = random.Next(positions.Length - 1);
        if (own >= 0 && i >= own) i++;
        return positions[i];
    }

    private static void PlaceZone(Transform? zone, Transform at)
    {
        if (zone == null) return;
        zone.SetPose(at.Position, at.Rotation);
    }

    /// <summary>Places this run's clients at the pick-up stop, one per free seat at most, and keeps a seat for each.</summary>
    public void RefreshClients()
    {
        ReleaseClients(MissionResult.CANCEL);
        var start = StartPosition;
        if (start == null || clientTemplates.Length == 0) return;
        var car = gameController?.CurrentCar?.behaviour;
        var free = car != null ? car.FreeSitPlaces : 0;
        var points = start.clients;
        var random = RandomSource.Shared;
        var n = points.Length > 1 ? random.Range(1, points.Length) : 1;
        var count = Math.Min(n, free);
        var settings = CityLifeSettings.Instance;
        for (var i = 0; i < count; i++)
        {
            var template = clientTemplates[random.Next(clientTemplates.Length)];
            var point = points[i];
            if (point == null) continue;
            var o = PrefabPool.Instantiate(template, point.Position, point.Rotation, Transform);
            var client = o.Get<MissionHuman>();
            if (client == null)
            {
                CityDrive.Platform.Core.Log.Error("Taxi [{0}]: client template {1} carries no MissionHuman", SceneObject.Name, template.Name);
                PrefabPool.Destroy(template, o);
                continue;
            }
            client.walkable = true;
            client.Reset();
            if (settings != null)
                client.SetWalkableArea(settings.citizenConfig.navMeshAgentConfig.walkableMask | settings.trafficConfig.navMeshAgentConfig.walkableMask);
            client.onReachDestination += reachHandler;
            client.onDead += deadHandler;
            clients.Add(client);
        }
        if (car == null) return;
        // Occupied only for the choice, so that each client gets a seat of its own.
        for (var i = 0; i < clients.Count; i++)
        {
            var seat = car.FreeSitPlace;
            if (seat == null) break;
            seat.Occupy();
            sitPlaces[clients[i]] = seat;
        }
        foreach (var seat in sitPlaces.Values) seat.Free();
    }

    /// <summary>One target: the pick-up zone before the clients are taken, the drop-off zone after.</summary>
    public void RefreshTargets()
    {
        ClearTargets();
        if (!IsClientsTaken) ApplyTarget(tripStartTrigger, takeClientsTargetTextId, true, true, destinationTargetSprite, false);
        else ApplyTarget(tripEndTrigger, destinationTargetTextId, true, true, destinationTargetSprite, false);
    }

    /// <summary>A taxi zone reports the current car arriving (or leaving, which changes nothing).</summary>
    public void OnPlayerInTaxiMissionTrigger(MissionTrigger.Type type, bool inTrigger)
    {
        if (!inTrigger || !Running || pendingStop != null) return;
        SetZone(type == MissionTrigger.Type.START ? tripStartTrigger : tripEndTrigger, false);
        var car = gameController?.CurrentCar?.controller;
        if (car == null || car.IsDestroyed) return;
        pendingStop = type;
        CarBehaviour.StopCar(car, CAR_STOP_TIME, stoppedHandler);
    }

    /// <summary>The car is at rest in a zone: at the drop-off the run succeeds, at the pick-up the clients come.</summary>
    public void OnCarStopped(VehicleController car)
    {
        _ = car;
        Log("Car stopped");
        var stop = pendingStop;
        pendingStop = null;
        if (!Running) return;
        if (stop == MissionTrigger.Type.FINISH)
        {
            if (IsClientsTaken && tripStarted) FinishMission(MissionResult.SUCCESS);
        }
        else if (stop == MissionTrigger.Type.START && !IsClientsTaken)
        {
            ClearTargets();
            TakeClients();
        }
    }

    /// <summary>Sends every client to the door of its seat, each marked on screen.</summary>
    public void TakeClients()
    {
        Log("Taking clients");
        IsClientsTaken = true;
        for (var i = 0; i < clients.Count; i++)
        {
            var client = clients[i];
            if (sitPlaces.TryGetValue(client, out var seat))
            {
                client.onRequestDestination += stuckHandler;
                client.MoveToPosition(seat.EnterPosition);
            }
            AddTarget(client.GetBoneTransform(HumanBone.Chest), waitClientTargetTextId, true, false, null, false);
        }
    }

    /// <summary>A client reached its seat's door: it sits in; the last one seated starts the trip.</summary>
    public void Client_onReachDestination(Citizen citizen, Vector3 destination)
    {
        _ = destination;
        if (citizen is not MissionHuman client || !clients.Contains(client)) return;
        if (!Running || !IsClientsTaken || client.IsInCar) return;
        if (!sitPlaces.TryGetValue(client, out var seat) || seat == null || seat.IsDestroyed) return;
        RemoveTarget(client.GetBoneTransform(HumanBone.Chest));
        client.onReachDestination -= reachHandler;
        client.onRequestDestination -= stuckHandler;
        seat.Occupy();
        client.SitInCar(seat);
        if (tripStarted) return;
        for (var i = 0; i < clients.Count; i++)
        {
            if (!clients[i].IsInCar) return;
        }
        tripStarted = true;
        SetZone(tripEndTrigger, true);
        StartMissionTimer();
        ApplyTarget(tripEndTrigger, destinationTargetTextId, true, true, destinationTargetSprite, false);
    }

    // A boarding client that can get no nearer: at the car it gets in, farther off it looks for its door again.
    private void Client_onRequestDestination(Citizen citizen)
    {
        if (citizen is not MissionHuman client || !Running || !IsClientsTaken || client.IsInCar) return;
        if (!sitPlaces.TryGetValue(client, out var seat) || seat == null || seat.IsDestroyed) return;
        var door = seat.EnterPosition;
        if (Vector3.Distance(client.Transform.Position, door) <= BOARDING_REACH) Client_onReachDestination(client, door);
        else client.MoveToPosition(door);
    }

    /// <summary>A client was knocked down: the run fails.</summary>
    public void Client_onDead(Citizen citizen)
    {
        citizen.onDead -= deadHandler;
        if (!Running) return;
        failureReason = FailureReason.CLIENT_DEAD;
        FinishMission(MissionResult.FAILURE);
    }

    protected override void OnTimerEnd()
    {
        if (!Running) return;
        failureReason = FailureReason.TIME_OVER;
        base.OnTimerEnd();
    }

    protected override void OnMissionEnd(MissionResult result)
    {
        StopMissionTimer();
        ClearTargets();
        pendingStop = null;
        ReleaseClients(result);
    }

    // Out of the car; after a success each walks to a drop-off point first, else joins the city at once.
    private void ReleaseClients(MissionResult result)
    {
        var end = EndPosition;
        var random = RandomSource.Shared;
        for (var i = 0; i < clients.Count; i++)
        {
            var client = clients[i];
            if (client == null || client.IsDestroyed) continue;
            client.onDead -= deadHandler;
            client.onReachDestination -= reachHandler;
            client.onRequestDestination -= stuckHandler;
            if (client.IsInCar)
            {
                client.SitPlace?.Free();
                client.GetOutFromCar(Transform);
            }
            if (result == MissionResult.SUCCESS && end != null && ClientPointCount(end) > 0)
            {
                client.onReachDestination += afterExitHandler;
                client.MoveToPosition(end.clients[random.Next(end.clients.Length)].Position);
            }
            else
            {
                OnClientReachRestination_AfterExitCar(client, client.Transform.Position);
            }
        }
        clients.Clear();
        sitPlaces.Clear();
    }

    /// <summary>Hands a client over to the living city, which sends it walking like any pedestrian.</summary>
    public void OnClientReachRestination_AfterExitCar(Citizen citizen, Vector3 destination)
    {
        _ = destination;
        citizen.onReachDestination -= afterExitHandler;
        citizen.Reset();
        if (citizen is MissionHuman human)
        {
            var settings = CityLifeSettings.Instance;
            if (settings != null) human.SetWalkableArea(settings.citizenConfig.navMeshAgentConfig.walkableMask);
        }
        CityLifeController.Instance?.AddCitizen(citizen);
    }

    protected override void OnReward()
    {
        base.OnReward();
        var gasoline = gameController?.CurrentCar?.gasoline;
        if (gasoline != null && !gasoline.IsDestroyed) gasoline.Refuel(1f);
        var config = GlobalAudioSystem.Config;
        if (config?.refuelClip != null) GlobalAudioSystem.PlayGuiSound(config.refuelClip, config.refuelVolume);
    }

    protected override void OnMissionReset()
    {
        // A run reset without its finish (a forced reset) leaves no client standing by.
        ReleaseClients(MissionResult.CANCEL);
        pendingStop = null;
        SetZone(tripStartTrigger, false);
        SetZone(tripEndTrigger, false);
        tripStarted = false;
    }

    protected override void OnMissionDisable()
    {
        SetZone(tripStartTrigger, false);
        SetZone(tripEndTrigger, false);
    }

    // The taxi zones follow the run's own steps, not the base's start and finish zone rules.
    protected override void ManageMissionTrigger(MissionTrigger trigger, bool hideAll)
    {
        if (trigger is TaxiMissionTrigger) return;
        base.ManageMissionTrigger(trigger, hideAll);
    }

    public override int GetReward() => Reward;

    public override int GetFinalReward() => Reward;

    public override void SetReward(int reward) => Reward = reward;

    private static void SetZone(Transform? zone, bool on)
    {
        if (zone != null && !zone.SceneObject.IsDestroyed) zone.SceneObject.SetLive(on);
    }
}
