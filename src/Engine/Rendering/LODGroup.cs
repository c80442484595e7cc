using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

public enum LODFadeMode { None, CrossFade, SpeedTree }

/// <summary>One level of a <see cref="LODGroup"/>: shown while the group is at least this tall on screen (a fraction of the screen's height).</summary>
public readonly record struct LOD(float screenRelativeTransitionHeight, Renderer[] renderers);

/// <summary>
/// Levels of detail of an object's renderers. The renderers draw only while the group's bounds stand at least
/// as tall on screen as the last level's transition height; below it they are culled for that camera. Fading
/// between levels is kept as set and not drawn: every level here shows its renderers whole.
/// </summary>
public sealed class LODGroup : Behaviour
{
    private LOD[] _lods = [];
    private Bounds _bounds;

    public LODFadeMode fadeMode { get; set; }
    public bool animateCrossFading { get; set; }
    public int lodCount => _lods.Length;

    public LOD[] GetLODs() => [.. _lods];

    /// <summary>Takes the levels and their renderers over from any group they were in, then measures them.</summary>
    public void SetLODs(LOD[] lods)
    {
        ArgumentNullException.ThrowIfNull(lods);
        Release();
        _lods = [.. lods];
        foreach (var lod in _lods)
        {
            foreach (var renderer in lod.renderers)
            {
                renderer.lodGroup = this;
                RendererRegistry.MarkChanged(renderer);
            }
        }
        RecalculateBounds();
    }

    /// <summary>Measures the levels' renderers as they stand now; later moves are not followed until asked again.</summary>
    public void RecalculateBounds()
    {
        var first = true;
        foreach (var lod in _lods)
        {
            foreach (var renderer in lod.renderers)
            {
                if (!Objects.IsAlive(renderer)) continue;
                if (first) _bounds = renderer.bounds;
                else _bounds.Encapsulate(renderer.bounds);
                first = false;
            }
        }
    }

    /// <summary>The group's height on the camera's screen, as a fraction of the screen's height.</summary>
    public float ScreenRelativeHeight(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var size = _bounds.size;
        var tall = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (camera.orthographic)
            return tall / (2f * MathF.Max(camera.orthographicSize, 1e-6f));
        var distance = Vector3.Distance(_bounds.center, camera.transform.position);
        return tall / MathF.Max(2f * distance * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f), 1e-6f);
    }

    /// <summary>True when the camera sees the group, its height scaled by the quality's bias, below its last level's transition height.</summary>
    internal bool Culls(Camera camera) =>
        _lods.Length > 0 && ScreenRelativeHeight(camera) * QualitySettings.level.lodBias < _lods[^1].screenRelativeTransitionHeight;

    protected internal override void OnDestroy() => Release();

    private void Release()
    {
        foreach (var lod in _lods)
        {
            foreach (var renderer in lod.renderers)
            {
                if (renderer.lodGroup != this) continue;
                renderer.lodGroup = null;
                RendererRegistry.MarkChanged(renderer);
            }
        }
        _lods = [];
    }
}
