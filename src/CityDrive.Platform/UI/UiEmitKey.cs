using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>
/// Everything a graphic's drawn vertices follow from besides its mesh's own content: the mesh's
/// version, the placement, the colour and opacity bytes multiplied in and the kind of canvas. Two
/// equal keys give the same vertices, so a kept copy can stand for a new one.
/// </summary>
internal readonly record struct UiEmitKey(int MeshVersion, Matrix4x4 Placement, uint Color, bool ScreenSpace);
