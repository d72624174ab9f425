using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Smoke;

/// <summary>
/// Pictures a load uploads keep their pixels in video memory only, in a real window: whatever reads them
/// afterwards (a painter, a filter or wrap change, the renderer closing) gets back exactly what was uploaded.
/// </summary>
[Collection(InProcessWindow.Name)]
public class PictureFetchBackWindowTests
{
    [Fact]
    public void A_loaded_picture_lets_go_of_its_pixels_and_every_later_reader_gets_them_back_unchanged()
    {
        using var window = InProcessWindow.Open(96, 64);
        // Odd sizes and rows that differ, so that a row turned the wrong way up or cut short shows;
        // a filtered picture goes up with its halved copies, a point-filtered one alone.
        var filtered = Picture(37, 21, TextureFilter.Bilinear, seed: 1);
        var point = Picture(16, 9, TextureFilter.Point, seed: 2);
        var expected = new[] { (byte[])filtered.Pixels.Clone(), (byte[])point.Pixels.Clone() };
        new SceneObject("camera").Attach<Camera>();
        Shown(filtered, new Vector3(-1f, 0f, 6f));
        Shown(point, new Vector3(1f, 0f, 6f));
        RendererBench.Attach();
        Engine.Loop.RunFrames(3, 1.0 / 60);
        Assert.False(filtered.HoldsPixels || point.HoldsPixels, "the load's pictures kept their pixels");

        // A read, then a wrap change that uploads the picture again from what was read.
        Assert.Equal(expected[0], filtered.Pixels);
        Assert.True(filtered.HoldsPixels);
        point.Wrap = TextureWrap.Clamp;
        Engine.Loop.RunFrames(2, 1.0 / 60);
        Assert.Equal(expected[1], point.Pixels);

        // The renderer closing takes the pixels back from every picture it held only there (one with a
        // change not yet uploaded among them), for the reopened renderer to upload and let go of again.
        RendererBench.Reopen();
        Engine.Loop.RunFrames(2, 1.0 / 60);
        filtered.Wrap = TextureWrap.Clamp;
        RendererBench.Reopen();
        Engine.Loop.RunFrames(2, 1.0 / 60);
        Assert.False(filtered.HoldsPixels || point.HoldsPixels, "the reopened renderer's pictures kept their pixels");
        Assert.Equal(expected[0], filtered.Pixels);
        Assert.Equal(expected[1], point.Pixels);
    }

    private static ImageTexture Picture(int width, int height, TextureFilter filter, int seed)
    {
        var picture = new ImageTexture(width, height, "fetched " + seed) { Filter = filter };
        var random = new Random(seed);
        random.NextBytes(picture.Pixels);
        picture.Apply();
        return picture;
    }

    private static void Shown(ImageTexture picture, Vector3 at)
    {
        var box = new SceneObject(picture.Name).Attach<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(Vector3.One);
        box.Material = new Material(picture.Name) { BaseTexture = picture };
        box.Transform.Position = at;
    }
}
