using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.world;

/// <summary>Turns a pickup's model slowly and lets it float up and down, so it reads as something to take.</summary>
public sealed class PickupSpin : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bob = 0.08f;

    [NotCloned] private Vector3 rest;
    [NotCloned] private bool rested;

    protected override void OnEnabled()
    {
        if (!rested) rest = Transform.LocalPosition;
        rested = true;
    }

    protected override void OnFrame()
    {
        var t = Engine.Time.Time;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * degreesPerSecond * MathF.PI / 180f);
        Transform.LocalPosition = rest + new Vector3(0f, bob * MathF.Sin(t * 2f), 0f);
    }
}
