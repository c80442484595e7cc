using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws without a renderer component. <see cref="DrawMesh(Mesh, Matrix4x4, Material, int, Camera?)"/> and
/// <see cref="DrawMeshInstanced"/> queue a draw for this frame only: it joins the render lists when the frame
/// renders and is forgotten afterwards. Property blocks are read when the frame renders, not when queued.
/// </summary>
public static class Graphics
{
    private static QueuedDraw[] s_queue = new QueuedDraw[64];
    private static int s_count;
    private static Material? s_blitMaterial;

    internal struct QueuedDraw
    {
        public Mesh mesh;
        public int submesh;
        public Material material;
        public Matrix4x4 matrix;
        public int layer;
        public Camera? camera;
        public MaterialPropertyBlock? properties;
        public bool castShadows;
        public bool receiveShadows;
    }

    internal static ReadOnlySpan<QueuedDraw> queued => s_queue.AsSpan(0, s_count);

    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null) =>
        DrawMesh(mesh, matrix, material, layer, camera, 0, null);

    /// <summary>Draws in every camera seeing <paramref name="layer"/>, or only in <paramref name="camera"/> when given.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera,
        int submesh, MaterialPropertyBlock? properties, bool castShadows = true, bool receiveShadows = true)
    {
        Validate(mesh, material, submesh, layer);
        Enqueue(new QueuedDraw
        {
            mesh = mesh, submesh = submesh, material = material, matrix = matrix, layer = layer,
            camera = camera, properties = properties, castShadows = castShadows, receiveShadows = receiveShadows,
        });
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of one submesh. The matrices are copied now; each copy becomes
    /// a draw of its own, sorted next to its siblings so the back end can batch them into one instanced call.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int submesh, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null, int layer = 0, Camera? camera = null, bool castShadows = true, bool receiveShadows = true)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        Validate(mesh, material, submesh, layer);
        if ((uint)count > (uint)matrices.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"DrawMeshInstanced: count {count} is outside the {matrices.Length} matrices given.");
        for (var i = 0; i < count; i++)
            Enqueue(new QueuedDraw
            {
                mesh = mesh, submesh = submesh, material = material, matrix = matrices[i], layer = layer,
                camera = camera, properties = properties, castShadows = castShadows, receiveShadows = receiveShadows,
            });
    }

    /// <summary>Copies <paramref name="source"/> over all of <paramref name="destination"/> (null = the window) through a material's shader.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        destination?.Create();
        GraphicsBackend.gpu.Blit(source, destination, material ?? (s_blitMaterial ??= new Material(Shader.Find("Hidden/Blit")!)));
    }

    /// <summary>Forgets this frame's queued draws; the frame loop calls it after rendering.</summary>
    internal static void ClearQueue()
    {
        Array.Clear(s_queue, 0, s_count);
        s_count = 0;
    }

    private static void Enqueue(in QueuedDraw draw)
    {
        if (s_count == s_queue.Length) Array.Resize(ref s_queue, s_count * 2);
        s_queue[s_count++] = draw;
    }

    private static void Validate(Mesh mesh, Material material, int submesh, int layer)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)submesh >= (uint)mesh.subMeshCount)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"{mesh} has no submesh {submesh}.");
        if ((uint)layer >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }
}
