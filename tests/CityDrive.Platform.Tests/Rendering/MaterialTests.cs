/*
 * Checks Material's named and typed properties, Shader.Find's name-to-family lookup, and the
 * switch between shared and own materials on a MeshRenderer. The property and shader tests work on
 * materials alone, while the last two attach renderers to scene objects and therefore reset the
 * engine first. Those two follow one sequence: a shared material is assigned, an own read replaces
 * it with a copy, and a later assignment or clone decides whether that copy stays.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>Material properties, shader lookup and the renderer's shared and own material slots.</summary>
public class MaterialTests
{
    /// <summary>
    /// Some of these also have a typed property, as _Color has Color and _EmissionColor has
    /// Emission; "_SomethingElse" shows that a freely chosen name must round-trip as well.
    /// </summary>
    public static TheoryData<string> ColorNames => new()
    {
        "_Color", "_EmissionColor", "_MaskColor", "_RedColor", "_GreenColor", "_BlueColor", "_AlphaColor", "_Tint", "_SomethingElse",
    };

    [Theory]
    [MemberData(nameof(ColorNames))]
    public void A_colour_set_by_name_reads_back_and_raises_the_version(string name)
    {
        var m = new Material("m");
        var version = m.Version;
        // Four different channel values, so a swapped or dropped channel, alpha included, fails
        // the comparison.
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        m.SetColor(name, c);
        Assert.Equal(c, m.GetColor(name));
        Assert.True(m.HasProperty(name));
        Assert.True(m.Version > version);
    }

    [Fact]
    public void Named_and_typed_access_meet_and_unknown_names_read_as_empty()
    {
        var m = new Material("m");
        m.Color = Color.Red;
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        m.SetColor("_EmissionColor", Color.Yellow);
        Assert.Equal(Color.Yellow, m.Emission);
        m.SetFloat("_AtmosphereThickness", 0.87f);
        Assert.Equal(0.87f, m.GetFloat("_AtmosphereThickness"));
        // The typed setter clamps: 3 is stored as 1, and the named read sees the clamped value.
        m.Smoothness = 3f;
        Assert.Equal(1f, m.GetFloat(Material.SmoothnessName));
        Assert.False(m.HasProperty("_Nope"));
        Assert.Equal(Color.Clear, m.GetColor("_Nope"));
        Assert.Equal(0f, m.GetFloat("_Nope"));
        Assert.Null(m.GetTexture("_Nope"));
        // An unset tile scale reads as one, not zero, because a zero scale would collapse the
        // texture coordinates to a single point.
        Assert.Equal(Vector2.One, m.GetTileScale("_Nope"));
    }

    [Fact]
    public void Texture_offsets_and_scales_belong_to_their_property_and_survive_a_new_texture()
    {
        var m = new Material("water");
        var t = new ImageTexture(4, 4);
        // The offset is set before there is a texture, so SetTexture must leave the tiling stored
        // under that name alone.
        m.SetTileOffset("_MainTex", new Vector2(0.5f, 0.25f));
        m.SetTexture("_MainTex", t);
        m.SetTileScale("_DetailTex", new Vector2(3f, 3f));
        Assert.Same(t, m.BaseTexture);
        Assert.Equal(new Vector2(0.5f, 0.25f), m.GetTileOffset("_MainTex"));
        Assert.Equal(Vector2.One, m.GetTileScale("_MainTex"));
        Assert.Equal(new Vector2(3f, 3f), m.GetTileScale("_DetailTex"));
        // A tile scale alone is enough for the property to count as present; no texture was set
        // under this name.
        Assert.True(m.HasProperty("_DetailTex"));
    }

    [Fact]
    public void A_copy_has_every_property_and_changes_apart_from_the_original()
    {
        // Sets one value of each kind (shader, queue, flag, colours, number, offset), so a kind
        // the copy constructor leaves out shows up below.
        var original = new Material(Shader.Find("ColorMask/Standard"), "body") { RenderQueue = 2450, DoubleSided = true };
        original.SetColor("_RedColor", Color.Blue);
        original.SetColor("_Custom", Color.Green);
        original.SetFloat("_Wetness", 0.3f);
        original.SetTileOffset("_MainTex", new Vector2(1f, 2f));
        var copy = new Material(original);
        Assert.NotEqual(original.Id, copy.Id);
        Assert.Same(original.Shader, copy.Shader);
        Assert.Equal(2450, copy.RenderQueue);
        Assert.True(copy.DoubleSided);
        Assert.Equal(Color.Blue, copy.GetColor("_RedColor"));
        Assert.Equal(Color.Green, copy.GetColor("_Custom"));
        Assert.Equal(0.3f, copy.GetFloat("_Wetness"));
        Assert.Equal(new Vector2(1f, 2f), copy.GetTileOffset("_MainTex"));

        // Writes to the copy after the comparison: if both materials held the same property store,
        // the original would now read red and 1.
        copy.SetColor("_Custom", Color.Red);
        copy.SetFloat("_Wetness", 1f);
        Assert.Equal(Color.Green, original.GetColor("_Custom"));
        Assert.Equal(0.3f, original.GetFloat("_Wetness"));
    }

    /// <summary>
    /// An unknown name falls back to the Standard family, yet the shader keeps the name it was
    /// asked for.
    /// </summary>
    public static TheoryData<string, ShaderFamily> ShaderNames => new()
    {
        { "VX/MaskedStandart(Specular setup)", ShaderFamily.Masked },
        { "Custom/CustomStandard (Specular setup)", ShaderFamily.Masked },
        { "Custom/StandardColor (Specular setup)", ShaderFamily.Masked },
        { "Custom/StandardColor3 (Specular setup)", ShaderFamily.Masked },
        { "ColorMask/Standard", ShaderFamily.ColorMask },
        { "ColorMask/Standard (Specular setup)", ShaderFamily.ColorMask },
        { "Standard", ShaderFamily.Standard },
        { "Some/Unknown Shader", ShaderFamily.Standard },
        { Shader.TransparentName, ShaderFamily.Transparent },
        { Shader.WaterName, ShaderFamily.Water },
        { Shader.SkyName, ShaderFamily.Sky },
        { Shader.UnlitName, ShaderFamily.Unlit },
        { Shader.FlareName, ShaderFamily.Flare },
    };

    [Theory]
    [MemberData(nameof(ShaderNames))]
    public void Shader_names_find_their_family_and_keep_their_name(string name, ShaderFamily family)
    {
        var shader = Shader.Find(name);
        Assert.Equal(name, shader.Name);
        Assert.Equal(family, shader.Family);
        // A second lookup returns the same instance, so shaders can be compared by reference, as
        // the copy test does.
        Assert.Same(shader, Shader.Find(name));
    }

    [Fact]
    public void The_render_queue_picks_the_pass_and_minus_one_returns_to_the_shaders_queue()
    {
        var glass = new Material(Shader.Find(Shader.TransparentName), "glass");
        Assert.Equal(3000, glass.RenderQueue);
        Assert.True(glass.IsTransparent);
        var wall = new Material("wall");
        Assert.Equal(2000, wall.RenderQueue);
        Assert.False(wall.IsTransparent);
        // 2500 is the first queue that counts as transparent and 2499 the last that does not,
        // whatever the shader's family.
        wall.RenderQueue = 2500;
        Assert.True(wall.IsTransparent);
        wall.RenderQueue = 2499;
        Assert.False(wall.IsTransparent);
        // -1 is no queue of its own: it drops the override, and the Standard shader's 2000 shows
        // through again.
        wall.RenderQueue = -1;
        Assert.Equal(2000, wall.RenderQueue);
    }

    [Fact]
    public void Own_materials_are_copies_made_once_and_assigning_either_list_replaces_the_slots()
    {
        // This class has no constructor that resets the engine, so tests that create scene objects
        // do it themselves.
        Engine.Reset();
        var shared = new Material("paint");
        var chrome = new Material("chrome");
        var r = new SceneObject("car").Attach<MeshRenderer>();
        r.CommonMaterials = new Material?[] { shared, chrome };
        var other = new SceneObject("other car").Attach<MeshRenderer>();
        other.CommonMaterial = shared;

        // One read of the list copies both slots at once and stores the copies in the renderer.
        var own = r.OwnMaterials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(shared, own[0]);
        Assert.NotSame(chrome, own[1]);
        // The slots now hold the copies, and later reads return the same copies.
        Assert.Same(own[0], r.CommonMaterial);
        Assert.Same(own[0], r.OwnMaterials[0]);
        Assert.Same(own[0], r.OwnMaterial);
        Assert.Same(own[1], r.OwnMaterials[1]);
        own[0]!.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        // The second renderer still holds the shared material, so the copying touched the first
        // renderer's slots and nothing else.
        Assert.Same(shared, other.CommonMaterial);

        // Assigning the shared list puts the shared materials back; the next own read copies again.
        r.CommonMaterials = new Material?[] { shared };
        Assert.Same(shared, r.CommonMaterial);
        Assert.Equal(1, r.MaterialCount);
        // The earlier copy is not kept for reuse: after the shared list is assigned, an own read
        // makes a new one.
        var again = r.OwnMaterial;
        Assert.NotSame(shared, again);
        Assert.NotSame(own[0], again);

        // Assigning own materials takes them as they are.
        var mine = new Material("mine");
        r.OwnMaterials = new Material?[] { mine, chrome };
        // Materials handed in through OwnMaterials already count as own, so this read returns them
        // without copying.
        Assert.Same(mine, r.OwnMaterials[0]);
        Assert.Same(chrome, r.GetCommonMaterial(1));
        // The returned lists are copies: changing them changes no slot.
        r.CommonMaterials[0] = null;
        Assert.Same(mine, r.CommonMaterial);
    }

    [Fact]
    public void A_clone_shares_the_slot_materials_and_makes_its_own_copies_when_asked()
    {
        Engine.Reset();
        var template = SceneObject.CreateTemplate("lamp");
        var r = template.Attach<MeshRenderer>();
        var glow = new Material("glow");
        r.CommonMaterial = glow;
        // Read before cloning on purpose, so that the template's slot holds an own copy when the
        // clone is made.
        var originalOwn = r.OwnMaterial;
        var clone = SceneObject.Clone(template, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!;
        Assert.Same(originalOwn, clone.CommonMaterial);
        // Ownership does not pass to the clone: it starts with the template's copy as a shared
        // material and copies that in turn.
        Assert.NotSame(originalOwn, clone.OwnMaterial);
        // Checked after the clone's own read, to show that the template's slot did not change with
        // it.
        Assert.Same(originalOwn, r.OwnMaterial);
    }
}
