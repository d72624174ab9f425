using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Moves its car round the city's ring road at a steady speed, on the rails of a rounded square: the
/// maps have a target that keeps moving and turning, with no physics to go wrong.
/// </summary>
public sealed class MapTestLoop : Behaviour
{
    /// <summary>Half the side of the square the loop runs on, metres.</summary>
    public float halfSize = 696f;

    public float cornerRadius = 66f;

    /// <summary>Metres per second (about 90 km/h).</summary>
    public float speed = 25f;

    [NotCloned] public float travelled;

    private float Straight => 2f * (halfSize - cornerRadius);

    private float Corner => MathF.PI * 0.5f * cornerRadius;

    public float Length => 4f * (Straight + Corner);

    protected override void OnFrame()
    {
        travelled = (travelled + speed * Engine.Time.Delta) % Length;
        var (position, heading) = PointAt(travelled);
        Transform.Position = new Vector3(position.X, 0.05f, position.Y);
        Transform.Angles = new Vector3(0f, heading, 0f);
    }

    /// <summary>The ground point (x, z) and the yaw in degrees at <paramref name="distance"/> along the loop, anticlockwise seen from above.</summary>
    public (Vector2 Point, float Yaw) PointAt(float distance)
    {
        var inner = halfSize - cornerRadius;
        // Four sides, each a straight then a quarter turn; the loop starts at the south side's west end heading east.
        var side = (int)(distance / (Straight + Corner)) % 4;
        var along = distance - side * (Straight + Corner);
        Vector2 point;
        float yaw;
        if (along < Straight)
        {
            var s = -inner + along;
            point = new Vector2(s, -halfSize);
            yaw = 90f;
        }
        else
        {
            var angle = (along - Straight) / cornerRadius;
            point = new Vector2(inner + MathF.Sin(angle) * cornerRadius, -inner - MathF.Cos(angle) * cornerRadius);
            yaw = 90f - angle * MathUtil.RadToDeg;
        }
        // The south side turned by a quarter turn per side.
        var turn = side * MathF.PI * 0.5f;
        var (sin, cos) = MathF.SinCos(turn);
        point = new Vector2(point.X * cos - point.Y * sin, point.X * sin + point.Y * cos);
        return (point, yaw - side * 90f);
    }
}
