/*
 * Gives rendering tests a headless host with a fixed window size and a renderer whose render lists
 * can be inspected. The constructor creates the host first and then registers the renderer with
 * the engine services. A test builds its scene from the material, camera and box helpers, then
 * calls RenderOnce, which runs one frame and returns the list made for one camera. Dispose shuts
 * the host down after the test.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A headless engine whose renderer builds real render lists, with a 200 × 100 window.</summary>
public abstract class RenderTest : IDisposable
{
    protected RenderTest()
    {
        Host = new HeadlessHost();
        Host.window.SetSize(200, 100);
        EngineServices.UseRenderer(Renderer);
    }

    protected HeadlessHost Host { get; }

    /// <summary>
    /// Set by its initializer, which runs before the constructor body, so it already exists when
    /// the constructor registers it.
    /// </summary>
    protected HeadlessRenderer Renderer { get; } = new();

    protected static Material Opaque() => new(Shader.Find("Standard")!);

    protected static Material Transparent() => new(Shader.Find("Unlit/Transparent")!);

    /// <summary>
    /// The default cullingMask of -1 has all 32 bits set, so the camera takes in every layer unless
    /// a test narrows it.
    /// </summary>
    protected static Camera MakeCamera(Vector3 position, int cullingMask = -1, float depth = 0, string name = "camera")
    {
        var obj = new SceneObject(name) { tag = Tags.MainCamera };
        obj.transform.position = position;
        var camera = obj.AddComponent<Camera>();
        camera.cullingMask = cullingMask;
        camera.depth = depth;
        return camera;
    }

    protected static MeshRenderer MakeBox(string name, Vector3 position, Material material, int layer = 0)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        obj.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    protected RenderList RenderOnce(Camera camera)
    {
        // The frame must run first: lastFrame is read only afterwards, and a camera without a list
        // in that frame raises the exception instead of handing the test a null.
        Host.RunFrame();
        return Renderer.lastFrame!.ListFor(camera) ?? throw new InvalidOperationException($"{camera} did not render.");
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
