using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.people;

/// <summary>
/// The segments every pedestrian shares, made once: their vertex colours are the colour-mask channels
/// (red skin, green top, blue bottom, alpha shoes and hair), so a look is one material per person.
/// </summary>
public static class PedestrianMeshes
{
    private static readonly Color Skin = new(1f, 0f, 0f, 0f);
    private static readonly Color Top = new(0f, 1f, 0f, 0f);
    private static readonly Color Bottom = new(0f, 0f, 1f, 0f);
    private static readonly Color Dark = new(0f, 0f, 0f, 1f);

    public static readonly Mesh Pelvis = Paint(MeshBuilder.BevelledBox(new Vector3(0.34f, 0.2f, 0.2f), 0.05f, new Vector3(0f, 0.02f, 0f), 1), _ => Bottom, "Pedestrian pelvis");

    public static readonly Mesh Torso = Paint(Join(
        (MeshBuilder.BevelledBox(new Vector3(0.38f, 0.5f, 0.22f), 0.07f, new Vector3(0f, 0.26f, 0f), 1), Matrix4x4.Identity),
        (MeshBuilder.Cylinder(0.055f, 0.1f, 8), Matrix4x4.CreateTranslation(0f, 0.55f, 0f))),
        p => p.Y > 0.5f ? Skin : Top, "Pedestrian torso");

    // Hair over the crown and the back of the head; the face stays skin.
    public static readonly Mesh Head = Paint(Join(
        (MeshBuilder.Sphere(0.11f, 10, 6), Matrix4x4.CreateScale(0.92f, 1.08f, 1f) * Matrix4x4.CreateTranslation(0f, 0.12f, 0f)),
        (MeshBuilder.BevelledBox(new Vector3(0.04f, 0.05f, 0.05f), 0.01f, default, 1), Matrix4x4.CreateTranslation(0f, 0.1f, 0.105f))),
        p => p.Y > 0.17f || (p.Z < -0.03f && p.Y > 0.06f) ? Dark : Skin, "Pedestrian head");

    public static readonly Mesh UpperArm = Paint(Capsule(0.055f, 0.32f, -0.14f), _ => Top, "Pedestrian upper arm");

    public static readonly Mesh LowerArm = Paint(Capsule(0.048f, 0.3f, -0.13f), p => p.Y < -0.2f ? Skin : Top, "Pedestrian lower arm");

    public static readonly Mesh UpperLeg = Paint(Capsule(0.075f, 0.5f, -0.22f), _ => Bottom, "Pedestrian upper leg");

    public static readonly Mesh LowerLeg = Paint(Join(
        (Capsule(0.06f, 0.46f, -0.2f), Matrix4x4.Identity),
        (MeshBuilder.BevelledBox(new Vector3(0.11f, 0.08f, 0.25f), 0.03f, default, 1), Matrix4x4.CreateTranslation(0f, -0.42f, 0.05f))),
        p => p.Y < -0.38f ? Dark : Bottom, "Pedestrian lower leg");

    private static Mesh Capsule(float radius, float length, float centerY)
    {
        var m = new MeshWriter();
        m.Add(MeshBuilder.Capsule(radius, length, 8, 2), Matrix4x4.CreateTranslation(0f, centerY, 0f));
        return m.ToMesh("capsule");
    }

    private static Mesh Join(params (Mesh Mesh, Matrix4x4 At)[] parts)
    {
        var m = new MeshWriter();
        foreach (var (mesh, at) in parts) m.Add(mesh, at);
        return m.ToMesh("joined");
    }

    private static Mesh Paint(Mesh mesh, Func<Vector3, Color> channel, string name)
    {
        mesh.Name = name;
        var colors = new Color[mesh.VertexCount];
        for (var i = 0; i < colors.Length; i++) colors[i] = channel(mesh.Positions[i]);
        mesh.SetColors(colors);
        return mesh;
    }
}
