using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Bench;

/// <summary>
/// Where the physics world's records are, for the "memory" mode: the colliders by where their shapes
/// live (a body of their own, a shared fixed body, a moving body, out of the world) and the library's
/// bodies, shapes and tree, next to what one library body and one primitive shape cost on the heap.
/// </summary>
internal static class PhysicsSplit
{
    internal static void Print()
    {
        var world = Engine.Physics;
        int own = 0, shared = 0, attached = 0, outside = 0, triggers = 0, latent = 0;
        var kinds = new Dictionary<string, int>();
        foreach (var c in SceneObject.FindAll<Collider>(includeInactive: true))
        {
            var kind = c.GetType().Name + (c.IsTrigger ? " trigger" : "");
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            if (c.IsTrigger) triggers++;
            if (!c.IsInWorld) outside++;
            else if (c.AttachedBody != null) attached++;
            else if (c.OnSharedBody) shared++;
            else if (c.Latent) latent++;
            else own++;
        }
        Console.WriteLine();
        Console.WriteLine("| physics world after the drive-up | count |");
        Console.WriteLine("|---|---:|");
        Row("colliders in the world", world.ColliderCount);
        Row("  fixed, a library body of their own", own);
        Row("  fixed, on a shared body", shared);
        Row("  on a moving body", attached);
        Row("  latent: no shapes until something could meet them", latent);
        Row("  of which triggers", triggers);
        Row("colliders out of the world (templates, pooled, switched off)", outside);
        Row("moving bodies", world.BodyCount);
        Row("library bodies", world.LibraryBodyCount);
        Row("library tree nodes", world.LibraryTreeNodes);
        Row("library broad-phase pair slots", world.LibraryPairs.Slots);
        foreach (var (kind, count) in kinds.OrderByDescending(k => k.Value)) Row("  " + kind, count);
    }

    private static void Row(string what, long count) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {count:N0} |"));
}
