using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>
    /// One watched destination: tested by the mission's repeating routine while the mission runs,
    /// calling its action once when the watched position comes nearer than the threshold.
    /// </summary>
    private sealed class DestinationCheck(Mission mission, Transform destination, float threshold, DestinationType type, Action onReach)
    {
        private bool isReached;

        public bool KeepChecking() => mission.Started && !mission.Finished && !isReached && !destination.SceneObject.IsDestroyed;

        public void Test()
        {
            if (Vector3.Distance(Position(), destination.Position) >= threshold) return;
            isReached = true;
            onReach();
        }

        private Vector3 Position()
        {
            var controller = mission.gameController;
            var car = controller?.CurrentCar;
            var carThere = car != null && !car.gameObject.IsDestroyed;
            return type switch
            {
                // Without a current car there is nothing to measure but the camera.
                DestinationType.CAR => carThere ? car!.transform.Position : StaticCamera.Position,
                DestinationType.PLAYER => StaticCamera.Position,
                _ => carThere && controller!.IsPlayerInCar ? car!.transform.Position : StaticCamera.Position,
            };
        }
    }
}
