using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// A race's countdown camera: a camera object, off until the countdown, circling the player's car on the
/// grid and cutting to its nose, its side and its tail, each cut through a black overlay its fade drives.
/// </summary>
public static class RaceCountdownRig
{
    public const string CameraName = "Countdown Camera";
    public const string OverlayName = "Countdown Fade";

    /// <summary>The shots: round the car, then ahead of it, beside it and behind it, the grid in view.</summary>
    public static readonly CountDownCamera.Mode[] Shots =
    [
        CountDownCamera.Mode.ROTATE, CountDownCamera.Mode.FORWARD, CountDownCamera.Mode.LEFT, CountDownCamera.Mode.BACK,
    ];

    public static CountDownCamera Build(SceneObject race, RaceLayout layout, Transform canvas)
    {
        var o = new SceneObject(CameraName);
        o.Transform.SetParent(race.Transform, false);
        var slot = layout.Grid.Count > 0 ? layout.Grid[0] : new RaceSlot(layout.Waypoints[0], 0f);
        o.Transform.SetPose(slot.Position + new Vector3(0f, 3f, -8f), Quaternion.Identity);
        var camera = o.Attach<Camera>();
        camera.FieldOfView = 55f;
        camera.NearPlane = 0.2f;
        camera.FarPlane = 900f;
        var rig = o.Attach<CountDownCamera>();
        rig.order = [.. Shots];
        rig.cycleTime = 1.5f;
        rig.rotationVerticalAngle = 18f;
        rig.rotationStartAngle = 150f;
        rig.rotationSpeed = 24f;
        // Far enough out that the cars beside and behind are in the shot.
        rig.rotationDistance = 8f;
        rig.projectionDistance = 5f;
        rig.height = 1.4f;

        var fade = UiKit.Element(OverlayName, canvas).Fill();
        UiKit.Image(fade.Transform, "Black", null, Color.Black).Rect.Fill();
        var group = fade.SceneObject.Attach<UiGroup>();
        group.Alpha = 0f;
        group.BlocksPointer = false;
        group.Interactable = false;
        var overlay = fade.SceneObject.Attach<RaceFadeOverlay>();
        overlay.group = group;
        rig.onFade.AddTarget(overlay, nameof(RaceFadeOverlay.SetOpacity));
        o.SetLive(false);
        return rig;
    }
}
