using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// Completes the game scene's tutorial stage on its object once the player has done what it teaches:
/// walked a few metres, looked round, pressed a pedal, steered, switched the lights or opened the map.
/// A driving stage also ends when the player leaves the car, so no note outlives its display.
/// </summary>
public sealed class TutorialStageWatcher : Behaviour
{
    public enum Action
    {
        Walk,
        Look,
        Pedals,
        Steer,
        Lights,
        Map,
    }

    public const float WalkDistance = 3f;
    public const float LookDegrees = 40f;

    public Action action;
    public TutorialStage? stage;
    public FirstPersonController? walker;
    public UiToggle? lights;
    public CityMapScreen? map;

    [NotCloned] private bool watching;
    [NotCloned] private System.Numerics.Vector3 startPosition;
    [NotCloned] private float startYaw;
    [NotCloned] private bool startLights;

    protected override void OnFrame()
    {
        if (stage == null || !stage.IsActive)
        {
            watching = false;
            return;
        }
        if (!watching)
        {
            watching = true;
            if (walker != null)
            {
                startPosition = walker.Transform.Position;
                startYaw = walker.Yaw;
            }
            startLights = lights?.IsOn ?? false;
            return;
        }
        if (Done()) stage.Complete();
    }

    private bool Done()
    {
        var game = GameController.Instance;
        var car = game?.CurrentCar?.controller;
        var driving = action is Action.Pedals or Action.Steer or Action.Lights or Action.Map;
        if (driving && game is { IsPlayerInCar: false }) return true;
        return action switch
        {
            Action.Walk => walker != null && System.Numerics.Vector3.Distance(walker.Transform.Position, startPosition) >= WalkDistance,
            Action.Look => walker != null && MathF.Abs(MathUtil.AngleDifference(startYaw, walker.Yaw)) >= LookDegrees,
            Action.Pedals => car != null && (car.gas > 0.1f || car.brake > 0.1f),
            Action.Steer => car != null && MathF.Abs(car.steer) > 0.3f,
            Action.Lights => lights != null && lights.IsOn != startLights,
            Action.Map => map != null && map.IsOpen,
            _ => false,
        };
    }
}
