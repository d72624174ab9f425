using System.Numerics;

namespace CityDrive.Platform.Navigation;

/// <summary>One off-mesh link as the navigation world keeps it: its ends, the polygons they stand on, its area and cost.</summary>
internal struct NavLinkRecord
{
    public bool InUse;
    public Vector3 Start;
    public Vector3 End;
    public int Area;
    public bool Bidirectional;
    public float CustomCost;
    public NavigationLink? Owner;
    public int StartPoly;
    public int EndPoly;
    public Vector3 StartOnMesh;
    public Vector3 EndOnMesh;

    public readonly bool Connected => StartPoly >= 0 && EndPoly >= 0;
}
