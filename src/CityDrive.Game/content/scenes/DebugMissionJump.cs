using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// F6 in development runs: a mission tried out without the drive between its zones. On foot it seats
/// the player in the current car; with no mission running it sets the car down in the next mission's
/// start zone (in the manager's order, round and round; with Shift, the last one again); during a run,
/// in the first zone of that run that is open; in a race after the release, at the race car's next
/// waypoint. Scripted window runs use it to go through a mission by keys alone.
/// </summary>
public sealed class DebugMissionJump : Behaviour
{
    public const Key JumpKey = Key.F6;

    [NotCloned] private int next;

    protected override void OnFrame()
    {
        if (!AppInfo.IsDevelopmentBuild || !Engine.Keyboard.WentDown(JumpKey)) return;
        var game = GameController.Instance;
        var car = game?.CurrentCar;
        if (game == null || car?.enterExit == null || car.rigidbody == null) return;
        if (!game.IsPlayerInCar)
        {
            game.ChangePlayerInCarState(true, car.enterExit, true);
            Log.Info("Debug jump: into the car");
            return;
        }
        var manager = MissionManager.Instance;
        if (manager == null || manager.missions.Count == 0) return;
        var active = manager.ActiveMission;
        // A race's car still on the road after its end is left through the race's panel, not by a jump.
        foreach (var mission in manager.missions)
            if (mission is BaseRaceV2 { RacePlayerCar: not null } ended && !(ended.Started && !ended.Finished)) return;
        Transform? zone = null;
        string what;
        if (active is BaseRaceV2 { Started: true, Finished: false } race)
        {
            // Held on the grid the car stays put: the count is not skipped.
            if (race.RacePlayerCar?.controller is not { canControl: true }) return;
            zone = NextWaypoint(race);
            what = active.missionID + " next waypoint";
        }
        else if (active != null && active.Started && !active.Finished)
        {
            zone = OpenZone(active);
            what = active.missionID + " open zone";
        }
        else
        {
            // Shift+F6 goes back to the zone of the last jump: a scripted run returns to its mission's
            // zone however many missions the scene holds.
            if (Engine.Keyboard.IsHeld(Key.LeftShift) || Engine.Keyboard.IsHeld(Key.RightShift))
                next = Math.Max(0, next - 1);
            // A mission without a start zone (the online free ride) is skipped: every press goes somewhere.
            what = "";
            for (var tries = 0; tries < manager.missions.Count && zone == null; tries++)
            {
                var mission = manager.missions[next % manager.missions.Count];
                next++;
                zone = StartZone(mission);
                what = mission.missionID + " start zone";
            }
        }
        if (zone == null) return;
        var body = car.rigidbody;
        body.Position = zone.Position + new System.Numerics.Vector3(0f, 0.3f, 0f);
        body.Rotation = zone.Rotation;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        Log.Info("Debug jump: {0}", what);
    }

    private static Transform? StartZone(Mission mission)
    {
        foreach (var trigger in mission.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true))
            if (trigger.type == MissionTrigger.Type.START && trigger is not TaxiMissionTrigger) return trigger.Transform;
        return null;
    }

    private static Transform? NextWaypoint(BaseRaceV2 race)
    {
        var route = race.waypoints;
        var progress = race.RacePlayerCar?.raceCar;
        if (route == null || route.Count == 0 || progress == null) return null;
        return route.Get(route.Wrap(progress.CurrentWaypoint));
    }

    private static Transform? OpenZone(Mission mission)
    {
        foreach (var trigger in mission.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: false))
            if (trigger.SceneObject.IsLive && (trigger is TaxiMissionTrigger || trigger.type == MissionTrigger.Type.FINISH)) return trigger.Transform;
        return null;
    }
}
