/*
 * Checks how MaterialPainter tints a material and how it swaps one material slot of a renderer.
 * The tint tests need no scene, as ApplyTint works on the material alone and picks the colour
 * properties by shader. The slot tests reset the engine and build renderers, to see which slots
 * keep the shared material and which turn into own copies.
 */
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.vehicle;

public class MaterialPainterTests
{
    private static readonly Color Paint = new(0.2f, 0.4f, 0.9f, 1f);
    /// <summary>
    /// Holds each property named in the rows below, so a test can also see a tint that went to a
    /// wrong one.
    /// </summary>
    private static readonly string[] Tinted = { "_Color", "_MaskColor", "_RedColor", "_GreenColor", "_BlueColor", "_AlphaColor" };

    /// <summary>
    /// Pairs a shader name with the only properties the tint may change. The mask shaders take it
    /// in one colour, the ColorMask ones in four, and the last two in the plain colour.
    /// </summary>
    public static TheoryData<string, string[]> Shaders => new()
    {
        { "VX/MaskedStandart(Specular setup)", new[] { "_MaskColor" } },
        { "Custom/CustomStandard (Specular setup)", new[] { "_MaskColor" } },
        { "Custom/StandardColor (Specular setup)", new[] { "_MaskColor" } },
        { "Custom/StandardColor3 (Specular setup)", new[] { "_MaskColor" } },
        { "ColorMask/Standard", new[] { "_RedColor", "_GreenColor", "_BlueColor", "_AlphaColor" } },
        { "ColorMask/Standard (Specular setup)", new[] { "_RedColor", "_GreenColor", "_BlueColor", "_AlphaColor" } },
        { "Standard", new[] { "_Color" } },
        { "Custom/StandardColor2 (Specular setup)", new[] { "_Color" } },
    };

    [Theory]
    [MemberData(nameof(Shaders))]
    public void The_tint_goes_to_the_colours_the_shader_understands_and_nowhere_else(string shader, string[] expected)
    {
        var m = new Material(Shader.Find(shader), "body");
        // Read before tinting, because with instantiateNew false the same material is changed in
        // place. For "Standard", _Color must become the paint and the other five must equal these
        // values.
        var before = Tinted.ToDictionary(n => n, m.GetColor);
        var result = MaterialPainter.ApplyTint(m, Paint, instantiateNew: false);
        Assert.Same(m, result);
        foreach (var name in Tinted)
            Assert.Equal(expected.Contains(name) ? Paint : before[name], m.GetColor(name));
    }

    [Fact]
    public void A_new_copy_is_tinted_and_the_original_kept()
    {
        var original = new Material(Shader.Find("VX/MaskedStandart(Specular setup)"), "paint");
        var copy = MaterialPainter.ApplyTint(original, Paint, instantiateNew: true);
        Assert.NotSame(original, copy);
        Assert.Equal(Paint, copy.GetColor("_MaskColor"));
        // White is the value the mask colour had from the start, so the tint reached only the
        // copy.
        Assert.Equal(Color.White, original.GetColor("_MaskColor"));
        Assert.Same(original.Shader, copy.Shader);
    }

    [Fact]
    public void Apply_material_replaces_one_shared_or_own_slot()
    {
        TestEngine.Reset();
        var body = new Material("body");
        var glass = new Material("glass");
        var chrome = new Material("chrome");
        var r = new SceneObject("car").Attach<MeshRenderer>();
        r.CommonMaterials = new Material?[] { body, glass };
        var twin = new SceneObject("twin").Attach<MeshRenderer>();
        twin.CommonMaterials = new Material?[] { body, glass };

        MaterialPainter.ApplyMaterial(chrome, 1, r, shared: true);
        Assert.Equal(new Material?[] { body, chrome }, r.CommonMaterials);

        // With shared false the given material itself still lands in slot 0, while the slot that
        // was not asked for becomes an own copy.
        MaterialPainter.ApplyMaterial(glass, 0, twin, shared: false);
        var slots = twin.CommonMaterials;
        Assert.Same(glass, slots[0]);
        // Slot 1 became the renderer's own copy of the glass.
        Assert.NotSame(glass, slots[1]);
        Assert.Equal("glass (own)", slots[1]!.Name);
        // Reading the own materials afterwards gives the same copy again and not a second one.
        Assert.Same(slots[1], twin.OwnMaterials[1]);
    }

    /// <summary>
    /// The list has two slots, so -1 and 2 are the nearest indexes outside the valid 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_slot_outside_the_list_is_left_alone_with_a_warning(int index)
    {
        TestEngine.Reset();
        var r = new SceneObject("car").Attach<MeshRenderer>();
        var body = new Material("body");
        r.CommonMaterials = new Material?[] { body, body };
        var log = new LogCapture();
        using (log) MaterialPainter.ApplyMaterial(new Material("other"), index, r, shared: true);
        Assert.Equal(new Material?[] { body, body }, r.CommonMaterials);
        // Read after the capture has been disposed, so its list has to outlive the using block.
        // Exactly one warning is expected, and no exception.
        Assert.Single(log.Warnings);
    }
}
