using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// One street sign's lettering, which the city draws in one mesh with every other sign of its district.
/// When the sign's plates fall, its faces leave that mesh and a copy of them rides on the falling
/// plates; when the sign stands again they go back, so a name never hangs in the air where a sign stood.
/// </summary>
public sealed class StreetNameLettering : Behaviour
{
    /// <summary>The district's lettering, and where this sign's faces lie in its vertices.</summary>
    public MeshRenderer? district;

    public int firstVertex;
    public int vertexCount;

    /// <summary>The sign's plates: the piece the name goes with.</summary>
    public DynamicObject? plates;

    [NotCloned] private Matrix4x4 restToLocal = Matrix4x4.Identity;
    [NotCloned] private FallenNameCopy? copy;
    [NotCloned] private FallenNamePool? pool;
    [NotCloned] private Action? onCrash;
    [NotCloned] private bool subscribed;

    /// <summary>Whether the faces are off the district's mesh and on the fallen plates.</summary>
    public bool IsFallen { get; private set; }

    /// <summary>The copy riding on the plates while they are down, or none before their first fall.</summary>
    public SceneObject? FallenCopy => copy?.SceneObject;

    /// <summary>Ties the name to the plates, standing where they are now.</summary>
    public void Bind(DynamicObject platesPiece)
    {
        plates = platesPiece;
        if (platesPiece.model is { } model)
        {
            restToLocal = model.WorldToLocal;
            (model.SceneObject.Get<StreetNameReturn>() ?? model.SceneObject.Attach<StreetNameReturn>()).lettering = this;
        }
        Subscribe();
    }

    protected override void OnWake() => Subscribe();

    private void Subscribe()
    {
        if (subscribed || plates == null) return;
        plates.onCrashed.Subscribe(onCrash ??= OnPlatesCrashed);
        subscribed = true;
    }

    private void OnPlatesCrashed()
    {
        if (IsFallen || district?.Mesh is not { } mesh || vertexCount <= 0 || plates?.model is not { } model) return;
        var positions = mesh.Positions;
        if (firstVertex + vertexCount > positions.Length) return;
        // The city's signs borrow their copy; one outside the city's props makes its own, once.
        pool ??= SceneObject.GetAbove<FallenNamePool>();
        copy ??= pool != null ? pool.Take(vertexCount) : null;
        copy ??= FallenNameCopy.Make(null, vertexCount, model.SceneObject.Layer, district.CommonMaterial);
        if (!copy.Write(mesh, district.CommonMaterial, firstVertex, vertexCount, restToLocal)) return;
        copy.SceneObject.Layer = model.SceneObject.Layer;
        copy.follow = model;
        copy.Follow();
        // Collapsed onto one point the faces draw nothing.
        var at = positions[firstVertex];
        for (var i = 0; i < vertexCount; i++) positions[firstVertex + i] = at;
        mesh.MarkChanged();
        copy.SceneObject.SetLive(true);
        IsFallen = true;
    }

    /// <summary>The plates are hidden after their fall: the name goes with them.</summary>
    internal void OnPlatesHidden()
    {
        if (IsFallen) copy?.SceneObject.SetLive(false);
    }

    /// <summary>The plates are shown again: standing, the name goes back into the district's mesh.</summary>
    internal void OnPlatesShown()
    {
        if (!IsFallen || plates == null || plates.IsCrashed || district?.Mesh is not { } mesh || copy == null) return;
        copy.Kept(vertexCount).CopyTo(mesh.Positions.AsSpan(firstVertex, vertexCount));
        mesh.MarkChanged();
        IsFallen = false;
        if (pool != null && !pool.IsDestroyed)
        {
            pool.Give(copy);
            copy = null;
        }
        else
        {
            copy.follow = null;
            copy.SceneObject.SetLive(false);
        }
    }
}
