using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Splits a block's trim into the pieces that still read from afar (cornices, floor bands, mullions,
/// doors, columns) and the fine ones (window sills, the ends of awnings), which are less than a pixel
/// tall beyond <see cref="DrawnUpTo"/>: the fine part is drawn only up to there, with the same material,
/// so the far city costs fewer triangles and looks the same.
/// </summary>
public static class CityFineDetail
{
    /// <summary>A triangle smaller than this (square metres) is fine detail: a sill's half is 0.08.</summary>
    public const float FineArea = 0.25f;

    /// <summary>Where the fine detail stops being drawn: a 12 cm sill is a third of a pixel tall here at 720 lines.</summary>
    public const float DrawnUpTo = 200f;

    /// <summary>
    /// The triangles of <paramref name="writer"/> at or above <see cref="FineArea"/> and those below it, as two
    /// meshes each holding only its own vertices; either is null when it would be empty; <paramref name="seal"/>
    /// makes them final, as <see cref="MeshWriter.ToMesh"/> does.
    /// </summary>
    public static (Mesh? Coarse, Mesh? Fine) Split(MeshWriter writer, string name, bool seal = false) => writer.ToMeshesBySize(name, FineArea, seal);
}
