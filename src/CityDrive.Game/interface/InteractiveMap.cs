/*
 * Converts world positions to picture positions by proportion between two calibration points, and
 * applies the result in RefreshMap, run from either the late or the fixed step. Enabling
 * calibrates, resets the zoom and requests one centring on the target. Zoom buttons, drags and the
 * target's speed change the zoom or the pan, which the refresh then applies to the picture, arrow,
 * icons and markers. ProjectTransform registers a marker in both the dictionary and the ordered
 * list, and StopTransformProjection takes it out of both.
 */
using System.Collections;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The city map widget, for the corner minimap and the full map alike: it projects world points onto a
/// picture calibrated by two points, zooms in powers of two (animated, and with the target's speed on a
/// moving map), pans by a drag, places the player's arrow, keeps legend icons and markers at their
/// screen size, and places the marker of every projected object each frame.
/// </summary>
public partial class InteractiveMap : Behaviour, IDragReceiver
{
    /// <summary>
    /// The speed in km/h at which the dynamic zoom reaches maxZoom.
    /// </summary>
    public const float MAX_ZOOM_SPEED = 200f;

    /// <summary>What the map follows.</summary>
    public Transform? target;

    public MapType type = MapType.STATIC;
    public GPSPoint bottomLeft = new();
    public GPSPoint topRight = new();
    public Vector3 rotationOffset;
    public UiRect? maskRect;
    public UiRect? minimapRect;
    public UiRect? positionRect;
    public UiRect[] legendIcons = [];
    public float markerScaleFactor = 1f;
    public UiRect? container;
    public SceneObject? objectTemplate;
    public bool dynamicZoomFactor;
    /// <summary>
    /// An exponent of two, not a scale: 10 allows a zoom of 1024, and a defaultZoomFactor of 0
    /// starts at 1.
    /// </summary>
    public int maxZoomFactor = 10;
    public int defaultZoomFactor;
    public float moveSpeed = 1f;
    public float maxOffset = 200f;
    public float zoomTime = 0.2f;
    public bool calculateOnFixedUpdate;

    /// <summary>
    /// The pan in picture units before zoom; RefreshMap multiplies it by the zoom, so maxOffset
    /// limits it in the same units.
    /// </summary>
    [NotCloned] public Vector2 offset;
    [NotCloned] public float zoom = 1f;
    [NotCloned] public float defaultZoom;
    [NotCloned] public float maxZoom;
    [NotCloned] public float targetZoom = 1f;
    [NotCloned] public int zoomPow;
    [NotCloned] public Vector3 mapScale;
    [NotCloned] public float legendZoom = 1f;
    [NotCloned] public Vector3 legendScale;
    [NotCloned] public Vector3 bottomRight3d;
    [NotCloned] public Vector3 bottomRight2d;
    [NotCloned] public float xDistance3d;
    [NotCloned] public float yDistance3d;
    [NotCloned] public float xDistance2d;
    [NotCloned] public float yDistance2d;
    [NotCloned] public Vector2 mapLocalCenter;
    [NotCloned] public float mapSize;
    [NotCloned] public bool moveToPlayerPosition;
    [NotCloned] public bool shownPaused;
    [NotCloned] public readonly Dictionary<MapProjectable, UiRect> mapProjectables = new();
    [NotCloned] public readonly List<MapProjectable> staticMarkers = new();
    [NotCloned] public PhysicsBody? targetRig;

    // Markers refreshed in a stable order without walking the dictionary's enumerator each frame.
    [NotCloned] private readonly List<MapProjectable> projected = new();
    [NotCloned] private Routine? zoomRoutine;
    [NotCloned] private bool calibrated;
    [NotCloned] private bool pausedTime;
    [NotCloned] private bool reportedCalibration;

    public float ZoomFactor
    {
        get => zoom;
        set => ApplyZoom(value);
    }

    /// <summary>Whether the two calibration points span an area on both the world and the picture.</summary>
    public bool IsCalibrated => calibrated;

    protected override void OnEnabled()
    {
        Calibrate();
        zoomPow = defaultZoomFactor;
        defaultZoom = targetZoom = MathF.Pow(2f, defaultZoomFactor);
        ApplyZoom(defaultZoom);
        maxZoom = MathF.Pow(2f, maxZoomFactor);
        offset = Vector2.Zero;
        // Stays set until a refresh finds a target on a calibrated map, so a target assigned later
        // is still centred.
        moveToPlayerPosition = true;
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        zoomRoutine = null;
        // Only the map's own pause is undone, and never under the pause menu's, which keeps its own.
        if (shownPaused && pausedTime && !GamePause.Paused && Engine.Time.Scale < 0.1f)
        {
            Engine.Time.Scale = 1f;
            Engine.Audio.ListenerVolume = 1f;
        }
        shownPaused = false;
        pausedTime = false;
    }

    protected override void OnLateStep()
    {
        if (!calculateOnFixedUpdate) RefreshMap();
    }

    protected override void OnFixedStep()
    {
        if (calculateOnFixedUpdate) RefreshMap();
    }

    private void Calibrate()
    {
        var bl3 = bottomLeft.pos3d;
        var tr3 = topRight.pos3d;
        var bl2 = bottomLeft.pos2d;
        var tr2 = topRight.pos2d;
        // This corner takes x from the top right and z from the bottom left, so each extent lies
        // along one axis: world points (0, 0, 0) and (1000, 0, 500) give (1000, 0, 0) and extents
        // of 1000 and 500.
        bottomRight3d = new Vector3(tr3.X, tr3.Y, bl3.Z);
        bottomRight2d = new Vector3(tr2.X, bl2.Y, bl2.Z);
        xDistance3d = MathF.Abs(bottomRight3d.X - bl3.X);
        yDistance3d = MathF.Abs(tr3.Z - bottomRight3d.Z);
        xDistance2d = MathF.Abs(bottomRight2d.X - bl2.X);
        yDistance2d = MathF.Abs(tr2.Y - bottomRight2d.Y);
        // The extents divide: a degenerate pair would put NaN into every position on the map.
        var wasCalibrated = calibrated;
        calibrated = xDistance3d > 0f && yDistance3d > 0f && xDistance2d > 0f && yDistance2d > 0f;
        // Reported the first time and again when a working calibration is lost, not at each
        // enabling of a map that stays uncalibrated.
        if (!calibrated && (wasCalibrated || !reportedCalibration))
        {
            reportedCalibration = true;
            Log.Error("Map '{0}': its calibration points share a world x or z or a map x or y; the map stays as it is", SceneObject.Name);
        }
    }

    private void ApplyZoom(float z)
    {
        zoom = z;
        mapScale = new Vector3(z, z, z);
        // The inverse cancels the picture's scale for its children: at zoom 4 an icon is scaled by
        // 0.25. A zoom of 0 would make it infinite.
        legendZoom = 1f / z;
        legendScale = new Vector3(legendZoom, legendZoom, legendZoom);
    }

    /// <summary>The map position of a world point; its height counts as 0 (zero on an uncalibrated map).</summary>
    public Vector2 CalculateScreenPosition(Vector3 position3d)
    {
        if (!calibrated) return Vector2.Zero;
        var v = bottomRight3d - new Vector3(position3d.X, 0f, position3d.Z);
        // d·sin(a) and d·cos(a) of the angle between (0, 0, -1) and v, without the angle itself.
        var across = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        var along = -v.Z;
        // Take world extents 1000 by 500 from corner (1000, 0, 0) and picture extents 200 by 100
        // from corner (100, -50): the point (250, 0, 125) has across 750 and along 125, and lands
        // on (-50, -25).
        return new Vector2(
            bottomRight2d.X - across / xDistance3d * xDistance2d,
            bottomRight2d.Y + along / yDistance3d * yDistance2d);
    }

    public SceneObject ProjectTransform(MapProjectable projectable) => ProjectTransform(projectable, objectTemplate);

    public SceneObject ProjectTransform(MapProjectable projectable, SceneObject? template)
    {
        // A projectable has one marker at a time: a repeated call returns the live one and ignores
        // the template, while a destroyed one is replaced below.
        if (mapProjectables.TryGetValue(projectable, out var existing) && !existing.IsDestroyed) return existing.SceneObject;
        var parent = container?.Transform ?? minimapRect?.Transform ?? Transform;
        var marker = template != null
            ? SceneObject.Clone(template, Vector3.Zero, Quaternion.Identity, parent)
            : new SceneObject("Marker");
        if (template == null) marker.Transform.SetParent(parent, keepWorldPose: false);
        marker.Transform.LocalPosition = Vector3.Zero;
        marker.Transform.LocalRotation = Quaternion.Identity;
        marker.SetLive(true);
        var rect = marker.Get<UiRect>() ?? marker.Attach<UiRect>();
        // A replaced marker keeps its place in the list; adding it again would refresh it twice
        // per pass.
        if (!mapProjectables.ContainsKey(projectable)) projected.Add(projectable);
        mapProjectables[projectable] = rect;
        if (projectable.staticMarker && !staticMarkers.Contains(projectable)) staticMarkers.Add(projectable);
        return marker;
    }

    public bool StopTransformProjection(MapProjectable projectable)
    {
        if (!mapProjectables.Remove(projectable, out var rect)) return false;
        projected.Remove(projectable);
        staticMarkers.Remove(projectable);
        if (!rect.IsDestroyed) rect.SceneObject.Destroy();
        return true;
    }

    public void ZoomIn() => ZoomBy(1);

    public void ZoomOut() => ZoomBy(-1);

    private void ZoomBy(int step)
    {
        // The clamp keeps the buttons between a zoom of 1 and the maximum; from zoomPow 2, one
        // step in targets 8.
        zoomPow = Math.Clamp(zoomPow + step, 0, maxZoomFactor);
        targetZoom = MathF.Pow(2f, zoomPow);
        // Two animations would both write the zoom, so the old one stops and the new one starts
        // from wherever the zoom stands.
        if (zoomRoutine != null) StopRoutine(zoomRoutine);
        zoomRoutine = IsRunning ? StartRoutine(ZoomAnimation()) : null;
    }

    private IEnumerator ZoomAnimation()
    {
        yield return null;
        var start = zoom;
        var timer = zoomTime;
        while (true)
        {
            // The timer counts down, so the blend runs from start back to targetZoom: from 1 to 2
            // with half of zoomTime left, the zoom is 1.5.
            ApplyZoom(MathUtil.Lerp(targetZoom, start, zoomTime > 0f ? MathUtil.Saturate(timer / zoomTime) : 0f));
            // Tested after applying, so the last pass, with its negative timer clamped to 0, lands
            // exactly on targetZoom.
            if (timer < 0f) break;
            var step = Engine.Time.UnscaledDelta;
            timer -= step;
            yield return Wait.RealSeconds(step);
        }
        zoomRoutine = null;
    }

    public void OnDrag(PointerData pointer)
    {
        // Dividing by the zoom offsets the multiplication in RefreshMap: at zoom 4 and moveSpeed
        // 1, a drag of 8 adds 2 here and moves the picture by 8.
        offset += pointer.Delta * moveSpeed * (1f / zoom);
        if (offset.Length() > maxOffset) offset = Vector2.Normalize(offset) * maxOffset;
    }

    /// <summary>Opens the map as the full map with the game paused; the map keeps refreshing on real time.</summary>
    public void ShowPaused()
    {
        shownPaused = true;
        var group = Get<GUIGroup>();
        group?.Show();
        // Marks the stopped time as this map's doing, which OnDisabled checks before restoring it.
        pausedTime = true;
        Engine.Time.Scale = 0f;
        Engine.Audio.ListenerVolume = TarvelNetwork.IsConnected ? 1f : 0f;
        CoroutineUtility.StartUnscaledTimeUpdate(this, SceneObject, CoroutineUtility.UNSCALED_INTERVAL);
    }

    public void RefreshMap()
    {
        if (target != null && target.SceneObject.IsDestroyed) target = null;
        // The body is cached and looked up again when the target changes object or the body is
        // gone.
        if (target != null && (targetRig == null || targetRig.IsDestroyed || targetRig.SceneObject != target.SceneObject))
            targetRig = target.SceneObject.Get<PhysicsBody>();

        if (dynamicZoomFactor && targetRig != null && type == MapType.DYNAMIC)
        {
            var kmh = targetRig.Velocity.Length() * 3.6f;
            // Replaces any target the zoom buttons set. At 100 km/h, with defaultZoom 1 and
            // maxZoom 4, the target is 2.5.
            targetZoom = MathUtil.Lerp(defaultZoom, maxZoom, kmh / MAX_ZOOM_SPEED);
            // Zooming out is twice as quick: in a 0.02 second frame it closes 20% of the gap,
            // zooming in 10%.
            var rate = targetZoom > zoom ? 5f : 10f;
            ApplyZoom(MathUtil.Lerp(zoom, targetZoom, Engine.Time.UnscaledDelta * rate));
        }

        if (maskRect != null)
        {
            var size = maskRect.Size;
            // Half the shorter side of the mask, the radius within which RefreshMarker holds
            // markers.
            mapSize = MathF.Min(size.X, size.Y) * 0.5f;
        }
        if (minimapRect == null || !calibrated) return;

        var t = target != null ? CalculateScreenPosition(target.Position) : Vector2.Zero;
        if (moveToPlayerPosition && target != null)
        {
            // With offset at -t the arrow's (offset + t) * zoom is zero, the centre. Done once, or
            // it would undo each drag.
            offset = -t;
            moveToPlayerPosition = false;
        }

        minimapRect.Transform.LocalScale = mapScale;
        if (type == MapType.STATIC)
        {
            minimapRect.LocalPosition = new Vector3(offset * zoom, 0f);
            if (target != null && positionRect != null) positionRect.LocalPosition = new Vector3((offset + t) * zoom, 0f);
        }
        else
        {
            // The picture slides under an arrow fixed at the centre, so the pan has no effect on
            // this type.
            minimapRect.LocalPosition = new Vector3(-t * zoom, 0f);
            if (target != null && positionRect != null) positionRect.LocalPosition = Vector3.Zero;
        }
        if (target != null && positionRect != null)
            positionRect.Transform.LocalAngles = new Vector3(0f, 0f, -(target.Angles.Y + rotationOffset.Y));

        if (positionRect != null)
        {
            // Must follow the picture's new scale and position and the arrow's, since the
            // conversion depends on them; RefreshMarker measures from this point.
            var local = minimapRect.Transform.PointToLocal(positionRect.Transform.Position);
            mapLocalCenter = new Vector2(local.X, local.Y);
        }

        for (var i = 0; i < legendIcons.Length; i++)
            if (legendIcons[i] is { IsDestroyed: false } icon) icon.Transform.LocalScale = legendScale;

        for (var i = 0; i < projected.Count; i++)
        {
            var p = projected[i];
            if (mapProjectables.TryGetValue(p, out var rect)) RefreshMarker(p, rect);
        }
    }

    private void RefreshMarker(MapProjectable p, UiRect r)
    {
        if (p.IsDestroyed || r.IsDestroyed) return;
        var moving = p.holdInMap && type == MapType.DYNAMIC;
        // A marker flagged static but missing from staticMarkers keeps its last pose, unless a
        // moving map has to hold it in view.
        if (p.staticMarker && !staticMarkers.Contains(p) && !moving) return;
        var m = CalculateScreenPosition(p.selfTransform?.Position ?? p.Transform.Position);
        if (moving)
        {
            var r2 = m - mapLocalCenter;
            var size = r.Size;
            var diag = size.Length();
            var limit = (mapSize - diag / (markerScaleFactor * p.markerScale)) / zoom;
            // A marker too large for the map is pinned to the centre; a negative limit would throw
            // it to the opposite side.
            if (limit < 0f) limit = 0f;
            // Beyond the limit only the direction is kept: (60, 80) with a limit of 40 becomes
            // (24, 32), so a distant marker waits at the edge.
            if (r2.Length() > limit) r2 = r2.Length() > 0f ? Vector2.Normalize(r2) * limit : r2;
            r.LocalPosition = new Vector3(mapLocalCenter + r2, 0f);
        }
        else
        {
            r.LocalPosition = new Vector3(m, 0f);
        }
        r.Transform.LocalScale = legendScale * p.markerScale * markerScaleFactor;
        r.Transform.LocalAngles = p.calculateRotation
            ? new Vector3(0f, 0f, -(p.Transform.Angles.Y + p.rotationOffset))
            : Vector3.Zero;
        if (p.holdInMap) r.Transform.MoveToLast();
    }
}
