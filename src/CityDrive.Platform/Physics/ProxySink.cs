using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CityDrive.Platform.Physics;

/// <summary>A reusable list the tree's queries append their candidates to.</summary>
internal sealed class ProxySink : ISink<IDynamicTreeProxy>
{
    internal readonly List<IDynamicTreeProxy> Items = new();

    public void Add(in IDynamicTreeProxy item) => Items.Add(item);
}
