using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CityDrive.Game.content.missions;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Plays the online duel as a player would, without input: drives into the start zone, presses start,
/// confirms the nickname (from online-test.json), and once released hands the race car to an autopilot
/// on the race's route. Writes online-race.json at every stage and at the end: the stages with their
/// times, the start number, the result, the position, the leaderboard at the finish and the room
/// traffic. It quits once every car of its leaderboard has finished, or at the time limit.
/// </summary>
/// <remarks>
/// A lap of the circuit driven takes two minutes: like the development jump, the player also carries
/// its released car to the waypoint ahead at a steady pace, so the lap takes half a minute and every
/// waypoint is still passed in order by the race's own progress. The paces differ by start number, so
/// the cars cross the line seconds apart, never within one stream tick. With a window the player takes
/// pictures of the race as it goes (see <see cref="ShotNames"/>) into its data folder.
/// </remarks>
public sealed class OnlineRaceTestPlayer : Behaviour
{
    public const string ResultFileName = "online-race.json";
    public const float TimeLimit = 170f;

    /// <summary>Seconds between two carries to the waypoint ahead, by start number (the last for the rest).</summary>
    public static readonly float[] JumpIntervals = [0.35f, 0.5f];

    /// <summary>The pictures taken with a window: after the release, each place first shown while
    /// racing, the rival ahead close enough for its tag, the finish panel, and the set-up card while
    /// the room fills.</summary>
    public static readonly string[] ShotNames = ["race-go.png", "race-place-1.png", "race-place-2.png", "race-rival-ahead.png", "race-finish.png", "race-setup.png"];

    private readonly List<(string Stage, double At)> stages = [];
    private readonly List<string> leaderboard = [];
    private RaceMission? race;
    private string nickname = "Player";
    private bool entered;
    private bool started;
    private bool nicknameSent;
    private bool driving;
    private double finishedAt = -1;
    private double quitAt = -1;
    private int position = -1;
    private string result = "";
    private long upAtConnect = -1, downAtConnect;
    private double connectedAt;
    private double startedAt;
    private double lastTrace;
    private int startNumber = -1;
    private int playerNumber = -1;
    private double releasedAt = -1;
    private double lastJump;
    private Vector3[] routePoints = [];
    private readonly HashSet<string> shotsTaken = [];
    private RaceCarV2? counted;
    private int passes;
    private int lastPassed = -1;
    private int firstPassed = -1;
    private bool lapDone;
    private bool inOrder = true;

    protected override void OnFirstFrame()
    {
        startedAt = Engine.Time.UptimePrecise;
        nickname = ReadNickname() ?? nickname;
        foreach (var m in SceneObject.FindAll<RaceMission>(includeInactive: true))
            if (m.missionID == RaceMissionsBuilder.OnlineDuelId) race = m;
        if (race == null)
        {
            Log.Error("online-race-test: the scene has no {0}", RaceMissionsBuilder.OnlineDuelId);
            Engine.Quit();
            return;
        }
        race.onMissionStageChanged += OnStage;
    }

    private static string? ReadNickname()
    {
        var path = Path.Combine(Preferences.Current.Folder, OnlineTestMatchmaker.ConfigFileName);
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty("nickname", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    protected override void OnFrame()
    {
        var now = Engine.Time.UptimePrecise;
        if (race == null) return;
        if (now - startedAt > TimeLimit && quitAt < 0) Quit("time limit");
        if (quitAt >= 0 && now >= quitAt) Engine.Quit();
        var car = GameController.Instance?.CurrentCar;
        if (!entered && car != null && !car.gameObject.IsDestroyed)
        {
            // Into the start zone, as if driven there.
            var zone = race.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).FirstOrDefault(t => t.type == MissionTrigger.Type.START);
            if (zone == null) return;
            entered = true;
            // A fresh data folder names no current car: the race copies the one being driven.
            if (CarSettings.FindCarById(GameState.CurrentCar) == null)
                GameState.CurrentCar = car.gameObject.Get<CarStateHolder>()?.state?.id ?? (CarSettings.Instance.cars.Count > 0 ? CarSettings.Instance.cars[0].id : null);
            car.transform.SetPose(zone.Transform.Position + Vector3.UnitY * 0.5f, zone.Transform.Rotation);
            if (car.rigidbody != null) car.rigidbody.Velocity = Vector3.Zero;
            return;
        }
        if (entered && !started && race.ui?.AttachedMission == race)
        {
            started = true;
            race.ui.OnStartMission();
            return;
        }
        if (started && !nicknameSent && race.CurrentStage == Mission.Stage.STARTED && EnterNicknameDialog.Instance is { } dialog)
        {
            nicknameSent = true;
            if (dialog.nicknameField != null) dialog.nicknameField.Text = nickname;
            TarvelNetwork.Client?.PublishNickname(nickname);
            dialog.EnterNickname();
        }
        if (upAtConnect < 0 && TarvelNetwork.Client is RoomClient { InRoom: true } client)
        {
            upAtConnect = client.Sent.Bytes;
            downAtConnect = client.Received.Bytes;
            connectedAt = now;
        }
        if (driving && finishedAt < 0 && releasedAt >= 0) CarryOn(now);
        if (releasedAt >= 0) TakeShots(now);
        else if (connectedAt >= 0 && now - connectedAt > 1 && Engine.Rendering.Capture.HasBackend) Shot(Engine.Rendering.Capture, ShotNames[5]);
        if (driving && now - lastTrace > 5)
        {
            lastTrace = now;
            var own = race.RacePlayerCar?.raceCar;
            if (own != null) Log.Info(string.Format(CultureInfo.InvariantCulture, "online-race-test: waypoint {0} lap {1} at {2:F0} m, speed {3:F0} km/h, place {4}", own.CurrentWaypoint, own.CurrentLap, own.TotalPassedDistance, race.RacePlayerCar!.controller?.speed ?? 0f, race.PlayerPosition));
        }
        if (finishedAt >= 0 && quitAt < 0 && (AllFinished() || now - finishedAt > 60)) Quit(AllFinished() ? "all finished" : "rivals not finished");
    }

    // Every car has completed its last lap (a car's own finish flag means "on its last lap").
    private bool AllFinished()
    {
        foreach (var car in race!.AllRaceCars)
            if (car != null && !car.IsDestroyed && car.CurrentLap <= race.laps) return false;
        return true;
    }

    private void OnStage(Mission.Stage stage, Mission mission)
    {
        stages.Add((stage.ToString(), Engine.Time.UptimePrecise - startedAt));
        if (stage == Mission.Stage.COUNTDOWN && startNumber < 0)
        {
            startNumber = race!.PlayerSpawnNumber;
            playerNumber = TarvelNetwork.Client?.LocalPlayer?.Number ?? -1;
        }
        if (stage == Mission.Stage.PLAYING && !driving) Drive();
        if (stage == Mission.Stage.PLAYING && releasedAt < 0)
        {
            releasedAt = lastJump = Engine.Time.UptimePrecise;
            counted = race!.RacePlayerCar?.raceCar;
            if (counted != null) counted.onWaypointChanged += OnPassed;
        }
        if (stage == Mission.Stage.FINISHED && finishedAt < 0)
        {
            finishedAt = Engine.Time.UptimePrecise;
            position = race!.PlayerPosition;
            result = race.Result.ToString();
            leaderboard.Clear();
            foreach (var car in race.AllRaceCars) leaderboard.Add(car == null ? "" : car.playerConfig.nickname);
            var pilot = race.RacePlayerCar?.gameObject.Get<DriveAutopilot>();
            if (pilot != null) pilot.Enabled = false;
            var controller = race.RacePlayerCar?.controller;
            if (controller != null)
            {
                controller.gas = 0f;
                controller.brake = 1f;
            }
        }
        Write("");
    }

    // The race car follows the route in the lane it started in.
    private void Drive()
    {
        var car = race!.RacePlayerCar;
        var route = race.waypoints;
        if (car == null || route == null || route.Count < 2) return;
        driving = true;
        var points = new Vector3[route.Count];
        for (var i = 0; i < route.Count; i++) points[i] = route.Get(i).Position;
        routePoints = points;
        var pilot = car.gameObject.Get<DriveAutopilot>() ?? car.gameObject.Attach<DriveAutopilot>();
        pilot.straightSpeed = 70f;
        pilot.curveSpeed = 40f;
        pilot.FollowRoute(points, route.closeCircle);
        // The driving display hands the on-screen pedals to the car every frame: the autopilot drives instead.
        var display = GameController.Instance?.carCanvas;
        if (display != null) display.mobileButtons = null;
        var start = car.transform.Position;
        var a = points[^1];
        var dir = Vector3.Normalize((points[0] - a) * new Vector3(1f, 0f, 1f));
        var right = new Vector3(dir.Z, 0f, -dir.X);
        pilot.laneOffset = Math.Clamp(Vector3.Dot(start - a, right), -4f, 4f);
    }

    // Every waypoint passed once, each the one after the last, up to the lap that ends the race: the
    // carries skip none.
    private void OnPassed(RaceCarV2 car, int next)
    {
        var route = race!.waypoints;
        if (lapDone || route == null || route.Count == 0) return;
        var passed = route.Wrap(next - 1);
        if (lastPassed >= 0 && passed != route.Wrap(lastPassed + 1)) inOrder = false;
        if (firstPassed < 0) firstPassed = passed;
        lastPassed = passed;
        passes++;
        lapDone = car.CurrentLap > race.laps;
    }

    // The development jump's carry, keeping the car's lane and speed: set down beside the waypoint ahead,
    // facing along the route, the race car's own progress passes it on the next step.
    private void CarryOn(double now)
    {
        var car = race!.RacePlayerCar;
        var progress = car?.raceCar;
        var route = race.waypoints;
        var body = car?.rigidbody;
        if (car?.controller is not { canControl: true } || progress == null || route == null || route.Count == 0 || body == null) return;
        var interval = JumpIntervals[Math.Clamp(startNumber, 0, JumpIntervals.Length - 1)];
        if (now - lastJump < interval) return;
        lastJump = now;
        var waypoint = route.Get(route.Wrap(progress.CurrentWaypoint));
        var forward = Vector3.Transform(Vector3.UnitZ, waypoint.Rotation);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var pilot = car.gameObject.Get<DriveAutopilot>();
        var offset = pilot?.laneOffset ?? 0f;
        var speed = body.Velocity.Length();
        body.Position = waypoint.Position + right * offset + new Vector3(0f, 0.3f, 0f);
        body.Rotation = waypoint.Rotation;
        body.Velocity = forward * speed;
        body.AngularVelocity = Vector3.Zero;
        // The autopilot looks for the line near where it last was: after a carry it looks again.
        pilot?.FollowRoute(routePoints, route.closeCircle);
    }

    // Pictures only where frames are drawn; each one once.
    private void TakeShots(double now)
    {
        var capture = Engine.Rendering.Capture;
        if (!capture.HasBackend) return;
        if (now - releasedAt > 1.5) Shot(capture, ShotNames[0]);
        if (finishedAt >= 0)
        {
            if (now - finishedAt > 2.5) Shot(capture, ShotNames[4]);
            return;
        }
        if (now - releasedAt > 4 && race!.PlayerPosition is 0 or 1) Shot(capture, ShotNames[1 + race.PlayerPosition]);
        var own = race!.RacePlayerCar?.raceCar;
        if (own == null) return;
        foreach (var rival in race.AllRaceCars)
        {
            if (rival == null || rival == own || rival.IsDestroyed) continue;
            var to = rival.Transform.Position - own.Transform.Position;
            var forward = Vector3.Transform(Vector3.UnitZ, own.Transform.Rotation);
            var ahead = Vector3.Dot(to, forward);
            var aside = MathF.Abs(Vector3.Dot(to, new Vector3(forward.Z, 0f, -forward.X)));
            // Close enough to read its tag, and not straight ahead close in, where the own car hides it.
            if (ahead > 10f && to.Length() < 40f && (aside > 2f || ahead > 25f)) Shot(capture, ShotNames[3]);
        }
    }

    private void Shot(ScreenCapture capture, string name)
    {
        if (!shotsTaken.Add(name)) return;
        capture.Request(Path.Combine(Preferences.Current.Folder, name));
        Log.Info("online-race-test: picture {0}", name);
    }

    private void Quit(string why)
    {
        // The first game in serves the room: it leaves last, so the others' ends are their own.
        var serving = TarvelNetwork.Client?.LocalPlayer?.Number == 1;
        quitAt = Engine.Time.UptimePrecise + (serving ? 4.0 : 1.0);
        // With a window the finish panel's picture is waited for.
        if (Engine.Rendering.Capture.HasBackend && finishedAt >= 0) quitAt = Math.Max(quitAt, finishedAt + 4.0);
        Write(why);
    }

    private void Write(string end)
    {
        var now = Engine.Time.UptimePrecise;
        var client = TarvelNetwork.Client as RoomClient;
        var span = Math.Max(0.001, now - connectedAt);
        var record = new Dictionary<string, object?>
        {
            ["nickname"] = nickname,
            ["number"] = startNumber,
            ["player"] = playerNumber,
            ["stages"] = stages.Select(s => new Dictionary<string, object> { ["stage"] = s.Stage, ["at"] = Math.Round(s.At, 2) }).ToList(),
            ["result"] = result,
            ["position"] = position,
            ["leaderboard"] = leaderboard,
            ["upBytesPerSecond"] = client == null || upAtConnect < 0 ? 0 : Math.Round((client.Sent.Bytes - upAtConnect) / span),
            ["downBytesPerSecond"] = client == null || upAtConnect < 0 ? 0 : Math.Round((client.Received.Bytes - downAtConnect) / span),
            ["waypoints"] = race?.waypoints?.Count ?? 0,
            ["passes"] = passes,
            ["firstPassed"] = firstPassed,
            ["lastPassed"] = lastPassed,
            ["inOrder"] = inOrder,
            ["end"] = end,
            ["seconds"] = Math.Round(now - startedAt, 2),
        };
        var path = Path.Combine(Preferences.Current.Folder, ResultFileName);
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(record));
        }
        catch (IOException e)
        {
            Log.Warning("online-race-test: {0} not written: {1}", ResultFileName, e.Message);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "online-race-test: {0}", JsonSerializer.Serialize(record)));
    }
}
