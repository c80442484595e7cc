namespace Engine.Rendering;

/// <summary>
/// Whether something drawn over every camera hides the whole window this frame (a full-screen opaque picture of the
/// UI, such as a web page over the world), so that the cameras drawing into the window need not draw at all: no list,
/// and so no shadow map, sky or post-processing for them. The UI reports its cover while the frame's canvases are
/// brought up to date, before the lists are built, so the world is drawn again in the very frame the cover goes.
/// Cameras into render textures are never hidden: what they draw is read, not shown in the window.
/// </summary>
public static class WindowCover
{
    /// <summary>True while the window is hidden whole, as of the last frame build.</summary>
    public static bool covered { get; internal set; }

    /// <summary>True when <paramref name="camera"/> draws into the window and the window is hidden whole.</summary>
    public static bool Hides(Camera camera) => covered && camera.targetTexture is null;
}
