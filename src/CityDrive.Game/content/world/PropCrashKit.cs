/*
 * Loads the crash sounds and builds the small meshes that crashable props share, all in the
 * constructor, so a finished kit only hands out references. WorldHazards.Build makes one kit from
 * the city's materials and passes it to both the crashable props and the pickup sites. Meshes and
 * clip lists are therefore shared: changing one through any holder changes it for the others.
 */
using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.world;

/// <summary>
/// What the crashable props share: the vehicles that knock them over, their crash sounds, the sign cut
/// into its pole and its plates, and the pieces that breakables fall into.
/// </summary>
public sealed class PropCrashKit
{
    /// <summary>Player cars, traffic and trailers knock props over.</summary>
    public const int VehicleMask = (1 << CityLayers.PlayerCars) | (1 << CityLayers.TrafficCars) | (1 << CityLayers.Trailers);

    private static readonly Color Steel = new(0.55f, 0.57f, 0.60f);
    private static readonly Color SignGreen = new(0.10f, 0.42f, 0.26f);

    public PropCrashKit(Material metal, Material glass)
    {
        Metal = metal;
        Glass = glass;
        MetalClips = Clips(SoundLibrary.PropMetal);
        BinClips = Clips(SoundLibrary.PropBin);
        WoodClips = Clips(SoundLibrary.PropWood);
        GlassClip = ContentRegistry.Get<AudioClip>(SoundLibrary.Glass);
        // One writer serves all five meshes in turn. It gathers shapes until cleared, so each
        // Clear must follow ToMesh, or the next mesh would also contain the previous shapes.
        var w = new MeshWriter();
        w.Cylinder(Vector3.Zero, 0.04f, 0.04f, 3.1f, 6, Steel);
        SignPole = w.ToMesh("Street Sign Pole");
        w.Clear();
        // The plates run along X and Z from the pole, with centres at heights 2.85 and 2.55; that
        // 0.3 gap keeps them from crossing.
        w.Box(new Vector3(0.45f, 2.85f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.13f, 0f), new Vector3(0f, 0f, 0.015f), SignGreen);
        w.Box(new Vector3(0f, 2.55f, 0.45f), new Vector3(0.015f, 0f, 0f), new Vector3(0f, 0.13f, 0f), new Vector3(0f, 0f, 0.5f), SignGreen);
        SignPlates = w.ToMesh("Street Sign Plates");
        w.Clear();
        // Loose pieces are built around the origin, unlike the plates, which keep their offsets
        // from the pole's foot.
        w.Box(Vector3.Zero, new Vector3(0.16f, 0f, 0f), new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0f, 0.008f), Color.White);
        Shard = w.ToMesh("Glass Shard");
        w.Clear();
        w.Box(Vector3.Zero, new Vector3(0.4f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0.09f), new Color(0.55f, 0.38f, 0.22f));
        Plank = w.ToMesh("Crate Plank");
        w.Clear();
        w.Box(Vector3.Zero, new Vector3(0.04f, 0f, 0f), new Vector3(0f, 0.06f, 0f), new Vector3(0f, 0f, 0.01f), new Color(0.15f, 0.45f, 0.2f));
        BottleShard = w.ToMesh("Bottle Shard");
    }

    public Material Metal { get; }

    public Material Glass { get; }

    public List<AudioClip> MetalClips { get; }

    public List<AudioClip> BinClips { get; }

    public List<AudioClip> WoodClips { get; }

    public AudioClip? GlassClip { get; }

    public Mesh SignPole { get; }

    public Mesh SignPlates { get; }

    public Mesh Shard { get; }

    public Mesh Plank { get; }

    public Mesh BottleShard { get; }

    /// <summary>
    /// Gives a list of one clip, or an empty list when the path yields none, so callers must check
    /// the count before picking.
    /// </summary>
    private static List<AudioClip> Clips(string path)
    {
        var list = new List<AudioClip>();
        if (ContentRegistry.TryGet<AudioClip>(path, out var clip) && clip != null) list.Add(clip);
        return list;
    }
}
