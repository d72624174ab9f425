using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.missions;

/// <summary>The cinematic camera that films a race car during the countdown and after the finish.</summary>
public partial class CountDownCamera : Behaviour
{
    public const float MIN_FADE = 0.2f;
    public const float MAX_FADE = 0.8f;

    public Transform? target;
    public Mode[] order = { Mode.ROTATE };
    public float cycleTime = 2f;
    public float rotationVerticalAngle = 30f;
    public float rotationStartAngle = 180f;
    public float rotationSpeed = 10f;
    public float rotationDistance = 6f;
    public float projectionDistance = 3f;
    public float height = 1.5f;
    public SceneEvent<float> onFade = new();

    /// <summary>Index of the running shot in <see cref="order"/>.</summary>
    public int current;

    public Transform? self;
    public Camera? cam;

    /// <summary>The target's heading and right hand in the ground plane, and world up.</summary>
    public Vector3 forward, right, up;

    public float currentAngle;
    public float timer;

    /// <summary>The running shot's progress: <see cref="timer"/> over <see cref="cycleTime"/>.</summary>
    public float timerDot;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>The point the shots circle and travel past: a little above the target's origin.</summary>
    public Vector3 Center => target != null ? target.Position + Vector3.UnitY * 0.7f : Vector3.Zero;

    protected override void OnWake()
    {
        self = Transform;
        cam = Get<Camera>();
        up = Vector3.UnitY;
    }

    protected override void OnEnabled()
    {
        current = 0;
        currentAngle = rotationStartAngle;
        timer = 0f;
    }

    protected override void OnDisabled() => onFade.Invoke(0f);

    protected override void OnFrame()
    {
        var delta = Engine.Time.Delta;
        timer += delta;
        // A zero cycle would make every frame's progress undefined; treat each frame as a whole shot.
        timerDot = cycleTime > 0f ? timer / cycleTime : 1f;

        if (target != null && order.Length > 0)
        {
            var yaw = target.Angles.Y;
            forward = Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(0f, yaw, 0f));
            right = Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(0f, yaw + 90f, 0f));
            Film(order[current % order.Length], yaw, delta);
        }

        if (timer > cycleTime)
        {
            currentAngle = rotationStartAngle;
            timer = 0f;
            current = order.Length > 0 ? (current + 1) % order.Length : 0;
        }

        onFade.Invoke(Fade(timerDot));
    }

    /// <summary>Fully faded at a shot's start and end, clear from 20 % to 80 % of it.</summary>
    public static float Fade(float progress)
    {
        if (progress < MIN_FADE) return Math.Clamp((MIN_FADE - progress) / MIN_FADE, 0f, 1f);
        if (progress > MAX_FADE) return Math.Clamp((progress - MAX_FADE) / MIN_FADE, 0f, 1f);
        return 0f;
    }

    private void Film(Mode shot, float yaw, float delta)
    {
        var camera = self ?? Transform;
        var c = Center;
        var rd = rotationDistance;
        var h = projectionDistance * 0.5f;
        var t = Math.Clamp(timerDot, 0f, 1f);
        switch (shot)
        {
            case Mode.ROTATE:
                currentAngle += delta * rotationSpeed;
                var direction = Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(rotationVerticalAngle, currentAngle, 0f));
                camera.Position = c - direction * rd;
                camera.LookAt(target!.Position);
                break;
            case Mode.TOP:
                Travel(camera, c + up * height + forward * h, c + up * height - forward * h, t, 90f, yaw);
                break;
            case Mode.RIGHT:
                Travel(camera, c + right * rd + forward * h, c + right * rd - forward * h, t, 0f, yaw - 90f);
                break;
            case Mode.LEFT:
                Travel(camera, c - right * rd + forward * h, c - right * rd - forward * h, t, 0f, yaw + 90f);
                break;
            case Mode.BACK:
                Travel(camera, c - forward * rd + right * h, c - forward * rd - right * h, t, 0f, yaw);
                break;
            case Mode.FORWARD:
                Travel(camera, c + forward * rd + right * h, c + forward * rd - right * h, t, 0f, yaw + 180f);
                break;
        }
    }

    private static void Travel(Transform camera, Vector3 start, Vector3 end, float t, float pitch, float yaw)
    {
        camera.Position = Vector3.Lerp(start, end, t);
        camera.Rotation = Rotation.FromEuler(pitch, yaw, 0f);
    }
}
