using System.Numerics;
using Engine.Services;
using Engine.Scenes;

namespace Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world: the camera sits at its transform and looks along its +z. Cameras render in
/// <see cref="depth"/> order into <see cref="targetTexture"/> or the window, inside <see cref="rect"/>.
/// </summary>
public sealed partial class Camera : Behaviour
{
    private const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float? _aspect;
    private Matrix4x4? _customProjection;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    public float nearClipPlane
    {
        get => _near;
        set => _near = Math.Max(value, 1e-4f);
    }

    public float farClipPlane
    {
        get => _far;
        set => _far = value;
    }

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Layers drawn by this camera, one bit per layer; everything by default.</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Viewport in the target, normalised: (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Where the camera draws; null = the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Cameras with lower depth draw first, so higher ones draw over them.</summary>
    public float depth { get; set; }

    /// <summary>Width over height of the viewport unless set; <see cref="ResetAspect"/> returns to that.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is { } fixedAspect) return fixedAspect;
            var pixels = pixelRect;
            return pixels.height > 0 ? pixels.width / pixels.height : 1f;
        }
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The viewport in the target's pixels, origin bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = targetSize;
            var r = rect;
            var x0 = Math.Clamp(r.x, 0f, 1f) * w;
            var y0 = Math.Clamp(r.y, 0f, 1f) * h;
            var x1 = Math.Clamp(r.xMax, 0f, 1f) * w;
            var y1 = Math.Clamp(r.yMax, 0f, 1f) * h;
            return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    private (int width, int height) targetSize =>
        targetTexture is { } target ? (target.width, target.height) : (Math.Max(1, Screen.width), Math.Max(1, Screen.height));

    /// <summary>
    /// Renders this camera now into its target with the current scene, outside the frame's own rendering
    /// (for snapshots into a render texture).
    /// </summary>
    public void Render() => RenderPipeline.RenderCamera(this);

    protected internal override void OnEnable() => CameraRegistry.Add(this);

    protected internal override void OnDisable() => CameraRegistry.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in CameraRegistry.items)
                if (camera.CompareTag(MainCameraTag)) return camera;
            return null;
        }
    }

    public static int allCamerasCount => CameraRegistry.items.Length;

    /// <summary>Every enabled camera on an active object.</summary>
    public static Camera[] allCameras => CameraRegistry.items.ToArray();

    /// <summary>Fills <paramref name="cameras"/> with every enabled camera without allocating; returns the count.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        var items = CameraRegistry.items;
        var count = Math.Min(items.Length, cameras.Length);
        items[..count].CopyTo(cameras);
        return count;
    }
}
