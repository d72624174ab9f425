using System.Numerics;

namespace CityDrive.Platform.Core;

/// <summary>
/// A pose matrix kept as its four rows of three: the fourth column of a pose is always 0, 0, 0, 1,
/// and sixteen bytes on each of the city's tens of thousands of transforms and renderers are worth
/// building the matrix when it is read.
/// </summary>
internal readonly struct PoseRows
{
    private readonly Vector3 x;
    private readonly Vector3 y;
    private readonly Vector3 z;
    private readonly Vector3 origin;

    public static PoseRows Identity => new(Matrix4x4.Identity);

    public PoseRows(in Matrix4x4 m)
    {
        x = new Vector3(m.M11, m.M12, m.M13);
        y = new Vector3(m.M21, m.M22, m.M23);
        z = new Vector3(m.M31, m.M32, m.M33);
        origin = new Vector3(m.M41, m.M42, m.M43);
    }

    public Matrix4x4 Matrix => new(
        x.X, x.Y, x.Z, 0f,
        y.X, y.Y, y.Z, 0f,
        z.X, z.Y, z.Z, 0f,
        origin.X, origin.Y, origin.Z, 1f);
}
