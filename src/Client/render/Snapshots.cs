using System.Numerics;
using Client.Core;
using Engine;

namespace Client.Render;

/// <summary>
/// Pictures the engine asks for: of a mesh, of a texture (fitted and centred) and of registered objects as
/// the scene camera sees them. Each renders off screen and fills the engine's buffer before returning:
/// one 0xAARRGGBB entry per pixel, bottom row first. A snapshot that gives up early leaves the buffer alone.
/// </summary>
public static unsafe class Snapshots
{
    public const string SnapshotMaterialPath = "Materials/Snapshot";
    public const string SnapshotLayerName = "SnapShot";
    public const string CameraName = "Snapshot Camera";
    /// <summary>More objects than any one picture of a world needs; the id list's reading is bounded by it.</summary>
    public const int MaxSnapshotIds = 1 << 16;
    private const float FieldOfView = 40f;

    private static Material? s_snapshotMat;

    private static int SnapshotLayer => Layers.NameToLayer(SnapshotLayerName) is var layer and >= 0
        ? layer
        : throw new InvalidOperationException($"The project has no render layer named \"{SnapshotLayerName}\".");

    public static void GetMeshSnapshot(int meshId, int width, int height, int* data)
    {
        if (RenderBackend.Current.meshes.Find(meshId) is not { } entry)
            return;
        var image = MeshSnapshot(entry.m_mesh, width, height, new Color(0, 0, 0, 0));
        Fill(image, new Span<int>(data, width * height), width, height);
    }

    public static void GetTextureSnapshot(int texId, int width, int height, int* data)
    {
        if (RenderBackend.Current.textures.Find(texId) is not { } texture)
            return;
        var fit = Fit(texture.width, texture.height, width, height);
        var buffer = new Span<int>(data, width * height);
        buffer.Clear();
        if (fit.width < 1 || fit.height < 1)
            return;
        var image = TextureSnapshot(texture, fit.width, fit.height, new Color(0, 0, 0, 0));
        var pixels = image.GetPixels32();
        for (var y = 0; y < fit.height; y++)
            for (var x = 0; x < fit.width; x++)
                buffer[(fit.y0 + y) * width + fit.x0 + x] = Pack(pixels[y * fit.width + x]);
    }

    /// <summary>
    /// The ids are the engine's; the list grows with the live objects found rather than with the count it
    /// declares, and a count beyond the objects that can exist is refused with a warning before any id is read.
    /// </summary>
    public static void GetObjectsSnapshot(int* objIds, int idCount, int width, int height, int* data)
    {
        if (idCount < 0 || idCount > MaxSnapshotIds)
        {
            Log.Warning($"getObjectsSnapshot: {idCount} object ids; a snapshot takes 0…{MaxSnapshotIds}, so none is taken.");
            return;
        }
        var nodes = new List<SceneObject>();
        for (var i = 0; i < idCount; i++)
        {
            if (!RenderBackend.Current.objects.TryGet(objIds[i], out var node))
                return;
            if (!Objects.IsAlive(node))
                continue;
            nodes.Add(node);
            if (RenderBackend.Current.decals.DecalMeshOf(node) is { } decalMesh && Objects.IsAlive(decalMesh))
                nodes.Add(decalMesh);
        }
        var camera = SnapshotCamera.MakeSnapshotCamera(Layers.NameToLayer(SnapshotLayerName), CameraName);
        try
        {
            var image = camera.TakeObjectsSnapshot(nodes, new Color(0, 0, 0, 0), width, height);
            Fill(image, new Span<int>(data, width * height), width, height);
        }
        finally
        {
            Objects.DestroyImmediate(camera.sceneObject);
        }
    }

    /// <summary>The largest size of the texture's shape that fits the buffer, and where it sits centred.</summary>
    public static (int width, int height, int x0, int y0) Fit(int textureWidth, int textureHeight, int width, int height)
    {
        var k = MathF.Min(height / (float)textureHeight, width / (float)textureWidth);
        var w = (int)(k * textureWidth);
        var h = (int)(k * textureHeight);
        return (w, h, (width - w) / 2, (height - h) / 2);
    }

    /// <summary>Near and far planes scaled to the mesh's largest side.</summary>
    public static (float near, float far) ClipPlanes(float size) => (MathF.Max(0.01f, size / 10f), MathF.Max(1f, size * 10f));

    public static int Pack(Color32 pixel) => (pixel.a << 24) | (pixel.r << 16) | (pixel.g << 8) | pixel.b;

    /// <summary>Renders the mesh, centred, from (s, s, s) towards the origin; the picture keeps the buffer's aspect.</summary>
    public static Texture2D MeshSnapshot(Mesh? mesh, int width, int height, Color background)
    {
        var camera = new SceneObject(CameraName).AddComponent<Camera>();
        var target = new RenderTexture(width, height, 24);
        try
        {
            camera.enabled = false;
            camera.targetTexture = target;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = background;
            camera.cullingMask = 1 << SnapshotLayer;
            camera.fieldOfView = FieldOfView;
            camera.aspect = width / (float)height;
            if (mesh is not null)
                AimAt(camera, mesh);
            camera.Render();
            return ReadBack(target, width, height);
        }
        finally
        {
            Objects.DestroyImmediate(camera.sceneObject);
            target.Release();
        }
    }

    public static Texture2D TextureSnapshot(Texture texture, int width, int height, Color background)
    {
        var target = new RenderTexture(width, height, 24);
        try
        {
            Graphics.Blit(texture, target);
            return ReadBack(target, width, height);
        }
        finally
        {
            target.Release();
        }
    }

    internal static Texture2D ReadBack(RenderTexture target, int width, int height)
    {
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        try
        {
            var image = new Texture2D(width, height, TextureFormat.RGBA32, mipChain: false);
            image.ReadPixels(new Rect(0, 0, width, height), 0, 0, recalculateMipMaps: false);
            image.Apply(updateMipmaps: false);
            return image;
        }
        finally
        {
            RenderTexture.active = previous;
        }
    }

    private static void AimAt(Camera camera, Mesh mesh)
    {
        var bounds = mesh.bounds;
        var size = bounds.size;
        var s = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var (near, far) = ClipPlanes(s);
        camera.nearClipPlane = near;
        camera.farClipPlane = far;
        var eye = new Vector3(s, s, s);
        camera.transform.position = eye == Vector3.Zero ? -Vector3.UnitZ : eye;
        camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var model = Matrix4x4.CreateTranslation(-bounds.center);
        var material = s_snapshotMat ??= LoadSnapshotMaterial();
        for (var i = 0; i < mesh.subMeshCount; i++)
            Graphics.DrawMesh(mesh, model, material, SnapshotLayer, camera, i, null);
    }

    private static Material LoadSnapshotMaterial() =>
        BuiltinResources.Load<Material>(SnapshotMaterialPath)
        ?? BuiltinResources.Load<Material>(BuiltinResources.DefaultMaterial)
        ?? throw new InvalidOperationException($"Neither '{SnapshotMaterialPath}' nor the default material is built in.");

    private static void Fill(Texture2D image, Span<int> buffer, int width, int height)
    {
        var pixels = image.GetPixels32();
        for (var i = 0; i < width * height; i++)
            buffer[i] = Pack(pixels[i]);
    }
}

/// <summary>A camera that sees only the snapshot layer and copies the scene camera's view, for object snapshots.</summary>
public sealed class SnapshotCamera : Component
{
    public const string LayerRangeMessage = "layer argument must specify a valid layer between 0 and 31";

    public Camera cam { get; private set; } = null!;

    public int layer { get; private set; }

    public static SnapshotCamera MakeSnapshotCamera(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), LayerRangeMessage);
        var main = SandboxHost.Current?.EditCamera ?? Camera.main
            ?? throw new InvalidOperationException("There is no scene camera to take a snapshot with.");
        var node = new SceneObject(name);
        var camera = node.AddComponent<Camera>();
        camera.cullingMask = 1 << layer;
        camera.orthographic = main.orthographic;
        camera.orthographicSize = main.orthographicSize;
        camera.backgroundColor = main.backgroundColor;
        camera.nearClipPlane = main.nearClipPlane;
        camera.farClipPlane = main.farClipPlane;
        camera.fieldOfView = main.fieldOfView;
        camera.transform.position = main.transform.position;
        camera.transform.rotation = main.transform.rotation;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.enabled = false;
        var snapshot = node.AddComponent<SnapshotCamera>();
        snapshot.cam = camera;
        snapshot.layer = layer;
        return snapshot;
    }

    /// <summary>Only the listed nodes move to the snapshot layer (not their descendants), and all move back whatever happens.</summary>
    public Texture2D TakeObjectsSnapshot(IReadOnlyList<SceneObject> nodes, Color backgroundColor, int width, int height)
    {
        var layers = new int[nodes.Count];
        var swapped = 0;
        try
        {
            for (; swapped < nodes.Count; swapped++)
            {
                layers[swapped] = nodes[swapped].layer;
                nodes[swapped].layer = layer;
            }
            return TakeSnapshot(backgroundColor, width, height);
        }
        finally
        {
            for (var i = 0; i < swapped; i++)
                nodes[i].layer = layers[i];
        }
    }

    public Texture2D TakeSnapshot(Color backgroundColor, int width, int height)
    {
        cam.backgroundColor = backgroundColor;
        cam.aspect = width / (float)height;
        var target = RenderTexture.GetTemporary(width, height, 24);
        cam.targetTexture = target;
        try
        {
            cam.Render();
            return Snapshots.ReadBack(target, width, height);
        }
        finally
        {
            cam.targetTexture = null;
            RenderTexture.ReleaseTemporary(target);
        }
    }
}
