using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// A scoreboard of seven-segment digits that counts the colliders entering a trigger zone. Segments
/// light by swapping their material, so the count shows in the drawn scene.
/// </summary>
public sealed class PhysicsTestCounter : Behaviour
{
    // Segments a..g of each digit 0-9 (a top, b top right, c bottom right, d bottom, e bottom left, f top left, g middle).
    private static readonly byte[] Digits = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };

    public ColliderTrigger? zone;
    public Material? litMaterial;
    public Material? darkMaterial;

    /// <summary>Segment renderers, seven per digit, most significant digit first.</summary>
    public MeshRenderer[] segments = Array.Empty<MeshRenderer>();

    [NotCloned] private ColliderTrigger? subscribed;

    public int Entries { get; private set; }

    protected override void OnEnabled() => Subscribe();

    // The builder sets the zone after adding the component, so look again once the scene runs.
    protected override void OnFirstFrame() => Subscribe();

    private void Subscribe()
    {
        if (zone == null || subscribed != null) return;
        subscribed = zone;
        zone.onTriggerEnter += Count;
        Show();
    }

    protected override void OnDisabled()
    {
        if (subscribed != null) subscribed.onTriggerEnter -= Count;
        subscribed = null;
    }

    private void Count(Collider c)
    {
        _ = c;
        Entries++;
        Show();
    }

    private void Show()
    {
        var digits = segments.Length / 7;
        var value = Entries;
        for (var d = digits - 1; d >= 0; d--)
        {
            var pattern = Digits[value % 10];
            value /= 10;
            for (var s = 0; s < 7; s++)
            {
                var r = segments[d * 7 + s];
                if (r != null) r.Material = (pattern & (1 << s)) != 0 ? litMaterial : darkMaterial;
            }
        }
    }

    /// <summary>Builds a board of <paramref name="digitCount"/> digits of the given height under <paramref name="parent"/>.</summary>
    public static MeshRenderer[] BuildDigits(Transform parent, Mesh cube, int digitCount, float height, Material dark)
    {
        var w = height * 0.55f;
        var t = height * 0.12f;
        var half = height / 2f;
        // Segment centres and sizes for a digit centred on the origin, facing -z.
        var layout = new (Vector3 Center, Vector3 Size)[]
        {
            (new Vector3(0f, half, 0f), new Vector3(w, t, t)),
            (new Vector3(w / 2f, half / 2f, 0f), new Vector3(t, half, t)),
            (new Vector3(w / 2f, -half / 2f, 0f), new Vector3(t, half, t)),
            (new Vector3(0f, -half, 0f), new Vector3(w, t, t)),
            (new Vector3(-w / 2f, -half / 2f, 0f), new Vector3(t, half, t)),
            (new Vector3(-w / 2f, half / 2f, 0f), new Vector3(t, half, t)),
            (new Vector3(0f, 0f, 0f), new Vector3(w, t, t)),
        };
        var result = new MeshRenderer[digitCount * 7];
        var spacing = w * 1.6f;
        for (var d = 0; d < digitCount; d++)
        {
            // Seen from -z the board reads left to right along +x.
            var x = (d - (digitCount - 1) / 2f) * spacing;
            for (var s = 0; s < 7; s++)
            {
                var o = new SceneObject("Segment");
                o.Transform.SetParent(parent, false);
                o.Transform.LocalPosition = layout[s].Center + new Vector3(x, 0f, 0f);
                o.Transform.LocalScale = layout[s].Size;
                var r = o.Attach<MeshRenderer>();
                r.Mesh = cube;
                r.Material = dark;
                result[d * 7 + s] = r;
            }
        }
        return result;
    }
}
