/*
 * Sets up its references and start pose on the first frame, schedules its own destruction after
 * maxLifeTime, then derives offset and opacity from the elapsed scaled time in each frame.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>A text that drifts up or down and fades out, slowly at first and faster at the end, then destroys itself (money and reward texts).</summary>
public partial class FloatingMessage : Behaviour
{
    public Direction direction = Direction.DOWN;
    public float maxOffset = 100f;
    public float maxLifeTime = 2f;
    public float alpha = 1f;
    public float offset;
    public float lifeTime;
    public Vector3 originalLocalPos;
    public UiGroup? cGroup;
    public UiRect? myRectTransform;
    public UiText? myText;

    protected override void OnFirstFrame()
    {
        cGroup = Get<UiGroup>() ?? SceneObject.Attach<UiGroup>();
        myRectTransform = Get<UiRect>();
        myText = Get<UiText>();
        // Zeroed before originalLocalPos is taken, so the drift starts from the parent's origin
        // wherever the object was placed.
        Transform.LocalPosition = Vector3.Zero;
        offset = 0f;
        lifeTime = 0f;
        alpha = 1f;
        originalLocalPos = Transform.LocalPosition;
        SceneObject.Destroy(maxLifeTime);
    }

    protected override void OnFrame()
    {
        lifeTime += Engine.Time.Delta;
        var t = maxLifeTime > 0f ? lifeTime / maxLifeTime : 1f;
        // Squaring gives the slow start: at half the lifetime eased is 0.25, so a maxOffset of 100
        // has moved 25 and the opacity is 0.75.
        var eased = MathUtil.Saturate(t * t);
        offset = MathUtil.Lerp(0f, maxOffset, eased);
        alpha = MathUtil.Lerp(1f, 0f, eased);
        var y = direction == Direction.UP ? originalLocalPos.Y + offset : originalLocalPos.Y - offset;
        Transform.LocalPosition = new Vector3(originalLocalPos.X, y, originalLocalPos.Z);
        if (cGroup != null) cGroup.Alpha = alpha;
    }
}
