/*
 * Checks the scene kit's builders by calling each one and reading back the objects it made.
 * Optional arguments are tested both ways: given, they must show in the result; left out, they
 * must add no collider, renderer or flare and change no light value. Rotations and directions are
 * compared by dot product, since rounding would upset an exact match.
 */
using System.Numerics;
using CityDrive.Game.content;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.content;

/// <summary>The scene kit's pieces, suns and cameras: where they land, what they carry and what they leave alone.</summary>
public sealed class SceneKitTests
{
    /// <summary>
    /// The test framework builds a new instance for each test, so every test starts from a reset
    /// engine.
    /// </summary>
    public SceneKitTests() => TestEngine.Reset();

    [Fact]
    public void A_part_sits_in_its_parents_space_on_its_parents_layer_and_draws_its_mesh()
    {
        // The layer and the offset are both non-zero, so a part that ignored its parent would be
        // noticed.
        var parent = new SceneObject("Block") { Layer = 9 };
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var mesh = MeshBuilder.Box(Vector3.One);
        var material = new Material("Wall", Color.White);

        var part = SceneKit.Part(parent, "Walls", mesh, material, new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 6f));

        Assert.Same(parent.Transform, part.Transform.Parent);
        Assert.Equal(9, part.Layer);
        // The parent stands at x = 10 and the part at a local height of 2, which gives (10, 2, 0)
        // in the world.
        Assert.Equal(new Vector3(10f, 2f, 0f), part.Transform.Position);
        Assert.Equal(new Vector3(4f, 4f, 6f), part.Transform.LocalScale);
        var renderer = part.Get<MeshRenderer>()!;
        Assert.Same(mesh, renderer.Mesh);
        Assert.Same(material, renderer.CommonMaterial);
        // No surface was passed, and the surface is what brings the collider.
        Assert.Null(part.Get<ColliderBox>());
    }

    [Fact]
    public void A_part_without_a_mesh_still_collides_turned_as_asked()
    {
        // The headless drive track: no visuals, but every wall must still be there for the car to hit.
        var parent = new SceneObject("Track");
        var surface = new SurfaceMaterial("Concrete", 0.7f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var wall = SceneKit.Part(parent, "Wall", null, new Material("Concrete", Color.Gray), new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 8f), turn, surface);

        Assert.Null(wall.Get<MeshRenderer>());
        Assert.Same(surface, wall.Get<ColliderBox>()!.Material);
        Assert.Equal(new Vector3(3f, 1f, 0f), wall.Transform.LocalPosition);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(turn, wall.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void A_sun_keeps_the_lights_own_values_unless_given_and_flares_only_when_asked()
    {
        var plain = SceneKit.Sun();
        // A freshly attached light supplies the expected values, so the test keeps up if the
        // defaults change.
        var defaults = new SceneObject("Reference").Attach<Light>();
        Assert.Equal(SceneKit.SunName, plain.SceneObject.Name);
        Assert.Equal(LightKind.Directional, plain.Kind);
        Assert.Equal(defaults.Color, plain.Color);
        Assert.Equal(defaults.Intensity, plain.Intensity);
        Assert.Null(plain.Get<LensFlare>());

        var environment = new SceneObject("Environment") { Layer = 3 };
        var set = SceneKit.Sun(new Vector3(48f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 1.6f, flare: true, parent: environment);
        Assert.Same(environment.Transform, set.Transform.Parent);
        Assert.Equal(3, set.SceneObject.Layer);
        Assert.Equal(new Color(1f, 0.95f, 0.86f), set.Color);
        Assert.Equal(1.6f, set.Intensity);
        // At a pitch of 48 degrees the downward part is sin 48°, about 0.74, well past the limit.
        Assert.True(set.Direction.Y < -0.5f, "a sun 48° up shines down");
        Assert.NotNull(set.Get<LensFlare>());
    }

    [Fact]
    public void The_main_camera_takes_its_planes_and_clear_colour_and_looks_at_its_target()
    {
        var camera = SceneKit.MainCamera(52f, 0.1f, 700f, new Color(0.55f, 0.70f, 0.88f), new Vector3(0f, 10f, -20f), Vector3.Zero);

        Assert.Equal(SceneKit.MainCameraName, camera.SceneObject.Name);
        Assert.Equal(52f, camera.FieldOfView);
        Assert.Equal(0.1f, camera.NearPlane);
        Assert.Equal(700f, camera.FarPlane);
        Assert.Equal(new Color(0.55f, 0.70f, 0.88f), camera.ClearColor);
        Assert.Equal(new Vector3(0f, 10f, -20f), camera.Transform.Position);
        // The target is the origin, so the way to it is the negated position: (0, -10, 20), or
        // about (0, -0.45, 0.89) once normalised.
        var toTarget = Vector3.Normalize(-camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.9999f);
    }
}
