using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// One piece for <see cref="MeshBuilder.Combine"/>: sub-mesh <see cref="SubMesh"/> of <see cref="Mesh"/>
/// (−1: all of it) placed by <see cref="Transform"/>, going into sub-mesh <see cref="Slot"/> of the result.
/// </summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, int Slot = 0, int SubMesh = -1);
