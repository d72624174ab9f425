using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The swing or slide of an openable object between its closed and opened local poses over its
/// interaction time. The motion always runs from the far end, not from where the object is now, and its
/// last step lands exactly on the target pose.
/// </summary>
internal static class PoseMotion
{
    /// <summary>Progress of the motion; a zero (or negative) duration is done at once, never NaN.</summary>
    internal static float Factor(float timer, float duration) => duration > 0f ? MathUtil.Saturate(timer / duration) : 1f;

    internal static Quaternion OpenedRotation(Vector3 targetLocalRotation) => Rotation.FromEuler(targetLocalRotation);

    /// <summary>Puts the object into the pose the given open state ends in.</summary>
    internal static void Snap(Transform t, bool opened, bool rotate, bool move,
        Quaternion initialRotation, Vector3 initialPosition, Vector3 targetLocalRotation, Vector3 targetLocalPosition)
    {
        if (rotate) t.LocalRotation = opened ? OpenedRotation(targetLocalRotation) : initialRotation;
        if (move) t.LocalPosition = opened ? targetLocalPosition : initialPosition;
    }

    internal static IEnumerator Run(InteractiveObject owner, bool opening, bool rotate, bool move,
        Quaternion initialRotation, Vector3 initialPosition, Vector3 targetLocalRotation, Vector3 targetLocalPosition)
    {
        var openedRotation = OpenedRotation(targetLocalRotation);
        var fromRotation = opening ? initialRotation : openedRotation;
        var toRotation = opening ? openedRotation : initialRotation;
        var fromPosition = opening ? initialPosition : targetLocalPosition;
        var toPosition = opening ? targetLocalPosition : initialPosition;
        var t = owner.Transform;
        var frameWait = new WaitSeconds(0f);

        yield return null;
        var timer = 0f;
        while (timer <= owner.time)
        {
            var delta = Engine.Time.Delta;
            timer += delta;
            var k = Factor(timer, owner.time);
            if (rotate) t.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(fromRotation, toRotation, k));
            if (move) t.LocalPosition = Vector3.Lerp(fromPosition, toPosition, k);
            frameWait.Seconds = delta;
            yield return frameWait;
        }
        yield return null;
    }
}
