using Jitter2.Collision;

namespace CityDrive.Platform.Physics;

/// <summary>A reusable list the tree's queries append their candidates to.</summary>
internal sealed class ProxySink
{
    /// <summary>
    /// Candidates held without growing: a box in the city's middle meets a few dozen shapes (a road
    /// tile's triangles, kerbs, lamps), and a first larger haul would otherwise grow the list mid-drive.
    /// </summary>
    internal const int ReadyItems = 256;

    internal readonly List<IDynamicTreeProxy> Items = new(ReadyItems);
}
