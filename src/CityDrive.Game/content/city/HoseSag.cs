using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Lays a hose's middle bones on a hanging curve between its first and last bone, while the hose is in
/// view: the ends follow what they are attached to, the middle sags by <see cref="sag"/> metres at most.
/// </summary>
public sealed class HoseSag : Behaviour
{
    public Transform[] bones = [];
    public float sag = 0.6f;
    public RopeRenderer? rope;

    [NotCloned] private bool laid;

    protected override void OnLateStep()
    {
        if (bones.Length < 3) return;
        if (laid && rope != null && !rope.IsVisible && (Engine.Time.FrameCount % 10) != 0) return;
        laid = true;
        var a = bones[0].Position;
        var b = bones[^1].Position;
        var span = Vector3.Distance(a, b);
        // A taut hose hangs less.
        var depth = MathF.Max(0.05f, sag * MathF.Max(0f, 1f - span / 6f) + 0.1f);
        var last = bones.Length - 1;
        for (var i = 1; i < last; i++)
        {
            var t = i / (float)last;
            var p = Vector3.Lerp(a, b, t);
            p.Y -= depth * 4f * t * (1f - t);
            bones[i].Position = p;
        }
    }
}
