using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// The copies fallen signs draw their street names with, made with the city's props: a sign whose
/// plates fall borrows one and gives it back when it stands again, so knocking signs over while driving
/// makes no meshes. More signs down at once than it holds: it makes the copies it lacks and keeps them.
/// </summary>
public sealed class FallenNamePool : Behaviour
{
    /// <summary>Copies made at first: signs down at once (each stays down a minute and more).</summary>
    public const int Copies = 8;

    [NotCloned] private readonly List<FallenNameCopy> free = new(2 * Copies);
    [NotCloned] private int vertexRoom;
    [NotCloned] private int layer;
    [NotCloned] private CityDrive.Platform.Rendering.Material? material;

    /// <summary>Copies made in all.</summary>
    [NotCloned] public int Made;

    /// <summary>Copies resting now.</summary>
    public int Free => free.Count;

    /// <summary>Makes the first copies, each with room for the largest sign's faces.</summary>
    public void Fill(int largestSign, int signLayer, CityDrive.Platform.Rendering.Material? lettering)
    {
        vertexRoom = Math.Max(vertexRoom, largestSign);
        layer = signLayer;
        material = lettering;
        while (Made < Copies) Give(Make());
    }

    /// <summary>A copy with room for <paramref name="vertexCount"/> vertices, none when no copy could hold them.</summary>
    public FallenNameCopy? Take(int vertexCount)
    {
        if (vertexCount > vertexRoom) return null;
        if (free.Count == 0) return Make();
        var copy = free[^1];
        free.RemoveAt(free.Count - 1);
        return copy;
    }

    public void Give(FallenNameCopy copy)
    {
        copy.follow = null;
        copy.SceneObject.SetLive(false);
        free.Add(copy);
    }

    private FallenNameCopy Make()
    {
        Made++;
        return FallenNameCopy.Make(Transform, vertexRoom, layer, material);
    }
}
