using Engine.Rendering;
using Engine.Scenes;

namespace Engine.PostProcessing;

public enum PostAntialiasing { None, FastApproximate }

/// <summary>
/// The post-processing stack of one camera: resolves the volumes on <see cref="volumeLayer"/> into the
/// settings the back end draws each frame. Sits on the camera's scene object; while it is enabled the
/// back end draws the camera into an intermediate target and runs the effects over it.
/// </summary>
public sealed class PostProcessLayer : Behaviour, IPostProcessLayer
{
    private readonly PostProcessState _state = new();
    private Camera? _camera;

    public PostProcessResources? resources { get; private set; }

    /// <summary>Where the camera stands among the volumes; global volumes apply wherever it is.</summary>
    public Transform? volumeTrigger { get; set; }

    /// <summary>The layers, one bit each, whose volumes this camera takes.</summary>
    public int volumeLayer { get; set; }

    public PostAntialiasing antialiasingMode { get; set; }

    /// <summary>Fewer edge samples, for slow devices.</summary>
    public bool fxaaFastMode { get; set; }

    /// <summary>Keeps the image's alpha through the antialiasing pass.</summary>
    public bool fxaaKeepAlpha { get; set; }

    /// <summary>The settings resolved by the last <see cref="Resolve"/>.</summary>
    public PostProcessState state => _state;

    /// <summary>The frame context the back end reuses for this camera's custom effects.</summary>
    public PostProcessRenderContext context { get; } = new();

    public void Init(PostProcessResources? stackResources) => resources = stackResources;

    /// <summary>Blends every enabled global volume on the layer mask, lowest priority first, into <see cref="state"/>.</summary>
    public PostProcessState Resolve()
    {
        _state.Resolve(volumeLayer, PostProcessVolume.enabledVolumes);
        return _state;
    }

    void IPostProcessLayer.Resolve() => Resolve();

    protected internal override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (_camera is not null) _camera.postProcessLayer = this;
    }

    protected internal override void OnDisable()
    {
        if (_camera is not null && _camera.postProcessLayer == this) _camera.postProcessLayer = null;
        _state.ReleaseRenderers();
    }
}
