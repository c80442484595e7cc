using System.Diagnostics;
using System.Numerics;
using Engine.Services;

namespace Engine.Rendering;

/// <summary>
/// Builds the frame's render lists from the enabled cameras, renderers, lights and queued draws. Back ends
/// call <see cref="BuildFrame"/> in <see cref="IRenderer.Render"/>, draw it, then call <see cref="EndFrame"/>.
/// The frame and its lists are reused: nothing is allocated per frame once the arrays have grown.
/// </summary>
public static class RenderPipeline
{
    private static readonly RenderFrame s_frame = new();
    private static readonly RenderFrame s_cameraFrame = new();
    private static Camera[] s_order = new Camera[8];
    private static RenderFrame s_lastBuilt = s_frame;

    /// <summary>The frame built by the last <see cref="BuildFrame"/>.</summary>
    public static RenderFrame currentFrame => s_frame;

    /// <summary>Runs first in every <see cref="BuildFrame"/>: the UI lays out and updates its canvases here, so the frame draws them current.</summary>
    internal static event Action? BuildStarting;

    /// <summary>
    /// Every enabled camera's list, cameras into render textures first, then by depth; the canvases are brought up to
    /// date first. A camera into the window gets no list while <see cref="WindowCover"/> says the window is hidden.
    /// </summary>
    public static RenderFrame BuildFrame()
    {
        var started = Stopwatch.GetTimestamp();
        BuildStarting?.Invoke();
        var count = OrderCameras();
        Begin(s_frame);
        for (var i = 0; i < count; i++)
            if (!WindowCover.Hides(s_order[i])) BuildList(s_frame, s_order[i]);
        s_frame.ReleaseUnusedLists();
        Array.Clear(s_order, 0, count);
        s_lastBuilt = s_frame;
        FramePhases.listBuildTicks = Stopwatch.GetTimestamp() - started;
        return s_frame;
    }

    /// <summary>A frame holding only <paramref name="camera"/>'s list, for <see cref="Camera.Render"/>.</summary>
    public static RenderFrame BuildCameraFrame(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Begin(s_cameraFrame);
        BuildList(s_cameraFrame, camera);
        s_cameraFrame.ReleaseUnusedLists();
        s_lastBuilt = s_cameraFrame;
        return s_cameraFrame;
    }

    /// <summary>True when some camera's list in the last built frame holds <paramref name="renderer"/>.</summary>
    internal static bool Lists(Renderer renderer)
    {
        foreach (var list in s_lastBuilt.cameras)
            if (list.Holds(renderer)) return true;
        return false;
    }

    /// <summary>Forgets the draws queued for this frame through <see cref="Graphics"/>.</summary>
    public static void EndFrame() => Graphics.ClearQueue();

    /// <summary>Lets go of the last frames' draws, which hold their meshes and materials until the lists are refilled.</summary>
    internal static void Reset()
    {
        // Kept lists outlive a frame: with no camera counted, every list the frames used is emptied.
        s_frame.Clear();
        s_frame.ReleaseUnusedLists();
        s_cameraFrame.Clear();
        s_cameraFrame.ReleaseUnusedLists();
    }

    /// <summary>Draws one camera now on the current back end, if it draws at all.</summary>
    internal static void RenderCamera(Camera camera)
    {
        if (Backend.renderer is IFrameDrawer drawer) drawer.Draw(BuildCameraFrame(camera));
    }

    private static void Begin(RenderFrame frame)
    {
        frame.Clear();
        frame.frameCount = Time.frameCount;
        frame.environment = CollectLights(frame);
        RendererRegistry.StartBuild();
    }

    /// <summary>
    /// A list kept from the last build visits only the changed and moved slots, or every slot to cull again for a
    /// camera that moved; a list not kept lists every slot anew.
    /// </summary>
    private static void BuildList(RenderFrame frame, Camera camera)
    {
        var list = frame.NextList();
        list.Begin(camera);
        if (list.listsEverything)
        {
            for (var slot = 0; slot < RendererRegistry.slotEnd; slot++) Consider(list, slot);
        }
        else if (list.cullsEverything)
        {
            for (var slot = 0; slot < RendererRegistry.slotEnd; slot++) KeepOrRelist(list, slot, RendererRegistry.FoundAt(slot));
        }
        else
        {
            foreach (var slot in RendererRegistry.moves) KeepOrRelist(list, slot, SlotMark.Moved);
            foreach (var slot in RendererRegistry.changes) Relist(list, slot);
        }
        var queuedStart = list.StartOwner();
        AddQueuedDraws(list, camera);
        list.EndQueued(queuedStart);
        list.Finish();
    }

    private static void KeepOrRelist(RenderList list, int slot, SlotMark found)
    {
        if (found == SlotMark.Changed || !list.KeepInPlace(slot, InView(list, slot), moved: found == SlotMark.Moved))
            Relist(list, slot);
    }

    private static void Relist(RenderList list, int slot)
    {
        var start = list.StartOwner();
        Consider(list, slot);
        list.EndRenderer(slot, start);
    }

    private static void Consider(RenderList list, int slot)
    {
        if (InView(list, slot)) RendererRegistry.At(slot)!.AddDraws(list);
    }

    /// <summary>Culls one slot from the registry's compact arrays; only a renderer in view is reached through.</summary>
    private static bool InView(RenderList list, int slot)
    {
        ref readonly var cull = ref RendererRegistry.CullAt(slot);
        if (!cull.drawable || !list.Sees(cull.layer) || !list.frustum.Intersects(cull.worldBounds)) return false;
        return cull.lodGroup is not { } group || !group.Culls(list.camera);
    }

    private static void AddQueuedDraws(RenderList list, Camera camera)
    {
        var queued = Graphics.queued;
        for (var i = 0; i < queued.Length; i++)
        {
            ref readonly var draw = ref queued[i];
            if ((draw.camera is not null && draw.camera != camera) || !list.Sees(draw.layer)) continue;
            var bounds = draw.mesh.bounds.Transformed(draw.matrix);
            if (list.frustum.Intersects(bounds)) list.AddQueued(i, draw.material, draw.mesh, draw.properties is not null, bounds);
        }
    }

    /// <summary>Insertion sort: few cameras, stable for equal depths (enable order), no allocation.</summary>
    private static int OrderCameras()
    {
        var cameras = CameraRegistry.items;
        if (s_order.Length < cameras.Length) s_order = new Camera[cameras.Length * 2];
        var count = 0;
        foreach (var camera in cameras)
        {
            var at = count++;
            while (at > 0 && DrawsAfter(s_order[at - 1], camera))
            {
                s_order[at] = s_order[at - 1];
                at--;
            }
            s_order[at] = camera;
        }
        return count;
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        var aToScreen = a.targetTexture is null;
        var bToScreen = b.targetTexture is null;
        return aToScreen != bToScreen ? aToScreen : a.depth > b.depth;
    }

    private static RenderEnvironment CollectLights(RenderFrame frame)
    {
        var sunIndex = -1;
        var sunIntensity = float.NegativeInfinity;
        var chosenSun = RenderSettings.sun;
        foreach (var light in Light.enabledLights)
        {
            var t = light.transform;
            var index = frame.AddLight(new LightData(light, light.type, light.color, light.intensity, t.position,
                Vector3.Normalize(t.forward), light.range, light.spotAngle, light.cullingMask, light.shadows, light.shadowStrength));
            // The configured sun wins; without one, the brightest directional light acts as the sun.
            var isSun = chosenSun is not null
                ? light == chosenSun
                : light.type == LightType.Directional && light.intensity > sunIntensity;
            if (!isSun) continue;
            sunIndex = index;
            sunIntensity = chosenSun is not null ? float.PositiveInfinity : light.intensity;
        }
        return new RenderEnvironment(RenderSettings.ambientLight, RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogColor,
            RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.shadowDistance, sunIndex);
    }
}
