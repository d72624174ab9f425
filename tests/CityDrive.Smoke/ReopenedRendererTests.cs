using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Smoke;

/// <summary>
/// Sealed meshes in a real window, in this process: once uploaded they keep no arrays, and a renderer
/// opened after the one that let them go draws those that can be made again and names those that cannot.
/// </summary>
[Collection(InProcessWindow.Name)]
public class ReopenedRendererTests
{
    [Fact]
    public void a_sealed_mesh_with_a_remake_is_drawn_again_by_a_renderer_opened_after_the_one_that_let_go_of_it()
    {
        using var window = InProcessWindow.Open(320, 240);
        new SceneObject("camera").Attach<Camera>();
        var remade = Box("remade", new Vector3(-2f, 0f, 10f), remake: true);
        var lost = Box("lost", new Vector3(2f, 0f, 10f), remake: false);
        RendererBench.Attach();
        var both = Triangles();
        Assert.False(remade.HoldsGeometry);
        Assert.False(lost.HoldsGeometry);

        RendererBench.ReopenRenderer();
        using var log = new LogCapture();
        RendererBench.Attach();
        var after = Triangles();
        Assert.Equal(both - lost.TriangleCount, after);
        // Uploaded again from its remake, it lets go of the arrays once more.
        Assert.False(remade.HoldsGeometry);
        Assert.Contains(log.Errors, e => e.Contains("'lost'"));
        Assert.DoesNotContain(log.Errors, e => e.Contains("'remade'"));
    }

    private static Mesh Box(string name, Vector3 at, bool remake)
    {
        Mesh Make()
        {
            var w = new MeshWriter();
            w.Box(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Color.White);
            return w.ToMesh(name, seal: true);
        }
        var mesh = Make();
        if (remake) mesh.Seal(Make);
        var r = new SceneObject(name).Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Transform.Position = at;
        return mesh;
    }

    private static int Triangles()
    {
        for (var i = 0; i < 5; i++) Engine.Loop.RunFrame(1.0 / 60);
        return Engine.Rendering.Stats.Triangles;
    }
}
