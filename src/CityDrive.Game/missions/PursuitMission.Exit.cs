using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.missions;

public partial class PursuitMission
{
    [NotCloned] private CoroutineUtility.VoidDelegate? pursuitFinished;
    [NotCloned] private CoroutineUtility.VoidDelegate? destroyPlayerCar;

    /// <summary>The end: the marker goes, the police car stops, and a won chase turns to the last wreck.</summary>
    protected override void OnMissionEnd(MissionResult result)
    {
        base.OnMissionEnd(result);
        RefreshWaypoints();
        var police = RacePlayerCar;
        if (police?.controller != null && !police.controller.IsDestroyed) CarBehaviour.StopCar(police.controller, STOP_CAR_TIME, null);
        if (policeBlinker != null && !policeBlinker.IsDestroyed) policeBlinker.SoundActive = false;
        if (result != MissionResult.SUCCESS) return;
        var wreck = lastDestroyedOpponent;
        var from = CarCameraObject?.GetBelow<Camera>(includeInactive: true);
        if (pursuitCamera != null && !pursuitCamera.IsDestroyed && from != null && wreck != null && !wreck.IsDestroyed)
            pursuitCamera.Show(from, wreck.Transform, PURSUIT_CAMERA_FOV);
        CoroutineUtility.Do(this, pursuitFinished ??= OnPursuitFinished, PURSUIT_CAMERA_TIME);
    }

    // After the turn to the wreck: the final panel over the countdown camera filming the police car.
    private void OnPursuitFinished()
    {
        if (pursuitCamera != null && !pursuitCamera.IsDestroyed) pursuitCamera.Hide();
        Display?.ShowFinalUI();
        SetLive(CarCameraObject, false);
        var police = RacePlayerCar;
        if (countDownCamera != null && !countDownCamera.IsDestroyed && police != null && !police.gameObject.IsDestroyed)
        {
            countDownCamera.Target = police.transform;
            countDownCamera.SceneObject.SetLive(true);
        }
    }

    /// <summary>Leaves the mission: suspects and police car go, the player is back in the own car.</summary>
    public virtual void ExitMission()
    {
        LeaveCameras();
        CoroutineUtility.Do(this, destroyPlayerCar ??= DestroyPlayerCar, DESTROY_PLAYER_CAR_DELAY);
    }

    protected override void OnRestart()
    {
        base.OnRestart();
        LeaveCameras();
        // At once: the new start must find the player in the own car, or it would take the police car
        // for the car the player came with.
        DestroyPlayerCar();
    }

    private void LeaveCameras()
    {
        DestroyOpponents();
        if (pursuitCamera != null && !pursuitCamera.IsDestroyed) pursuitCamera.Hide();
        SetLive(countDownCamera, false);
        SetLive(CarCameraObject, true);
        ui?.ShowPreloader(EXIT_PRELOADER_TIME);
    }

    protected virtual void DestroyOpponents()
    {
        for (var i = 0; i < opponentCars.Count; i++)
        {
            var car = opponentCars[i];
            if (car.raceCar != null && waypointHandler != null) car.raceCar.onWaypointChanged -= waypointHandler;
            var driver = car.aiController;
            if (driver != null)
            {
                if (destroyedHandler != null) driver.onDestroyed -= destroyedHandler;
                if (collisionHandler != null) driver.onCollision -= collisionHandler;
            }
            RemoveTarget(car.transform);
            if (!car.gameObject.IsDestroyed) car.gameObject.Destroy();
        }
        opponentCars.Clear();
        lastDestroyedOpponent = null;
    }

    private void DestroyPlayerCar()
    {
        var police = RacePlayerCar;
        if (police == null) return;
        var alive = !police.gameObject.IsDestroyed;
        var own = OriginPlayerCar;
        if (own != null && !own.gameObject.IsDestroyed)
        {
            if (alive)
            {
                own.transform.SetPose(police.transform.Position, police.transform.Rotation);
                if (own.rigidbody != null)
                {
                    own.rigidbody.Velocity = Vector3.Zero;
                    own.rigidbody.AngularVelocity = Vector3.Zero;
                }
            }
            own.gameObject.SetLive(true);
            if (own.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(true, own.enterExit);
        }
        else if (alive && police.enterExit != null)
        {
            // No own car to go back to: the player gets out before the police car goes.
            GlobalEvents.OnPlayerInCarStateChanged(false, police.enterExit);
        }
        OnDestroyPlayerCar(police);
        RacePlayerCar = null;
        OriginPlayerCar = null;
        policeBlinker = null;
    }

    protected virtual void OnDestroyPlayerCar(CarManagerV2.Car playerCar)
    {
        if (!playerCar.gameObject.IsDestroyed) playerCar.gameObject.Destroy();
    }
}
