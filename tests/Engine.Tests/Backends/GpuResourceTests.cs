using System.Numerics;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class GpuResourceTests(WindowFixture window)
{
    /// <summary>
    /// Where the GPU samples a compressed format itself, its decoder is an independent check of ours:
    /// random blocks (every mode of each format) are uploaded raw, copied texel for texel into a render
    /// texture and compared with the CPU decode. On a GPU without the format both sides are our decoder.
    /// </summary>
    [DrawnTheory]
    [InlineData(TextureFormat.DXT1)]
    [InlineData(TextureFormat.DXT5)]
    [InlineData(TextureFormat.ETC2_RGB)]
    [InlineData(TextureFormat.ETC2_RGBA8)]
    public void Gpu_decode_of_raw_compressed_blocks_matches_the_cpu_decoders(TextureFormat format)
    {
        using var scene = new DrawnScene(window);
        const int size = DrawnScene.Size;
        var blocks = new byte[TextureFormats.LevelSize(format, size, size)];
        new Random(11 + (int)format).NextBytes(blocks);
        var texture = new Texture2D(size, size, format, false) { filterMode = FilterMode.Point };
        texture.LoadRawTextureData(blocks);
        texture.Apply();

        Graphics.Blit(texture, scene.target);
        var drawn = new byte[size * size * 4];
        scene.backend.resources.ReadPixels(scene.target, 0, 0, size, size, drawn);
        var expected = TextureDecoders.DecodeToRgba32(format, size, size, blocks);

        var worst = 0;
        var at = 0;
        for (var i = 0; i < drawn.Length; i++)
        {
            var off = System.Math.Abs(drawn[i] - expected[i]);
            if (off <= worst) continue;
            worst = off;
            at = i;
        }
        // The S3TC formats leave the exact rounding of the interpolated colours to the implementation.
        var tolerance = format is TextureFormat.DXT1 or TextureFormat.DXT5 ? 3 : 0;
        Assert.True(worst <= tolerance,
            $"{format}: pixel {at / 4 % size}, {at / 4 / size} channel {at % 4} is {drawn[at]} on the GPU, {expected[at]} decoded here");
    }

    [DrawnFact]
    public void Meshes_and_textures_nobody_uses_any_more_are_freed_on_unload()
    {
        var registry = window.backend.registry;
        DrawThrowawayScene();
        // A render list keeps its draws until its camera slot is reused: the next scene's frame lets them go.
        using (var next = new DrawnScene(window)) next.Draw();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int Throwaways() => registry.DescribeLive().Count(d => d.Contains("throwaway"));

        Assert.Equal(2, Throwaways());
        window.backend.renderer.UnloadUnusedAssets();
        Assert.True(Throwaways() == 0, "still alive: " + string.Join(", ", registry.DescribeLive()));
        Assert.Contains(registry.DescribeLive(), d => d.StartsWith("program"));
    }

    /// <summary>The window's leak check: what a test still holds is named; the back end's own objects and the shared built-ins are not.</summary>
    [DrawnFact]
    public void The_leak_list_names_a_copy_still_held_but_not_the_shared_built_ins()
    {
        Texture2D held;
        using (var scene = new DrawnScene(window))
        {
            scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 1, 1, 1)), Vector3.Zero);
            held = new Texture2D(4, 4) { name = "held" };
            held.Apply();
            scene.Draw();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var leaks = window.backend.ListLeaks();
        Assert.Contains(leaks, d => d.Contains("'held'"));
        Assert.DoesNotContain(leaks, d => d.StartsWith("mesh 'Box'") || d.StartsWith("program") || d.Contains("(back end)"));
        GC.KeepAlive(held);
    }

    private void DrawThrowawayScene()
    {
        using var scene = new DrawnScene(window);
        var texture = new Texture2D(4, 4) { name = "throwaway" };
        texture.Apply();
        var material = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = texture };
        var mesh = new Mesh { name = "throwaway", vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.RecalculateBounds();
        var shape = new SceneObject("throwaway");
        shape.AddComponent<MeshFilter>().sharedMesh = mesh;
        shape.AddComponent<MeshRenderer>().sharedMaterial = material;
        scene.Draw();
    }
}
