using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.people;

/// <summary>
/// Builds the walking player: a root with the walking capsule, the motor (with footsteps), the
/// first-person controller and its input (on-screen and desktop), the view "FPSmain" at eye height and
/// the camera under it, with the scene's ears.
/// </summary>
public static class WalkingPlayer
{
    public const string ObjectName = "Player";

    /// <summary>How far above the given feet position the player starts, metres.</summary>
    public const float StartClearance = 0.05f;

    /// <summary>Eye height above the feet, metres.</summary>
    public const float EyeHeight = 1.62f;

    /// <summary>How near the player's feet a thumb's sphere must come to be shown, metres.</summary>
    public const float ScanRadius = 1.75f;

    /// <summary>Where the hand slot sits under the view: low on the right, at arm's length.</summary>
    public static readonly Vector3 HandSlot = new(0.19f, -0.22f, 0.42f);

    /// <summary>
    /// A walking player standing at <paramref name="position"/> (its feet) facing <paramref name="yaw"/>
    /// degrees about y; returns its input component (the controller, motor and camera hang off it).
    /// </summary>
    public static FPSInputController Build(Vector3 position, float yaw = 0f, string name = ObjectName)
    {
        var o = new SceneObject(name) { Layer = CityLayers.WalkingPlayer };
        // A hair above the ground: a capsule that starts touching it would not stand on it.
        o.Transform.Position = position + new Vector3(0f, StartClearance, 0f);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.DegToRad);
        var capsule = o.Attach<CapsuleMotor>();
        capsule.CollisionMask = ~((1 << CityLayers.WalkingPlayer) | (1 << CityLayers.PedestrianPoints) | (1 << CityLayers.RoadPoints)
            | (1 << CityLayers.TriggerZones) | (1 << CityLayers.InteractionThumbs) | (1 << CityLayers.CabinInteraction));
        var motor = o.Attach<WalkingMotor>();
        motor.footstepClips = Footsteps();

        var view = new SceneObject("FPSmain") { Layer = CityLayers.WalkingPlayer };
        view.Transform.SetParent(o.Transform, false);
        view.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var eyes = new SceneObject("Camera") { Layer = CityLayers.WalkingPlayer };
        eyes.Transform.SetParent(view.Transform, false);
        var camera = eyes.Attach<Camera>();
        camera.FieldOfView = 65f;
        camera.NearPlane = 0.05f;
        camera.FarPlane = 2600f;
        camera.ClearColor = new Color(0.58f, 0.72f, 0.9f);
        eyes.Attach<SoundListener>();
        var hand = new SceneObject("WeaponHolder") { Layer = CityLayers.WalkingPlayer };
        hand.Transform.SetParent(view.Transform, false);
        hand.Transform.LocalPosition = HandSlot;
        hand.Attach<CityDrive.Game.world.WeaponHolder>();

        var fps = o.Attach<FirstPersonController>();
        fps.FPSmain = view.Transform;
        var input = o.Attach<FPSInputController>();
        input.timeToAutosprint = 1f;
        o.Attach<FPSDesktopInput>();
        var scan = o.Attach<PlayerBehaviour>();
        scan.radius = ScanRadius;
        scan.interactiveLayer = 1 << CityLayers.InteractionThumbs;
        return input;
    }

    private static AudioClip[] Footsteps()
    {
        string[] paths = [SoundLibrary.Footstep1, SoundLibrary.Footstep2, SoundLibrary.Footstep3, SoundLibrary.Footstep4];
        var found = new List<AudioClip>(paths.Length);
        foreach (var p in paths)
            if (ContentRegistry.Get<AudioClip>(p) is { } clip) found.Add(clip);
        return found.ToArray();
    }
}
