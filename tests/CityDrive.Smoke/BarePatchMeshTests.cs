using CityDrive.Desktop;

namespace CityDrive.Smoke;

/// <summary>
/// The bench's bare program stands in for the game's meshes with one mesh a draw: it must carry the
/// game's triangles and vertices a draw, or the comparison weighs the vertex stage wrongly.
/// </summary>
public class BarePatchMeshTests
{
    public static TheoryData<int, long> Shapes => new()
    {
        { 605, 1028 },     // faces with their own corners: 1.7 vertices a triangle, as the city's meshes
        { 12, 24 },        // a box
        { 2, 4 },          // one quad
        { 1800, 961 },     // a shared grid: about half a vertex a triangle
        { 770, 760 },      // one a triangle
        { 5000, 40000 },   // more vertices than a strip can use: as many as it can
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_stand_in_mesh_has_the_asked_triangles_and_vertices(int triangles, long vertices)
    {
        var mesh = RendererBench.PatchMesh(triangles, vertices);

        Assert.InRange(mesh.TriangleCount, triangles * 0.97, triangles * 1.03 + 2);
        // Past two vertices a triangle every strip is a lone quad: that is the most it makes.
        var reachable = Math.Min(vertices, 2L * triangles);
        Assert.InRange(mesh.VertexCount, reachable * 0.9, reachable * 1.1 + 4);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }
}
