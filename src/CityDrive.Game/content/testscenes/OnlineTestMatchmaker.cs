using System.Text.Json;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Joins the "online-test" map, publishes the player record on reaching the service (as a mission
/// does), and once in the room makes the current car there at a free spawn zone and seats the player.
/// The nickname and the car come from online-test.json in the data folder when it is there.
/// </summary>
public sealed class OnlineTestMatchmaker : TarvelMatchmaker
{
    public const string ConfigFileName = "online-test.json";
    public const string MapId = "online-test";
    public const int MaxPlayers = 8;

    public NetworkTrigger[] zones = [];

    /// <summary>The car made in the room, once there is one.</summary>
    public SceneObject? Car { get; private set; }

    private string nickname = "Player";
    private string? carId;
    private bool spawnPending;

    protected override void OnFirstFrame()
    {
        ReadConfig();
        if (TarvelNetwork.Client is { } client) client.Nickname = nickname;
        JoinOrCreateRoom(MapId, MaxPlayers);
    }

    private void ReadConfig()
    {
        var path = Path.Combine(Preferences.Current.Folder, ConfigFileName);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.TryGetProperty("nickname", out var n) && n.ValueKind == JsonValueKind.String) nickname = n.GetString() ?? nickname;
            if (doc.RootElement.TryGetProperty("car", out var c) && c.ValueKind == JsonValueKind.String) carId = c.GetString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log($"{ConfigFileName} cannot be read ({e.Message}); the defaults serve");
        }
    }

    /// <summary>The car to drive: the one the file names, else the current one, else the catalogue's first.</summary>
    private CarState? ChosenCar() =>
        CarSettings.FindCarById(carId) ?? CarSettings.FindCarById(GameState.CurrentCar) ?? (CarSettings.Instance.cars.Count > 0 ? CarSettings.Instance.cars[0] : null);

    public override void OnNetworkConnectedToMaster()
    {
        var car = ChosenCar();
        if (TarvelNetwork.Player is { } record && car != null)
        {
            record.Car = car.id ?? "";
            record.TuningState = TuningController.GetTuningState(car)?.Serialize() ?? "";
            record.Save();
        }
        base.OnNetworkConnectedToMaster();
    }

    public override void OnNetworkJoinedRoom()
    {
        base.OnNetworkJoinedRoom();
        spawnPending = true;
    }

    // A frame after joining, so the colliders of the cars already in the room are in the physics world.
    protected override void OnFixedStep()
    {
        if (!spawnPending) return;
        spawnPending = false;
        Spawn();
    }

    private void Spawn()
    {
        var car = ChosenCar();
        var zone = FreeZone();
        if (car == null || zone == null)
        {
            Log($"online-test: nothing to drive or no free zone (car {car?.id ?? "none"})");
            return;
        }
        Car = car.InstantiateGameModel(zone.Transform.Position, zone.Transform.Rotation, null, true);
        Log($"online-test: {car.id} made at {zone.Name} as {Car.Name}");
        var seat = Car.Get<VehicleEnterExit>();
        if (seat != null) GameController.Instance?.ChangePlayerInCarState(true, seat, true);
    }

    /// <summary>The zone of this player's number when it is free, else the first free one.</summary>
    private NetworkTrigger? FreeZone()
    {
        if (zones.Length == 0) return null;
        var number = TarvelNetwork.Client?.LocalPlayer?.Number ?? 1;
        var start = Math.Max(0, number - 1) % zones.Length;
        for (int i = 0; i < zones.Length; i++)
        {
            var zone = zones[(start + i) % zones.Length];
            if (zone != null && zone.ForceCheck()) return zone;
        }
        return null;
    }
}
