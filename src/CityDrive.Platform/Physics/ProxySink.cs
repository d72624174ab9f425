using Jitter2.Collision;

namespace CityDrive.Platform.Physics;

/// <summary>A reusable list the tree's queries append their candidates to.</summary>
internal sealed class ProxySink
{
    internal readonly List<IDynamicTreeProxy> Items = new();
}
