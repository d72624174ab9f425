/*
 * Builds a small scene in a fresh headless engine, lets SceneUploadList collect from the engine's
 * scenes, and checks the meshes and textures it gathered. No frame is run between building and
 * collecting.
 */
using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Testing;

namespace CityDrive.Smoke;

/// <summary>What the backend uploads when a scene has loaded, headless.</summary>
public class SceneUploadListTests
{
    [Fact]
    public void the_list_holds_every_mesh_and_picture_of_the_scene_resting_objects_and_kept_objects_included_once_each()
    {
        TestEngine.Reset(640, 360);
        var shared = MeshBuilder.Box(Vector3.One);
        var spare = MeshBuilder.Box(new Vector3(2f, 1f, 1f));
        var kept = MeshBuilder.Box(new Vector3(1f, 2f, 1f));
        var picture = new ImageTexture(4, 4);
        var mask = new ImageTexture(2, 2);
        var material = new Material("painted") { BaseTexture = picture };
        material.SetTexture(Material.MaskTextureName, mask);

        var a = new SceneObject("a").Attach<MeshRenderer>();
        a.Mesh = shared;
        a.CommonMaterial = material;
        // This second renderer repeats both the mesh and the material of the first, so an entry
        // per renderer would give four meshes and four textures instead of three and two.
        var b = new SceneObject("b").Attach<MeshRenderer>();
        b.Mesh = shared;
        b.CommonMaterial = material;
        // A spare part resting under a live object, waiting to be shown.
        var holder = new SceneObject("holder");
        var rest = new SceneObject("spare");
        rest.Transform.SetParent(holder.Transform, false);
        rest.SetLive(false);
        rest.Attach<MeshRenderer>().Mesh = spare;
        var survivor = new SceneObject("survivor");
        survivor.Attach<MeshRenderer>().Mesh = kept;
        survivor.KeepAcrossLoads();

        var list = new SceneUploadList();
        list.Collect(Engine.Scenes);

        // The exact count together with three different meshes found leaves no room for a repeat
        // or a stranger.
        Assert.Equal(3, list.Meshes.Count);
        Assert.Contains(shared, list.Meshes);
        Assert.Contains(spare, list.Meshes);
        Assert.Contains(kept, list.Meshes);
        // Only the shared material brings textures, its base and its mask; the spare and the
        // survivor are given no material and must add none.
        Assert.Equal(2, list.Textures.Count);
        Assert.Contains(picture, list.Textures);
        Assert.Contains(mask, list.Textures);
    }
}
