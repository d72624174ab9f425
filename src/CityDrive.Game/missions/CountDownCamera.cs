using CityDrive.Platform.Core;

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

    public Transform? Target
    {
        get => target;
        set => target = value;
    }
}
