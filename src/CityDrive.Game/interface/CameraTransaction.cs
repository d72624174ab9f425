using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.@interface;

/// <summary>
/// Flies a camera from where it is to the pose and field of view of another camera (or any transform
/// with a field of view), then gives it back to its own parent in its own local pose and calls the
/// caller back. The camera rides on this component's object, which is kept across scene loads.
/// </summary>
/// <remarks>
/// One hand-over runs at a time: starting another completes the running one at once (it snaps to its
/// target and its callback runs) before the new one begins, so every caller is called back exactly
/// once. A hand-over that has not caught its target after <see cref="TIME_LIMIT"/> seconds of fixed-step
/// time snaps there and completes, so a target moving away cannot keep the player waiting. When the
/// camera's or the target's scene unloads, the hand-over is dropped without its callback (its caller went
/// with the scene) and the camera is not left riding on the kept object; when only the camera or the
/// target is destroyed, it completes where it stands.
/// </remarks>
public sealed partial class CameraTransaction : Behaviour
{
    /// <summary>Blend rate per second of fixed-step time.</summary>
    public const float TRANSACTIONT_SPEED = 5f;

    /// <summary>World units: closer than this to the target, the hand-over completes.</summary>
    public const float TRANSACION_TRESSHOLD = 0.03f;

    /// <summary>Fixed-step seconds after which a hand-over snaps to its target and completes.</summary>
    public const float TIME_LIMIT = 2f;

    public const string OBJECT_NAME = "CameraTransaction";

    private static CameraTransaction? instance;

    /// <summary>Multicast completion callback, raised at the end of every hand-over.</summary>
    public static CameraTransactionDelegate? onTransactionComplete;

    /// <summary>The callback added by the latest start, removed again at completion.</summary>
    public static CameraTransactionDelegate? tempDelegate;

    /// <summary>The one live instance: none before the first start, or when its world went away.</summary>
    public static CameraTransaction? Instance =>
        instance is { IsDestroyed: false } live && live.SceneObject.Scene == Engine.Scenes.PersistentScene ? live : null;

    /// <summary>The running hand-over; none while idle.</summary>
    public CameraTransactionState? CurrentTransaction { get; private set; }

    /// <summary>Flies <paramref name="camera"/> to <paramref name="targetCamera"/>'s pose and current field of view.</summary>
    public static void Start(Camera camera, Camera targetCamera, CameraTransactionDelegate? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(targetCamera);
        Start(camera, targetCamera.Transform, targetCamera.FieldOfView, onComplete);
    }

    /// <summary>Flies <paramref name="camera"/> to <paramref name="target"/>'s pose and <paramref name="targetFov"/>, then calls <paramref name="onComplete"/> once.</summary>
    public static void Start(Camera camera, Transform target, float targetFov, CameraTransactionDelegate? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        var live = Instance;
        // A callback left by a hand-over of a world that went away is never called now.
        if (live == null) DropCallback();
        // The running hand-over ends first, so it is its own callback that runs, not the new one.
        while (live?.CurrentTransaction != null) live.Finish(snap: true);
        if (onComplete != null)
        {
            tempDelegate = onComplete;
            onTransactionComplete += onComplete;
        }
        live ??= new SceneObject(OBJECT_NAME).Attach<CameraTransaction>();
        live.StartTransaction(camera, target, targetFov);
    }

    /// <summary>Begins a hand-over without a callback (a running one completes first).</summary>
    public void StartTransaction(Camera camera, Transform to, float fov)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(to);
        while (CurrentTransaction != null) Finish(snap: true);
        var moving = camera.Transform;
        CurrentTransaction = new CameraTransactionState
        {
            originParent = moving.Parent,
            startPos = moving.LocalPosition,
            startRot = moving.LocalRotation,
            startFov = camera.FieldOfView,
            camera = camera,
            to = to,
            fov = fov,
            originScene = camera.SceneObject.Scene,
            targetScene = to.SceneObject.Scene,
        };
        Transform.Position = moving.Position;
        Transform.Rotation = moving.Rotation;
        moving.SetParent(Transform, keepWorldPose: false);
        moving.LocalPosition = Vector3.Zero;
        moving.LocalRotation = Quaternion.Identity;
        StartRoutine(Fly(CurrentTransaction));
    }

    protected override void OnWake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    // Driven by a routine rather than the component's own fixed step, so that a hand-over started on the
    // instance's first frame still moves on that frame's fixed step.
    private IEnumerator Fly(CameraTransactionState state)
    {
        while (CurrentTransaction == state)
        {
            yield return Wait.FixedStep;
            if (CurrentTransaction != state) yield break;
            StepTowards(state);
        }
    }

    private void StepTowards(CameraTransactionState state)
    {
        if (Abandoned(state)) return;
        var to = state.to!;
        var camera = state.camera!;
        var step = Engine.Time.FixedDelta;
        var k = MathUtil.Saturate(step * TRANSACTIONT_SPEED);
        Transform.Position = Vector3.Lerp(Transform.Position, to.Position, k);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, to.Rotation, k));
        camera.FieldOfView = camera.FieldOfView + (state.fov - camera.FieldOfView) * k;
        state.elapsed += step;
        if (Vector3.Distance(Transform.Position, to.Position) < TRANSACION_TRESSHOLD) Finish(snap: false);
        else if (state.elapsed >= TIME_LIMIT - 1e-6) Finish(snap: true);
    }

    // A scene unload happens after the frame steps; catching it here keeps the camera from being drawn
    // on the kept object in the frame of the unload.
    protected override void OnLateStep()
    {
        if (CurrentTransaction is { } state) Abandoned(state);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (CurrentTransaction == null) return;
        CurrentTransaction = null;
        DropCallback();
    }

    /// <summary>
    /// Ends a hand-over whose camera, target or scene went away: true when it did. An unloaded scene
    /// drops the callback with its caller; a destroyed camera or target completes where it stands.
    /// </summary>
    private bool Abandoned(CameraTransactionState state)
    {
        var sceneGone = state.originScene is { IsLoaded: false } || state.targetScene is { IsLoaded: false };
        var cameraGone = state.camera == null || state.camera.IsDestroyed;
        var targetGone = state.to == null || state.to.SceneObject.IsDestroyed;
        if (!sceneGone && !cameraGone && !targetGone) return false;
        CurrentTransaction = null;
        if (sceneGone)
        {
            DropCallback();
            if (!cameraGone && state.originScene is { IsLoaded: false })
            {
                // The camera belongs to the unloaded scene: it goes with it, not on with the kept object.
                state.camera!.SceneObject.SetLive(false);
                state.camera.SceneObject.Destroy();
            }
            else
            {
                Release(state);
            }
            return true;
        }
        Release(state);
        RaiseComplete();
        return true;
    }

    private void Finish(bool snap)
    {
        var state = CurrentTransaction;
        if (state == null) return;
        CurrentTransaction = null;
        if (snap && state.to is { SceneObject.IsDestroyed: false } to)
        {
            Transform.Position = to.Position;
            Transform.Rotation = to.Rotation;
            if (state.camera is { IsDestroyed: false } c) c.FieldOfView = state.fov;
        }
        Release(state);
        RaiseComplete();
    }

    /// <summary>Gives the camera back to its own parent (or its own scene's root) in its own local pose and field of view.</summary>
    private static void Release(CameraTransactionState state)
    {
        var camera = state.camera;
        if (camera == null || camera.IsDestroyed) return;
        var moving = camera.Transform;
        var home = state.originParent;
        if (home != null && !home.SceneObject.IsDestroyed)
        {
            moving.SetParent(home, keepWorldPose: false);
        }
        else
        {
            moving.SetParent(null, keepWorldPose: false);
            // Unparented, it would stay in the kept-across-loads scene it rode in.
            if (state.originScene is { IsLoaded: true } scene && camera.SceneObject.Scene != scene) camera.SceneObject.MoveToScene(scene);
        }
        moving.LocalPosition = state.startPos;
        moving.LocalRotation = state.startRot;
        camera.FieldOfView = state.startFov;
    }

    // The caller's callback is taken off before the call: a callback that starts the next hand-over
    // (even with the same method) keeps its new subscription.
    private static void RaiseComplete()
    {
        var handlers = onTransactionComplete;
        DropCallback();
        if (handlers == null) return;
        try
        {
            handlers();
        }
        catch (Exception e)
        {
            Log.Error("A camera hand-over callback failed: {0}", e);
        }
    }

    private static void DropCallback()
    {
        var own = tempDelegate;
        tempDelegate = null;
        if (own != null) onTransactionComplete -= own;
    }
}
