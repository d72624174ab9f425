using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Smooths the pause background: the small live picture, stretched, shows its texels as soft squares;
/// eight more copies laid over it, each shifted by under a texel in a ring and weighed so that all nine
/// average out, turn that into an even blur. Nine screen-sized quads, no extra drawing pass.
/// </summary>
public sealed class PauseBlurLayers : Behaviour
{
    /// <summary>Screen pixels per texel of the background picture.</summary>
    public int texelPixels = 15;

    /// <summary>The shift of the ring of copies, in texels.</summary>
    public float reach = 0.7f;

    public UiRawImage? source;

    [NotCloned] private readonly List<UiRawImage> layers = new();
    [NotCloned] private int laidOutWidth = -1;
    [NotCloned] private int laidOutHeight = -1;

    private static readonly Vector2[] Ring =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7f, 0.7f), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f),
    ];

    protected override void OnWake()
    {
        for (var i = 0; i < Ring.Length; i++)
        {
            var rect = new SceneObject("Blur " + (i + 1)).Attach<UiRect>();
            rect.Transform.SetParent(Transform, keepWorldPose: false);
            var layer = rect.SceneObject.Attach<UiRawImage>();
            layer.HitTarget = false;
            // Layer k over the k before it at 1/(k+1) keeps all of them at an equal share.
            layer.Color = new Color(1f, 1f, 1f, 1f / (i + 2));
            layers.Add(layer);
        }
    }

    protected override void OnLateStep()
    {
        var texture = source?.Texture;
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].Texture != texture) layers[i].Texture = texture;
        if (AppInfo.ScreenWidth == laidOutWidth && AppInfo.ScreenHeight == laidOutHeight) return;
        laidOutWidth = AppInfo.ScreenWidth;
        laidOutHeight = AppInfo.ScreenHeight;
        var shift = texelPixels * reach / MathF.Max(UiScreen.Scale, 1e-3f);
        for (var i = 0; i < layers.Count; i++)
        {
            var d = Ring[i] * shift;
            // Oversized by the shift, so no edge of the screen is left uncovered.
            var rect = layers[i].Rect;
            rect.SetAnchors(Vector2.Zero, Vector2.One);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeOffset = new Vector2(shift * 2f, shift * 2f);
            rect.AnchorOffset = d;
        }
    }
}
