using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Swings its object slowly to and fro along an arc around a point while bobbing up and down, always
/// looking at the point, so that a scene shown without a player still moves.
/// </summary>
public sealed class CameraSway : Behaviour
{
    public Vector3 center = Vector3.Zero;
    public float radius = 60f;
    public float height = 11f;
    public float lookHeight = 3f;
    /// <summary>Where on the arc the swing is centred: 0 is on +z of the point, 180 on −z.</summary>
    public float startDegrees = 180f;
    public float swingDegrees = 6f;
    public float swingSeconds = 24f;
    public float bobHeight = 0.5f;
    public float bobSeconds = 9f;

    /// <summary>Places the object where the sway is <paramref name="seconds"/> after it started.</summary>
    public void PoseAt(float seconds)
    {
        var swing = swingSeconds > 0f ? MathF.Sin(seconds * (2f * MathF.PI / swingSeconds)) * swingDegrees : 0f;
        var angle = (startDegrees + swing) * (MathF.PI / 180f);
        var bob = bobSeconds > 0f ? MathF.Sin(seconds * (2f * MathF.PI / bobSeconds)) * bobHeight : 0f;
        var t = Transform;
        t.Position = center + new Vector3(MathF.Sin(angle) * radius, height + bob, MathF.Cos(angle) * radius);
        t.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }

    protected override void OnFrame() => PoseAt(Engine.Time.SinceSceneLoad);
}
