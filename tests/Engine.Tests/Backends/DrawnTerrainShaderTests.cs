/*
 * Checks two voxel shaders by drawing a flat quad over the middle of the picture and comparing the
 * centre pixel with a colour worked out by hand. Each test builds its own shader and material,
 * lets the scene add a stock quad object, then swaps in a mesh from the shared helper before
 * drawing. The helper sets positions, normals and triangles only; the terrain test adds the vertex
 * colours and texture coordinates that carry its weights.
 */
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

    /// <summary>
    /// The index here becomes the digit in _Color0 to _Color7, so the order must match the theory's
    /// rows: entry 7, (0.5, 0.25, 0), is expected as (128, 64, 0).
    /// </summary>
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
        // The return value is dropped, so the loop relies on WithColor changing the shader itself.
        for (var i = 0; i < s_materials.Length; i++)
            shader.WithColor("_Color" + i, s_materials[i]);
        var quad = Quad();
        var weights = new float[8];
        // One weight is 1 and the rest are 0 at all four vertices, so interpolation keeps them
        // constant across the quad; weight 5, for example, travels in the y of uv.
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

        // Half of the water's blue over half of the box's red gives 127.5 in both channels, within
        // the tolerance of 3 around 128.
        scene.Draw().AssertNear(new Color32(128, 0, 128, 255), Centre, Centre, 3, nameof(Water_seen_from_straight_ahead_blends_its_colour_over_what_lies_behind_by_its_alpha));
    }

    /// <summary>Two metres square at the origin, facing the camera.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh { name = "test quad" };
        mesh.vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)];
        mesh.normals = [.. Enumerable.Repeat(new Vector3(0, 0, -1), 4)];
        // Both shaders drawn with this mesh turn culling off, so the winding does not decide
        // whether it shows.
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}
