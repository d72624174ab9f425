using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

/// <summary>
/// Sweeps one colour property of its object's own material from <see cref="from"/> to <see cref="to"/> in
/// <see cref="cycleTime"/> seconds and back again, endlessly: a glowing marker or lamp. The colour is
/// written only while the renderer is visible; the sweep goes on regardless.
/// </summary>
public sealed class MaterialAnimation : Behaviour
{
    public string colorName = "_EmissionColor";
    public float cycleTime = 2f;
    public Color from = new(0f, 0f, 0f, 1f);
    public Color to = new(1f, 0.92f, 0.016f, 1f);
    [NotCloned] public Material? material;
    public float timer;
    public bool forward = true;
    [NotCloned] public MeshRenderer? meshRenderer;

    protected override void OnWake()
    {
        meshRenderer = Get<MeshRenderer>();
        if (meshRenderer?.CommonMaterial is not { } shared) return;
        // A copy of its own, so that other objects sharing the material do not glow with it.
        material = new Material(shared);
        meshRenderer.CommonMaterial = material;
        material.Color = to.WithAlpha(material.Color.a);
    }

    protected override void OnLateStep()
    {
        if (meshRenderer != null && material != null && meshRenderer.IsVisible)
            material.SetColor(colorName, Color.Lerp(from, to, cycleTime > 0f ? timer / cycleTime : 1f));

        timer += forward ? Engine.Time.Delta : -Engine.Time.Delta;
        if (forward && timer > cycleTime) forward = false;
        else if (!forward && timer < 0f) forward = true;
    }
}
