using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// How far the city's cameras draw each layer: small things go first, the near blocks and streets at
/// the static world's distance (their far versions take over before it), the far versions to the far
/// plane. Also marks the built city as standing still, so culling files it once.
/// </summary>
public static class CityViewDistances
{
    /// <summary>Street furniture, signs, lamps and signals: a few pixels tall beyond this.</summary>
    public const float Props = 200f;

    public const float Pedestrians = 200f;

    public const float Cars = 500f;

    /// <summary>
    /// A street tile's painted lines: a 15 cm line lying on the road is under a third of a pixel wide here
    /// at 720 lines, and thinner still foreshortened, so a tile wholly beyond this draws its asphalt without them.
    /// </summary>
    public const float Markings = 300f;

    /// <summary>Streets and near blocks; the blocks have handed over to their far versions by then.</summary>
    public const float StaticWorld = 600f;

    /// <summary>The name of a block's far version, the child under the block (as a car's far body is named).</summary>
    public const string FarVersionName = "Far";

    /// <summary>Pixels a metre spans one metre away in a 720-line picture 62° high (about 6 at 100 m).</summary>
    public const float PixelsAtOneMetre = 600f;

    /// <summary>
    /// How many pixels a house's window spacing may still span where its far version, the windows folded
    /// into a band a floor, takes over: the grid of two-pixel windows and gaps reads as the band under fog.
    /// </summary>
    public const float FoldedPixels = 12f;

    /// <summary>
    /// The nearest a block's far version takes over: the frames, door glass and cornice undersides it leaves
    /// out are under a third of a pixel here, and the fine trim has ended (<see cref="CityFineDetail.DrawnUpTo"/>).
    /// </summary>
    public const float FarBlocksNearest = CityFineDetail.DrawnUpTo;

    /// <summary>
    /// Where a block whose far version folded away detail <paramref name="folded"/> metres wide hands over to
    /// it: where that detail spans <see cref="FoldedPixels"/>, no nearer than <see cref="FarBlocksNearest"/>
    /// and within the static world's distance (past which neither is drawn).
    /// </summary>
    /// <summary>
    /// A block gets a far version only when it has at most this share of the triangles its near version
    /// draws beyond the fine trim's end: the two are drawn together over the block's depth around the
    /// hand-over, so a far version nearly as heavy costs more than it saves.
    /// </summary>
    public const float FarBlocksShare = 0.8f;

    public static float FarBlocksFrom(float folded) => Math.Clamp(folded * PixelsAtOneMetre / FoldedPixels, FarBlocksNearest, StaticWorld);

    public static void Apply(Camera camera)
    {
        var d = new float[Camera.LayerCount];
        d[CityLayers.Props] = Props;
        d[CityLayers.Pedestrians] = Pedestrians;
        d[CityLayers.TrafficCars] = Cars;
        d[CityLayers.StaticWorld] = StaticWorld;
        camera.LayerViewDistances = d;
    }

    /// <summary>Every renderer of the built city stands still (one that is moved later is filed again by culling).</summary>
    public static void MarkStill(SceneObject root)
    {
        // Walked in place, in the order a search of every object below would list them: a city's
        // twenty thousand renderers gathered first took a list grown by doubling and its copy.
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { IsDestroyed: false } r) r.StandsStill = true;
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkStill(children[i].SceneObject);
    }
}
