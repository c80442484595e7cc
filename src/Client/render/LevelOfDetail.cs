using System.Collections;

namespace Client.Render;

/// <summary>
/// Level-of-detail helpers for render objects: one level that culls the object once it stands less than
/// <see cref="LODCulledRatio"/> of the screen's height tall, cross-fading as it goes.
/// </summary>
public static class LevelOfDetail
{
    public const float LODCulledRatio = 0.025f;

    /// <summary>The object's own renderer in one culling level; an object without a renderer is left alone.</summary>
    public static void addLOD(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<Renderer>() is { } renderer)
            addLOD(obj, [renderer]);
    }

    public static void addLOD(SceneObject obj, Renderer[] renderers)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(renderers);
        var group = obj.AddComponent<LODGroup>();
        group.fadeMode = LODFadeMode.CrossFade;
        group.animateCrossFading = true;
        group.SetLODs([new LOD(LODCulledRatio, renderers)]);
        group.RecalculateBounds();
    }

    /// <summary>Waits one frame, then adds the level (the renderers have their final placement by then).</summary>
    public static IEnumerator addLODNextFrame(SceneObject obj, Renderer[] renderers)
    {
        yield return null;
        addLOD(obj, renderers);
    }

    public static void removeLOD(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<LODGroup>() is { } group)
            Objects.Destroy(group);
    }
}
