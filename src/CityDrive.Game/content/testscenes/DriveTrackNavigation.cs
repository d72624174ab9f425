using System.Numerics;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.testscenes;

/// <summary>The test track's asphalt loop as a navigation mesh, for drivers that follow an agent there.</summary>
public static class DriveTrackNavigation
{
    /// <summary>Quads every 5 m or so along the centre line, the track's width across, following the hill.</summary>
    public static NavigationMesh LoopMesh()
    {
        var builder = new NavigationMeshBuilder();
        var pieces = (int)MathF.Ceiling(DriveTrack.LapLength / 5f);
        var step = DriveTrack.LapLength / pieces;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (int i = 0; i < pieces; i++)
        {
            var (a, af) = DriveTrack.PointAt(i * step);
            var (b, bf) = DriveTrack.PointAt((i + 1) * step);
            quad[0] = Edge(a, af, -1f);
            quad[1] = Edge(a, af, 1f);
            quad[2] = Edge(b, bf, 1f);
            quad[3] = Edge(b, bf, -1f);
            builder.AddPolygon(quad, 0);
        }
        return builder.Build();
    }

    private static Vector3 Edge(Vector3 centre, Vector3 forward, float side)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var p = centre + right * (side * DriveTrack.Width / 2f);
        return new Vector3(p.X, DriveTrack.SurfaceHeight(p), p.Z);
    }
}
