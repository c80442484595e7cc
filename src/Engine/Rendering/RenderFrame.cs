namespace Engine.Rendering;

/// <summary>
/// One frame's worth of drawing for the back end: one <see cref="RenderList"/> per camera in drawing order
/// (cameras into render textures first, then by <see cref="Camera.depth"/>), the lights and the shared settings.
/// The same object is refilled every frame; a back end must not keep spans across frames. Lists stay in
/// place from frame to frame, so a camera drawn at the same position in the order finds its kept state.
/// </summary>
public sealed class RenderFrame
{
    private RenderList[] _lists = [];
    private LightData[] _lights = new LightData[8];
    private int _listCount;
    private int _usedListCount;
    private int _lightCount;

    public int frameCount { get; internal set; }

    public ReadOnlySpan<RenderList> cameras => _lists.AsSpan(0, _listCount);

    public ReadOnlySpan<LightData> lights => _lights.AsSpan(0, _lightCount);

    public RenderEnvironment environment { get; internal set; }

    /// <summary>The light casting the sun's shadow and disc, or null.</summary>
    public LightData? sun => environment.sunIndex >= 0 ? _lights[environment.sunIndex] : null;

    /// <summary>The list for <paramref name="camera"/> in this frame, or null when it did not render.</summary>
    public RenderList? ListFor(Camera camera)
    {
        foreach (var list in cameras)
            if (list.camera == camera) return list;
        return null;
    }

    internal void Clear()
    {
        _usedListCount = Math.Max(_usedListCount, _listCount);
        _listCount = 0;
        Array.Clear(_lights, 0, _lightCount);
        _lightCount = 0;
    }

    /// <summary>Empties the lists earlier frames used that no camera used in this one.</summary>
    internal void ReleaseUnusedLists()
    {
        for (var i = _listCount; i < _usedListCount; i++) _lists[i].Release();
        _usedListCount = _listCount;
    }

    internal RenderList NextList()
    {
        if (_listCount == _lists.Length)
        {
            Array.Resize(ref _lists, Math.Max(4, _listCount * 2));
            for (var i = _listCount; i < _lists.Length; i++) _lists[i] = new RenderList();
        }
        return _lists[_listCount++];
    }

    internal int AddLight(in LightData light)
    {
        if (_lightCount == _lights.Length) Array.Resize(ref _lights, _lightCount * 2);
        _lights[_lightCount] = light;
        return _lightCount++;
    }
}
