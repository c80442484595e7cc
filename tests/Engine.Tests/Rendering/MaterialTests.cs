/*
 * Pins down how a material finds a property's value and which changes stay private to one owner. A
 * lookup goes from the property block to the material's own value to the shader's default, and a
 * name the shader lacks reads as zero. Copies made by the constructor, by a renderer's material
 * getter and by SetPropertyBlock must not pass later changes back to their source. Opaque,
 * Transparent and MakeBox are inherited from RenderTest.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : RenderTest
{
    private static readonly Color s_red = new(1, 0, 0, 1);
    private static readonly Color s_blue = new(0, 0, 1, 1);

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var source = Opaque();
        source.color = s_red;
        source.EnableKeyword("FOG");
        source.renderQueue = 2100;
        var copy = new Material(source);

        // These edits come after the copy is made, so state held in common would show in the
        // source's colour, keyword or texture scale. The queue of 2100 is checked the other way
        // round: the copy has to carry it over.
        copy.color = s_blue;
        copy.DisableKeyword("FOG");
        copy.mainTextureScale = new Vector2(2, 2);

        Assert.Equal(s_red, source.color);
        Assert.True(source.IsKeywordEnabled("FOG"));
        Assert.Equal(Vector2.One, source.mainTextureScale);
        Assert.Equal(2100, copy.renderQueue);
    }

    [Fact]
    public void Unset_properties_read_the_shader_defaults_and_unknown_ones_zero()
    {
        var material = Opaque();
        Assert.True(material.HasProperty("_Glossiness"));
        Assert.Equal(0.5f, material.GetFloat("_Glossiness"));
        Assert.Equal(new Color(1, 1, 1, 1), material.color);
        Assert.False(material.HasProperty("_Nothing"));
        Assert.Equal(0f, material.GetFloat("_Nothing"));
        Assert.Equal(RenderQueue.Geometry, material.renderQueue);
        Assert.True(Transparent().isTransparent);
    }

    [Fact]
    public void Property_block_wins_over_the_material_without_changing_it()
    {
        var material = Opaque();
        material.color = s_red;
        material.SetFloat("_Metallic", 0.25f);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", s_blue);
        var id = Shader.PropertyToID("_Color");

        // Each of the three lookups ends at a different stage: _Color in the block (blue over
        // red), _Metallic in the material (0.25), _Glossiness in the shader (0.5).
        Assert.True(material.TryGetProperty(id, block, out var merged));
        Assert.Equal(s_blue, merged.colorValue);
        Assert.True(material.TryGetProperty(Shader.PropertyToID("_Metallic"), block, out var fromMaterial));
        Assert.Equal(0.25f, fromMaterial.floatValue);
        Assert.True(material.TryGetProperty(Shader.PropertyToID("_Glossiness"), block, out var fromShader));
        Assert.Equal(0.5f, fromShader.floatValue);
        Assert.Equal(s_red, material.color);
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_and_the_block_is_copied_in()
    {
        var shared = Opaque();
        var a = MakeBox("a", Vector3.Zero, shared);
        var b = MakeBox("b", Vector3.Zero, shared);

        // Reading material swaps a private copy into a's sharedMaterial, so this access has to
        // come before the asserts.
        a.material!.color = s_red;
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(new Color(1, 1, 1, 1), shared.color);

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", s_blue);
        b.SetPropertyBlock(block);
        // Recolouring the block after handing it over shows whether b kept its own copy: it must
        // still read back blue.
        block.SetColor("_Color", s_red);
        var readBack = new MaterialPropertyBlock();
        b.GetPropertyBlock(readBack);
        Assert.Equal(s_blue, readBack.GetColor("_Color"));
    }

    [Fact]
    public void Built_in_shaders_are_found_by_name()
    {
        string[] names = ["Standard", "Unlit/Color", "Unlit/Texture", "Unlit/Transparent", "Skybox/6 Sided", "Sprites/Default", "Hidden/Blit"];
        Assert.All(names, n => Assert.Equal(n, Shader.Find(n)?.name));
        Assert.Null(Shader.Find("Missing/Shader"));
        Assert.True(Shader.Find("Skybox/6 Sided")!.HasProperty("_SunAngularSize"));
    }
}
