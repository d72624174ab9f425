using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// Counts the kilometres the player has driven this car, and all cars together; both are kept in the
/// save store and the total goes to the distance leaderboard every 10 s of driving.
/// </summary>
public class Odometer : Behaviour
{
    /// <summary>
    /// Another player's car: it shares its store key with this player's own car of the model, so it
    /// must never write the save. Set at its network spawn, before it is switched off.
    /// </summary>
    [NotCloned] public bool remoteCopy;

    /// <summary>The plain store key of the total of all cars.</summary>
    public const string TotalDistanceKey = "total_distance_passed";

    private const double LeaderboardPeriod = 10.0;

    [NotCloned] public VehicleEnterExit? enterExit;

    /// <summary>The catalogue id of the car.</summary>
    public string carId = "";

    [NotCloned] public Transform? self;

    /// <summary>Where the car was at the last counted step.</summary>
    public Vector3 prevPos;

    // Kilometres are summed in double: a float total of some thousand kilometres cannot take the
    // few decimetres a physics step adds without rounding them to a fraction or a multiple of themselves.
    [NotCloned] private double distance;
    private static double total = -1.0;
    private static bool totalWatched;

    [NotCloned] private bool counting;
    [NotCloned] private string? keyCarId;
    [NotCloned] private string key = "";
    [NotCloned] private Action? reload;

    /// <summary>This car's kilometres, as the driving display shows them.</summary>
    public float mDistancePassed
    {
        get => (float)distance;
        set => distance = value;
    }

    /// <summary>All cars' kilometres, shared by every odometer; negative until the first one woke.</summary>
    public static float mTotalDistancePassed
    {
        get => (float)total;
        set => total = value;
    }

    /// <summary>This car's stored kilometres.</summary>
    public float DistancePassed
    {
        get => GameData.GetFloat(StoreKey, 0f);
        set => GameData.SetFloat(StoreKey, value);
    }

    /// <summary>The stored kilometres of all cars.</summary>
    public static float TotalDistancePassed
    {
        get => GameData.GetFloat(TotalDistanceKey, 0f);
        set => GameData.SetFloat(TotalDistanceKey, value);
    }

    private string StoreKey
    {
        get
        {
            if (keyCarId != carId)
            {
                keyCarId = carId;
                key = HashedKey.Of(string.Format(CultureInfo.InvariantCulture, "{0}_passed_distance", carId));
            }
            return key;
        }
    }

    /// <summary>Forgets the shared total, as at process start (tests).</summary>
    internal static void ResetForTests() => total = -1.0;

    protected override void OnWake()
    {
        SaveStoreReplacement.Watch();
        if (!totalWatched)
        {
            totalWatched = true;
            // The total outlives the scenes: a replaced store must not get the old figure back.
            GameData.onStoreReplaced += ReloadTotal;
        }
        enterExit = Get<VehicleEnterExit>();
        self = Transform;
        if (total < 0.0) total = TotalDistancePassed;
        // Read with the scene, not at the first report 10 s into the drive.
        _ = GamesServicesConfig.Instance;
    }

    protected override void OnEnabled()
    {
        distance = DistancePassed;
        prevPos = (self ?? Transform).Position;
        counting = false;
        reload ??= Reload;
        GameData.onStoreReplaced += reload;
    }

    protected override void OnDisabled()
    {
        if (reload != null) GameData.onStoreReplaced -= reload;
        counting = false;
        if (remoteCopy || SaveStoreReplacement.SkipsWritesOf(this)) return;
        DistancePassed = mDistancePassed;
        TotalDistancePassed = mTotalDistancePassed;
    }

    protected override void OnFixedStep()
    {
        if (enterExit == null || !enterExit.PlayerSitsIn)
        {
            counting = false;
            return;
        }
        var position = (self ?? Transform).Position;
        if (!counting)
        {
            // Back at the wheel: wherever the car went meanwhile (towed, reset, moved by a mission) was not driven.
            counting = true;
            prevPos = position;
        }
        var km = Vector3.Distance(prevPos, position) / 1000.0;
        distance += km;
        if (total < 0.0) total = 0.0;
        total += km;
        prevPos = position;

        var time = Engine.Time;
        if (IsFirstStepOfPeriod(time.FixedStepCount, time.FixedDelta))
        {
            TotalDistancePassed = mTotalDistancePassed;
            var board = GamesServicesConfig.Instance.distanceLeaderboard;
            if (!string.IsNullOrEmpty(board)) SocialInstance.Instance?.ReportScore(board, mTotalDistancePassed / 1000f, 2);
        }
    }

    /// <summary>
    /// Whether physics step number <paramref name="step"/> (the first is 1; it begins at (step - 1) step
    /// lengths of fixed time) is the first of a 10 s window. The window is worked out from the whole step
    /// number, the same way for every step, so each window has exactly one first step however the summed
    /// step lengths round.
    /// </summary>
    internal static bool IsFirstStepOfPeriod(long step, double fixedDelta) => Window(step, fixedDelta) != Window(step - 1, fixedDelta);

    private static double Window(long step, double fixedDelta) => Math.Floor((step - 1) * fixedDelta / LeaderboardPeriod);

    private void Reload() => distance = DistancePassed;

    private static void ReloadTotal() => total = TotalDistancePassed;
}
