using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The world test street's short cuts, so a run need not drive every metre: 1 puts the car 60 m before
/// the checkpoint at 120 km/h, 2 puts it 40 m before the camera at 110 km/h, 3 parks it on the
/// station's spot, 4 stands the walking player at the pump facing the car's fuel flap, 5 faces him to
/// the pistol on its holder (both from between the car and the pump), 6 stands him at the driver's door, 8
/// drains the tank to a quarter, 0 seats him in the current car. Driving, getting out and every use
/// stay the game's own.
/// </summary>
public sealed class WorldTestDriver : Behaviour
{
    // The thumbs at full strength, as the interaction test shows them.
    protected override void OnFirstFrame() => GlobalEvents.SetInteractiveUIVisible(true);

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        if (keys.WentDown(Key.Digit1)) RunUp(WorldTestScene.CheckpointAt - 60f, 120f);
        if (keys.WentDown(Key.Digit2)) RunUp(WorldTestScene.CameraAt - 40f, 110f);
        if (keys.WentDown(Key.Digit3)) Park();
        if (keys.WentDown(Key.Digit4)) StandAtPump(faceFlap: true);
        if (keys.WentDown(Key.Digit5)) StandAtPump(faceFlap: false);
        if (keys.WentDown(Key.Digit6)) StandAtDoor();
        if (keys.WentDown(Key.Digit7)) RunUp(WorldTestScene.FreeKerbFrom - 20f, 40f);
        if (keys.WentDown(Key.Digit8) && Game?.CurrentCar?.gasoline is { } tank) tank.gasoline = 0.25f;
        if (keys.WentDown(Key.Digit0)) GetIn();
    }

    private static GameController? Game => GameController.Instance;

    /// <summary>The car on the right lane at <paramref name="z"/>, heading north at <paramref name="kmh"/>.</summary>
    public static void RunUp(float z, float kmh)
    {
        var body = Game?.CurrentCar?.rigidbody;
        if (body == null) return;
        body.Position = new Vector3(2f, 0.5f, z);
        body.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        body.AngularVelocity = Vector3.Zero;
    }

    public static void Park()
    {
        var body = Game?.CurrentCar?.rigidbody;
        if (body == null) return;
        body.Position = WorldTestScene.ParkingPlace + new Vector3(0f, 0.5f, 0f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (Game!.CurrentCar!.controller is VehicleController c) c.handbrake = 1f;
    }

    public static void StandAtPump(bool faceFlap)
    {
        var game = Game;
        if (game == null || game.IsPlayerInCar || game.player == null) return;
        var walker = game.player;
        var flap = game.CurrentCar?.gasoline?.pistolPosition?.Position ?? WorldTestScene.ParkingPlace;
        var holder = SceneObject.FindFirst<CityDrive.Game.world.GasStation>()?.Holder?.Position ?? WorldTestScene.PumpPlace;
        // In the gap between the car's side and the pump's face, level with the holder: the holder in
        // plain view and the flap a step back, both within the walking scan's reach.
        walker.Transform.Position = new Vector3((flap.X + holder.X) * 0.5f, walker.Transform.Position.Y, holder.Z);
        Face(walker, faceFlap ? flap : holder);
    }

    /// <summary>Into the current car as its door's enter thumb does it, camera flight and all.</summary>
    public static void GetIn()
    {
        var game = Game;
        if (game == null || game.IsPlayerInCar || game.CurrentCar?.enterExit == null) return;
        game.ChangePlayerInCarState(true, game.CurrentCar.enterExit, false);
    }

    /// <summary>The walking player at the current car's driver's door, facing it.</summary>
    public static void StandAtDoor()
    {
        var game = Game;
        if (game == null || game.IsPlayerInCar || game.player == null || game.CurrentCar == null) return;
        var car = game.CurrentCar.transform;
        var door = car.PointToWorld(new Vector3(-0.9f, 1f, 0.4f));
        game.player.Transform.Position = car.PointToWorld(new Vector3(-1.9f, 0f, 0.3f));
        Face(game.player, door);
    }

    private static void Face(WalkingMotor walker, Vector3 target)
    {
        var look = walker.Get<FirstPersonController>();
        if (look == null) return;
        var eye = walker.GetBelow<Camera>()?.Transform.Position ?? walker.Transform.Position + new Vector3(0f, 1.62f, 0f);
        var d = target - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        var k = look.degreesPerUnit * VehicleSettings.walkingAimSensitivity;
        if (k <= 0f) return;
        var turn = yaw - look.Yaw;
        turn = (turn + 540f) % 360f - 180f;
        look.Aim(new Vector2(turn / k, (look.Pitch - pitch) / k));
    }
}
