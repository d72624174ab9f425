using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// A race's countdown camera: a camera object, off until the countdown, circling the player's car on the
/// grid from above the cars and looking straight down on the grid from high over it, each cut through a
/// black overlay its fade drives.
/// </summary>
public static class RaceCountdownRig
{
    public const string CameraName = "Countdown Camera";
    public const string OverlayName = "Countdown Fade";

    /// <summary>
    /// The shots: high round the car, then straight down over it, twice. The grid is staggered a
    /// lane and half a row apart, so any low shot from beside, ahead or behind looks through (or from
    /// inside) a neighbour; from above the whole grid is in view.
    /// </summary>
    public static readonly CountDownCamera.Mode[] Shots =
    [
        CountDownCamera.Mode.ROTATE, CountDownCamera.Mode.TOP, CountDownCamera.Mode.ROTATE, CountDownCamera.Mode.TOP,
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
        rig.cycleTime = 2f;
        // Above the cars and within the street: about 8 m up and 7 m out.
        rig.rotationVerticalAngle = 50f;
        rig.rotationStartAngle = 150f;
        rig.rotationSpeed = 24f;
        rig.rotationDistance = 11f;
        rig.projectionDistance = 6f;
        rig.height = 16f;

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
