using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.content;

/// <summary>The street signs' lettering: every name shows on its own plates, painted only when the picture is first read.</summary>
public sealed class CityNamePlatesTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(90)]
    public void Each_plate_shows_its_own_street_name_however_many_names_the_city_has(int streetCount)
    {
        TestEngine.Reset();
        // Streets along x, 100 m apart and of every kind, each with a sign 5 m off it: a sign names its
        // street along its x arm and nothing along its z arm, so each lettering is one plate of two faces.
        var plan = new CityPlan(1);
        var kinds = Enum.GetValues<CityRoadKind>();
        for (var i = 0; i < streetCount; i++)
            plan.Roads.Add(new CityRoad(i, kinds[i % kinds.Length], 0, 0, new CityPolyline([new Vector2(0f, i * 100f), new Vector2(200f, i * 100f)])));
        var names = new CityStreetNames(plan);
        var plates = new CityNamePlates(plan);
        var signs = new List<(StreetNameLettering Lettering, string Name)>();
        for (var i = 0; i < streetCount; i++)
        {
            var position = new Vector3(100f, 0f, i * 100f + 5f);
            var sign = new SceneObject("Sign " + i);
            plates.Add(position, Quaternion.Identity, sign);
            var name = names.NameAlong(new Vector2(position.X, position.Z), Vector2.UnitX);
            Assert.NotNull(name);
            signs.Add((sign.Get<StreetNameLettering>()!, name));
        }
        var parent = new SceneObject("Street Names");
        plates.Build(parent, 0);

        var picture = Assert.IsType<ImageTexture>(signs[0].Lettering.district!.CommonMaterial!.BaseTexture);
        Assert.False(picture.HoldsPixels);
        var shown = new Dictionary<string, byte[]>();
        foreach (var (lettering, name) in signs)
        {
            Assert.Equal(8, lettering.vertexCount);
            var face = Face(picture, lettering.district!.Mesh!.Uvs!.AsSpan(lettering.firstVertex, 4));
            if (shown.TryGetValue(name, out var same)) Assert.Equal(same, face);
            else shown[name] = face;
        }
        // Different names, different pictures: two names in one cell would show the same letters.
        var faces = shown.Values.ToList();
        for (var a = 0; a < faces.Count; a++)
        for (var b = a + 1; b < faces.Count; b++)
            Assert.NotEqual(faces[a], faces[b]);
        if (streetCount > 30) Assert.True(shown.Count > 32, $"the fixture needs more names than one page holds, has {shown.Count}");
    }

    // The pixels of the picture that one face's four corners span.
    private static byte[] Face(ImageTexture picture, ReadOnlySpan<Vector2> corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        var x0 = (int)MathF.Round(min.X * picture.Width);
        var x1 = (int)MathF.Round(max.X * picture.Width);
        var y0 = (int)MathF.Round((1f - max.Y) * picture.Height);
        var y1 = (int)MathF.Round((1f - min.Y) * picture.Height);
        Assert.True(x1 > x0 && y1 > y0 && x0 >= 0 && y0 >= 0 && x1 <= picture.Width && y1 <= picture.Height, $"face spans {x0}..{x1} x {y0}..{y1}");
        var rowBytes = (x1 - x0) * 4;
        var face = new byte[rowBytes * (y1 - y0)];
        for (var y = y0; y < y1; y++)
            picture.Pixels.AsSpan((y * picture.Width + x0) * 4, rowBytes).CopyTo(face.AsSpan((y - y0) * rowBytes));
        return face;
    }
}
