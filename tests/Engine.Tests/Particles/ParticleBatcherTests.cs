/*
 * Checks how ParticleBatcher turns the particle systems a camera sees into quads and runs, a run
 * being a range of vertices drawn with one material. Each test places systems with Still, lets
 * Build collect a frame for the camera and batch it, then compares vertices or runs. The camera
 * stands at z = -5 and looks along +z, so a system's depth is its z plus 5.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

public sealed class ParticleBatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.125);
    private readonly Camera _camera;

    public ParticleBatcherTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 0, -5);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a system whose particles all sit at the given point: emission is off so only Emit adds
    /// them, the shape is off so they start at the origin, and the speed is zero.
    /// </summary>
    private static ParticleSystemRenderer Still(Vector3 at, Material material, int count = 1, float size = 2f)
    {
        var system = new SceneObject("Particles").AddComponent<ParticleSystem>();
        system.transform.position = at;
        system.emission.enabled = false;
        system.shape.enabled = false;
        system.main.startSpeed = 0f;
        system.main.startSize = size;
        var renderer = system.sceneObject.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = material;
        system.Emit(count);
        return renderer;
    }

    /// <summary>
    /// Builds a new frame and batcher on each call, so a change to a renderer shows in the next
    /// call.
    /// </summary>
    private ParticleBatcher Build()
    {
        var batcher = new ParticleBatcher();
        batcher.Build(RenderPipeline.BuildFrame().ListFor(_camera)!);
        return batcher;
    }

    private static Material Additive(Color tint)
    {
        var material = new Material(Shader.Find("Unlit/Transparent")!) { blendMode = BlendMode.Additive };
        material.SetColor("_TintColor", tint);
        return material;
    }

    [Fact]
    public void A_particle_becomes_a_quad_facing_the_camera_moved_by_its_pivot_and_tinted()
    {
        var renderer = Still(Vector3.Zero, Additive(new Color(1, 0.5f, 0, 1)));
        renderer.pivot = new Vector3(0, 0.5f, 0);

        var batcher = Build();

        // Size 2 puts the corners at ±1, and a pivot of 0.5 in y lifts the quad by half its size,
        // so y runs from 0 to 2.
        Assert.Equal(
            [new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 2, 0), new Vector3(-1, 2, 0)],
            batcher.vertices.ToArray().Select(v => v.position));
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)], batcher.vertices.ToArray().Select(v => v.uv));
        // The tint's 0.5 becomes 127.5 of 255, rounded up to 128.
        Assert.All(batcher.vertices.ToArray(), v => Assert.Equal(new Color32(255, 128, 0, 255), v.color));
        var run = Assert.Single(batcher.runs.ToArray());
        Assert.Equal((BlendMode.Additive, 0, 4), (run.blend, run.firstVertex, run.vertexCount));
    }

    [Fact]
    public void Systems_draw_far_to_near_by_depth_plus_fudge_and_neighbours_of_one_material_share_a_run()
    {
        var glow = Additive(new Color(1, 1, 1, 1));
        var smoke = new Material(Shader.Find("Unlit/Transparent")!);
        var far = Still(new Vector3(0, 0, 4), glow, count: 2);
        var near = Still(new Vector3(0, 0, 0), glow, count: 3);
        var between = Still(new Vector3(0, 0, 2), smoke);

        var batcher = Build();
        // The depths are 9, 7 and 5, and each particle takes four vertices. The smoke lies between
        // the glows, so joining them would break the far-to-near order.
        Assert.Equal([(glow, 0, 8), (smoke, 8, 4), (glow, 12, 12)], batcher.runs.ToArray().Select(r => (r.material, r.firstVertex, r.vertexCount)));

        // Fudged behind the far system, the middle one draws first and the two glows join.
        between.sortingFudge = 10f;
        // Depth 7 plus 10 is 17, beyond the far system's 9. The glows, now neighbours, share (2 +
        // 3) * 4 = 20 vertices.
        batcher = Build();
        Assert.Equal([(smoke, 0, 4), (glow, 4, 20)], batcher.runs.ToArray().Select(r => (r.material, r.firstVertex, r.vertexCount)));
        Assert.True(far.isVisible && near.isVisible);
    }

    [Fact]
    public void A_renderer_without_particles_or_material_draws_nothing()
    {
        // One system has a material but no particles, the other a particle but no material.
        Still(Vector3.Zero, Additive(new Color(1, 1, 1, 1)), count: 0);
        Still(Vector3.Zero, null!).sharedMaterial = null;
        var batcher = Build();
        Assert.True(batcher.runs.IsEmpty && batcher.vertices.IsEmpty);
    }
}
