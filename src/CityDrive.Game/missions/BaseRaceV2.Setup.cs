using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

public abstract partial class BaseRaceV2
{
    // Set while StartMission runs: a set-up that fails there is cancelled once the start is complete,
    // so the manager and the display hear the start before its end.
    [NotCloned] private bool insideStart;
    [NotCloned] private bool cancelAfterStart;

    // Counts the runs, so that work queued for one run never touches the next.
    [NotCloned] private int runNumber;

    protected override void OnWake()
    {
        base.OnWake();
        spawn ??= SceneObject.GetBelow<SpawnPoints>(includeInactive: true);
        waypoints ??= SceneObject.GetBelow<ZRT_AIWaypointsContainer>(includeInactive: true);
        if (ui is RaceUI display) raceUI = display;
        countdownCamera?.SceneObject.SetLive(false);
        PlayerSpawnNumber = OnRefreshPlayerSpawnNumber();
        TimerUpdateTime = RACE_TIMER_UPDATE_TIME;
        if (maxPositionToWin <= 0) maxPositionToWin = 1;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopListeningCarSpawns();
    }

    public override void StartMission()
    {
        runNumber++;
        ResetHandshake();
        cancelAfterStart = false;
        insideStart = true;
        try { base.StartMission(); }
        finally { insideStart = false; }
        if (!cancelAfterStart) return;
        cancelAfterStart = false;
        if (Running) FinishMission(MissionResult.CANCEL);
    }

    /// <summary>The race starts: opponents' rating and pool, then the cars (single player) or the room (online).</summary>
    protected override void OnMissionStart()
    {
        // The clock of the timed mission is not started here: a race's clock starts at the release.
        var current = gameController?.CurrentCar;
        var rating = current == null ? 0 : TuningConfig.CalculateRating(current.controller, current.rigidbody?.Mass ?? 0f);
        if (usePlayerCarWeight) aiWeight = rating;
        else if (IsCompleted) aiWeight = Math.Max(aiWeight, rating);
        RefreshAvailableAiCars();
        OnMissionStageChanged(Stage.STARTED);
        if (gameMode == GameMode.SINGLEPLAYER) OnStartRace();
        else EnterNicknameDialog.Show(GameState.Nickname, OnNicknameChanged);
    }

    /// <summary>The opponents' car pool; the player's own car with its average tier when nothing fits.</summary>
    public void RefreshAvailableAiCars()
    {
        AvailableAiCars = GetAvailableAI(aiType, aiWeight, aiWeightSpread, aiCars.ToArray());
        if (AvailableAiCars.Count > 0) return;
        var own = CarSettings.FindCarById(GameState.CurrentCar);
        if (own == null) return;
        AvailableAiCars[own] = (int)CurrentTuning(own).AverageTear;
    }

    // The tuning the current car is driven with: its component's record, else the stored one.
    private TuningState CurrentTuning(CarState car)
    {
        var tuning = gameController?.CurrentCar?.tuningController;
        if (tuning != null && !tuning.IsDestroyed) return tuning.SavedState;
        return TuningController.GetTuningState(car) ?? new TuningState();
    }

    /// <summary>The cars come to the grid and are held there; single player goes on to the countdown at once.</summary>
    public virtual void OnStartRace()
    {
        LapPassed = 0;
        raceUI?.OnUpdateBestTime(BestRaceTime);
        if (gameMode == GameMode.SINGLEPLAYER) PlayerSpawnNumber = OnRefreshPlayerSpawnNumber();
        if (!CanSetUp())
        {
            CancelSetUp();
            return;
        }
        CreatePlayerCar();
        if (RacePlayerCar == null)
        {
            CancelSetUp();
            return;
        }
        if (gameMode == GameMode.SINGLEPLAYER)
        {
            OnPlayerCarCreated(RacePlayerCar);
            if (RacePlayerCar.raceCar != null) AllRaceCars.Add(RacePlayerCar.raceCar);
            CreateOpponents();
            HoldCars(true);
            OnRaceReady();
        }
        else if (RacePlayerCar.controller != null)
        {
            RacePlayerCar.controller.canControl = false;
        }
    }

    // Everything the grid needs, checked before the player's own car is touched: the car to race,
    // enough start places, and a car for every opponent.
    private bool CanSetUp()
    {
        var own = CarSettings.FindCarById(GameState.CurrentCar);
        if (own?.gameModel == null)
        {
            Platform.Core.Log.Error("Race {0}: the current car {1} has no drivable model in the catalogue", missionID, GameState.CurrentCar ?? "(none)");
            return false;
        }
        var places = spawn != null && !spawn.IsDestroyed ? spawn.Get().Length : 0;
        var needed = gameMode == GameMode.SINGLEPLAYER ? racersCount : PlayerSpawnNumber + 1;
        if (places < needed || PlayerSpawnNumber < 0 || PlayerSpawnNumber >= places)
        {
            Platform.Core.Log.Error("Race {0}: {1} start places for {2} cars", missionID, places, needed);
            return false;
        }
        if (gameMode == GameMode.SINGLEPLAYER && racersCount > 1)
        {
            // A pool entry without an AI model cannot be raced against.
            List<CarState>? unusable = null;
            foreach (var entry in AvailableAiCars.Keys)
                if (entry.aiModel == null) (unusable ??= new List<CarState>()).Add(entry);
            if (unusable != null)
                foreach (var entry in unusable) AvailableAiCars.Remove(entry);
            if (AvailableAiCars.Count == 0)
            {
                Platform.Core.Log.Error("Cannot find opponent car state");
                return false;
            }
        }
        return true;
    }

    private void CancelSetUp()
    {
        if (insideStart) cancelAfterStart = true;
        else if (Running) FinishMission(MissionResult.CANCEL);
    }

    /// <summary>The race copy of the current car on its start place, with the player seated in it.</summary>
    public void CreatePlayerCar()
    {
        OriginPlayerCar = gameController?.CurrentCar;
        RacePlayerCar = OnCreatePlayerCar();
        if (RacePlayerCar == null) return;
        var tuning = RacePlayerCar.tuningController;
        if (tuning != null)
        {
            tuning.Initialize();
            tuning.Load();
        }
        if (RacePlayerCar.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(true, RacePlayerCar.enterExit);
        if (OriginPlayerCar != null && !OriginPlayerCar.gameObject.IsDestroyed) OriginPlayerCar.gameObject.SetLive(false);
    }

    protected virtual CarManagerV2.Car? OnCreatePlayerCar()
    {
        var state = CarSettings.FindCarById(GameState.CurrentCar);
        if (state?.gameModel == null || spawn == null) return null;
        var place = spawn.Get()[PlayerSpawnNumber];
        var model = state.InstantiateGameModel(place.Position, place.Rotation, Transform, gameMode == GameMode.MULTIPLAYER);
        return new CarManagerV2.Car(model);
    }

    /// <summary>Makes the race copy a racer: progress on the route, no fuel, the player's identity.</summary>
    protected virtual void OnPlayerCarCreated(CarManagerV2.Car playerCar)
    {
        Platform.Core.Log.Info("OnPlayerCarCreated " + playerCar.gameObject.Name);
        if (playerCar.behaviour != null)
        {
            playerCar.behaviour.Chasis = CarBehaviour.ChasisType.COMBINED;
            playerCar.behaviour.dynamicChasisType = false;
        }
        var progress = playerCar.gameObject.Get<RaceCarV2>() ?? playerCar.gameObject.Attach<RaceCarV2>();
        progress.type = RaceCarV2.Type.WAYPOINTS;
        progress.waypoints = waypoints;
        progress.LapLimit = laps + 1;
        playerCar.AttachRaceCar(progress);
        if (playerCar.gasoline != null) playerCar.gasoline.Enabled = false;
        progress.onWaypointChanged -= PlayerWaypointHandler;
        progress.onWaypointChanged += PlayerWaypointHandler;
        progress.playerConfig = OnCreatePlayerConfig(playerCar);
        progress.Reset();
        Observe(playerCar, progress);
    }

    protected virtual RaceCarV2.PlayerConfig OnCreatePlayerConfig(CarManagerV2.Car playerCar) =>
        new() { nickname = GameState.Nickname, networkView = playerCar.networkView };

    /// <summary>An opponent's identity: a random name for an AI, the owner's room nickname for a player's car.</summary>
    protected virtual RaceCarV2.PlayerConfig OnCreateOpponentConfig(CarManagerV2.Car car)
    {
        if (gameMode == GameMode.SINGLEPLAYER) return new() { networkView = car.networkView, nickname = RANDOM_AI_NAME };
        var owner = car.networkView == null ? null : MemberOf(car.networkView.ownerId);
        return new() { networkView = car.networkView, nickname = online.TarvelNetwork.NetworkPlayer.With(owner)?.Nickname ?? "" };
    }

    /// <summary>One AI opponent on every start place but the player's, in place order.</summary>
    protected virtual void CreateOpponents()
    {
        for (var index = 0; index < racersCount; index++)
        {
            if (index == PlayerSpawnNumber) continue;
            var car = OnCreateOpponent(index);
            if (car == null) return;
            var progress = car.raceCar ?? car.gameObject.Attach<RaceCarV2>();
            car.AttachRaceCar(progress);
            progress.playerConfig = OnCreateOpponentConfig(car);
            OnOpponentCreated(car);
            AllRaceCars.Add(progress);
        }
    }

    protected virtual CarManagerV2.Car? OnCreateOpponent(int index)
    {
        if (AvailableAiCars.Count == 0 || spawn == null)
        {
            Platform.Core.Log.Error("Cannot find opponent car state");
            return null;
        }
        var n = RandomSource.Shared.Range(0, AvailableAiCars.Count);
        CarState? state = null;
        foreach (var entry in AvailableAiCars.Keys)
        {
            if (n-- == 0)
            {
                state = entry;
                break;
            }
        }
        var place = spawn.Get()[index];
        var model = state!.InstantiateAIModel(place.Position, place.Rotation, Transform);
        return new CarManagerV2.Car(model);
    }

    /// <summary>Makes an opponent a racer: progress on the route, its driver, random tuning and name tag.</summary>
    protected virtual void OnOpponentCreated(CarManagerV2.Car car)
    {
        Platform.Core.Log.Info("OnOpponentCreated " + car.gameObject.Name);
        if (car.behaviour != null)
        {
            car.behaviour.dynamicChasisType = false;
            car.behaviour.Chasis = CarBehaviour.ChasisType.COMBINED;
        }
        var progress = car.raceCar;
        if (gameMode == GameMode.MULTIPLAYER || progress == null)
        {
            progress ??= car.gameObject.Attach<RaceCarV2>();
            car.AttachRaceCar(progress);
            progress.playerConfig = OnCreateOpponentConfig(car);
        }
        progress.type = RaceCarV2.Type.WAYPOINTS;
        progress.waypoints = waypoints;
        progress.LapLimit = laps + 1;
        progress.Reset();
        if (gameMode == GameMode.SINGLEPLAYER)
        {
            progress.onWaypointChanged -= OpponentWaypointHandler;
            progress.onWaypointChanged += OpponentWaypointHandler;
            var driver = car.aiController;
            if (driver != null)
            {
                driver.UseSimpleNavigation = simpleAiNavigation;
                driver.headLightsOn = applyDayTime && dayTime == DayTime.NIGHT;
            }
            var entry = car.stateHolder?.state;
            var tier = entry != null && AvailableAiCars.TryGetValue(entry, out var t) ? t : 0;
            var tuning = car.tuningController;
            if (tuning != null)
            {
                tuning.Initialize();
                tuning.ApplyState((tuning.config ?? new TuningConfig()).GenerateRandomState(tier));
            }
            var tag = car.gameObject.GetBelow<Profile>(includeInactive: true)?.GetHolder(false);
            if (tag != null)
            {
                if (tag.nicknameText != null) tag.nicknameText.Text = progress.playerConfig.nickname;
                if (tag.avatarImage != null) tag.avatarImage.Sprite = NetworkUtility.Instance?.imagePlaceholder;
            }
            driver?.Refresh();
        }
        Observe(car, progress);
    }

    // The car's network view streams its progress too.
    private static void Observe(CarManagerV2.Car car, RaceCarV2 progress)
    {
        var view = car.networkView;
        if (view != null && !view.observed.Contains(progress)) view.observed.Add(progress);
    }

    /// <summary>Holds every car on the grid (<paramref name="hold"/>) or lets them go.</summary>
    protected void HoldCars(bool hold)
    {
        for (var i = 0; i < AllRaceCars.Count; i++)
        {
            var car = AllRaceCars[i];
            if (car == null || car.IsDestroyed) continue;
            if (IsDrivenHere(car))
            {
                var controller = car.Get<Platform.Vehicles.VehicleController>();
                if (controller != null) controller.canControl = !hold;
            }
            else if (gameMode == GameMode.SINGLEPLAYER)
            {
                var driver = car.Get<RaceCarController>();
                if (driver != null) driver.NeutralGear = hold;
            }
        }
    }

    // The player's own race car is always driven on this device, whatever its component decided.
    private bool IsDrivenHere(RaceCarV2 car) => car.ControlLocally || car == RacePlayerCar?.raceCar;
}
