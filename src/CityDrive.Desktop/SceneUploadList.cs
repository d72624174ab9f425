using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using Mesh = CityDrive.Platform.Rendering.Mesh;
using Texture = CityDrive.Platform.Rendering.Texture;

namespace CityDrive.Desktop;

/// <summary>
/// Every mesh and picture the loaded scenes can draw, the interface's too, resting objects included (a car's spare parts,
/// the lamps that light at dusk), so that the backend uploads them while a scene loads and not on
/// first sight, when a new mesh would cost a frame. Made without the drawing library, so tests can
/// check it headless.
/// </summary>
internal sealed class SceneUploadList
{
    private readonly List<Renderer> renderers = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<UiImage> images = new();
    private readonly List<UiRawImage> rawImages = new();
    private readonly HashSet<Mesh> meshSet = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> textureSet = new(ReferenceEqualityComparer.Instance);

    public List<Mesh> Meshes { get; } = new();

    public List<Texture> Textures { get; } = new();

    /// <summary>Renderers found, resting ones included.</summary>
    public int RendererCount { get; private set; }

    /// <summary>Lists what every loaded scene and the kept objects draw.</summary>
    public void Collect(SceneSystem scenes)
    {
        Meshes.Clear();
        Textures.Clear();
        meshSet.Clear();
        textureSet.Clear();
        RendererCount = 0;
        var loaded = scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++) Add(loaded[i]);
        Add(scenes.PersistentScene);
    }

    private void Add(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i].SceneObject;
            if (root.IsDestroyed) continue;
            renderers.Clear();
            root.GetAllBelow(renderers, includeInactive: true);
            RendererCount += renderers.Count;
            for (var k = 0; k < renderers.Count; k++) Add(renderers[k]);
            emitters.Clear();
            root.GetAllBelow(emitters, includeInactive: true);
            for (var k = 0; k < emitters.Count; k++)
            {
                var e = emitters[k];
                Add(e.Mesh);
                Add(e.MeshMaterial);
                Add(e.Texture);
            }
            // The interface's pictures go up the same way: a panel opened later has its sprites ready.
            images.Clear();
            root.GetAllBelow(images, includeInactive: true);
            for (var k = 0; k < images.Count; k++) Add(images[k].Sprite?.Texture as Texture);
            rawImages.Clear();
            root.GetAllBelow(rawImages, includeInactive: true);
            for (var k = 0; k < rawImages.Count; k++) Add(rawImages[k].Texture as Texture);
        }
        renderers.Clear();
        emitters.Clear();
        images.Clear();
        rawImages.Clear();
    }

    private void Add(Renderer r)
    {
        // Renderers that build their geometry each frame (ropes, sprites) have none to give yet.
        Add(r.DrawnMesh);
        for (var s = 0; s < r.MaterialCount; s++) Add(r.GetCommonMaterial(s));
    }

    private void Add(Material? m)
    {
        if (m == null) return;
        Add(m.BaseTexture);
        Add(m.GetTexture(Material.MaskTextureName));
    }

    private void Add(Mesh? mesh)
    {
        if (mesh != null && mesh.TriangleCount > 0 && meshSet.Add(mesh)) Meshes.Add(mesh);
    }

    private void Add(Texture? texture)
    {
        if (texture is ImageTexture && textureSet.Add(texture)) Textures.Add(texture);
    }
}
