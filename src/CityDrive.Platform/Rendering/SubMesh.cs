namespace CityDrive.Platform.Rendering;

/// <summary>A run of a mesh's index list drawn with one material slot: <see cref="IndexCount"/> indices from <see cref="IndexStart"/>.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}
