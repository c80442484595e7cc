using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// The voxel surfaces of the lit program, drawn under a white ambient light and no lamp, so a pixel shows the
/// surface's own colour: the terrain's eight material weights, and water blended over what lies behind it.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnTerrainShaderTests(WindowFixture window)
{
    private const int Centre = DrawnScene.Size / 2;

    private static readonly Color[] s_materials =
    [
        new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 0, 1),
        new(1, 0, 1, 1), new(0, 1, 1, 1), new(1, 1, 1, 1), new(0.5f, 0.25f, 0, 1),
    ];

    /// <summary>A vertex's weights: colour red, green, blue, alpha, then the first and second texture coordinates.</summary>
    [DrawnTheory]
    [InlineData(0, 255, 0, 0)]
    [InlineData(1, 0, 255, 0)]
    [InlineData(2, 0, 0, 255)]
    [InlineData(3, 255, 255, 0)]
    [InlineData(4, 255, 0, 255)]
    [InlineData(5, 0, 255, 255)]
    [InlineData(6, 255, 255, 255)]
    [InlineData(7, 128, 64, 0)]
    public void A_terrain_vertex_shows_the_colour_of_the_material_it_weighs(int weight, byte r, byte g, byte b)
    {
        using var scene = new DrawnScene(window);
        RenderSettings.ambientLight = new Color(1, 1, 1, 1);
        var shader = new Shader("Test/Triplanar", ShaderKind.Triplanar, cull: CullMode.Off).WithColor("_Color", new Color(1, 1, 1, 1)).WithTexture("_MainTex");
        for (var i = 0; i < s_materials.Length; i++)
            shader.WithColor("_Color" + i, s_materials[i]);
        var quad = Quad();
        var weights = new float[8];
        weights[weight] = 1;
        quad.colors = [.. Enumerable.Repeat(new Color(weights[0], weights[1], weights[2], weights[3]), 4)];
        quad.uv = [.. Enumerable.Repeat(new Vector2(weights[4], weights[5]), 4)];
        quad.uv2 = [.. Enumerable.Repeat(new Vector2(weights[6], weights[7]), 4)];
        scene.Add("Models/Primitive_Quad", new Material(shader), Vector3.Zero).GetComponent<MeshFilter>()!.sharedMesh = quad;

        scene.Draw().AssertNear(new Color32(r, g, b, 255), Centre, Centre, 3, nameof(A_terrain_vertex_shows_the_colour_of_the_material_it_weighs));
    }

    [DrawnFact]
    public void Water_seen_from_straight_ahead_blends_its_colour_over_what_lies_behind_by_its_alpha()
    {
        using var scene = new DrawnScene(window);
        RenderSettings.ambientLight = new Color(1, 1, 1, 1);
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 0, 0, 1)), new Vector3(0, 0, 2));
        var water = new Shader("Test/Water", ShaderKind.Water, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false, CullMode.Off)
            .WithColor("_Color", new Color(0, 0, 1, 0.5f));
        scene.Add("Models/Primitive_Quad", new Material(water), Vector3.Zero).GetComponent<MeshFilter>()!.sharedMesh = Quad();

        scene.Draw().AssertNear(new Color32(128, 0, 128, 255), Centre, Centre, 3, nameof(Water_seen_from_straight_ahead_blends_its_colour_over_what_lies_behind_by_its_alpha));
    }

    /// <summary>
    /// Two terrain materials drawn in one frame, each with a brush over its quad's centre and only the left one with
    /// the marker's keyword: the left shows the brush's tint inside it (0.35 of its colour at the centre) and its
    /// own colour outside, the right its own colour throughout.
    /// </summary>
    [DrawnFact]
    public void The_brush_marker_shows_only_on_the_terrain_whose_material_has_its_keyword()
    {
        using var scene = new DrawnScene(window);
        scene.ViewAlbedosFlat();
        var shader = new Shader("Test/Triplanar", ShaderKind.Triplanar, cull: CullMode.Off).WithColor("_Color", new Color(1, 1, 1, 1)).WithTexture("_MainTex")
            .WithColor("_Color0", new Color(1, 0, 0, 1));
        foreach (var (x, marked) in new[] { (-1f, true), (1f, false) })
        {
            var material = new Material(shader);
            material.SetVector("BrushCenter", new Vector4(x, 0, 0, 0));
            material.SetVector("BrushSettings", new Vector4(0.25f, 0.5f, 1, 0));
            material.SetVector("BrushColor", new Vector4(0, 0, 1, 1));
            material.SetInt("BrushShape", 0);
            if (marked) material.EnableKeyword(Shader.BrushMarkerKeyword);
            var quad = Quad();
            quad.colors = [.. Enumerable.Repeat(new Color(1, 0, 0, 0), 4)]; // all of material 0's weight
            scene.Add("Models/Primitive_Quad", material, new Vector3(x, 0, 0)).GetComponent<MeshFilter>()!.sharedMesh = quad;
        }

        var picture = scene.Draw();
        const string test = nameof(The_brush_marker_shows_only_on_the_terrain_whose_material_has_its_keyword);
        picture.AssertNear(new Color32(166, 0, 89, 255), DrawnScene.Size / 4, Centre, 4, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), 3, Centre, 4, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), DrawnScene.Size * 3 / 4, Centre, 4, test);
    }

    /// <summary>
    /// Water lit by a sun shining straight at it from behind the camera, over no ambient light: its highlight turns
    /// it white where it has a shininess and the quality level shows highlights, and leaves its own colour otherwise.
    /// </summary>
    [DrawnTheory]
    [InlineData(16f, int.MaxValue, true)]
    [InlineData(16f, QualitySettings.HighlightShaderLod - 1, false)]
    [InlineData(0f, int.MaxValue, false)]
    public void Water_shows_its_highlight_only_with_a_shininess_the_quality_level_shows(float shininess, int shaderLod, bool highlighted)
    {
        using var scene = new DrawnScene(window);
        try
        {
            QualitySettings.maximumShaderLod = shaderLod;
            RenderSettings.ambientLight = new Color(0, 0, 0, 1);
            scene.AddSun(new Vector3(0, 0, 1));
            var water = new Shader("Test/Water", ShaderKind.Water, cull: CullMode.Off)
                .WithColor("_Color", new Color(0, 0, 0.5f, 1)).WithFloat("_Shininess", shininess);
            scene.Add("Models/Primitive_Quad", new Material(water), Vector3.Zero).GetComponent<MeshFilter>()!.sharedMesh = Quad();

            var expected = highlighted ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 128, 255);
            scene.Draw().AssertNear(expected, Centre, Centre, 4, $"{nameof(Water_shows_its_highlight_only_with_a_shininess_the_quality_level_shows)}_{shininess}_{shaderLod}");
        }
        finally
        {
            QualitySettings.Reset();
        }
    }

    /// <summary>Two metres square at the origin, facing the camera.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh { name = "test quad" };
        mesh.vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)];
        mesh.normals = [.. Enumerable.Repeat(new Vector3(0, 0, -1), 4)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}
