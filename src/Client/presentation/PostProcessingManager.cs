using vantor.sandbox.binding;
using Client.Render;
using Client.Core;

namespace Client.Presentation;

/// <summary>
/// Maps the engine's post-processing objects onto the stacks of its cameras: a camera gets a layer and a
/// global volume with its first effect, each effect writes its values into one settings block of the
/// volume's profile, and the camera loses both with its last effect. A Gaussian blur has no block of its
/// own: it is the bloom block's <see cref="Bloom.completeBlur"/>.
/// </summary>
public sealed class PostProcessingManager : Behaviour
{
#pragma warning disable IDE1006 // the system's own name for the layer
    public const string POSTPROCESS_LAYERNAME = "PostProcessing";
#pragma warning restore IDE1006
    public const string VolumeObjectName = "PostProcessingVolume";

    private static readonly Dictionary<ePostProcessingType, PPRecord.PPType> s_typeTransfer = new()
    {
        [ePostProcessingType.kColorGrading] = PPRecord.PPType.ColorGrading,
        [ePostProcessingType.kVignette] = PPRecord.PPType.Vignette,
        [ePostProcessingType.kGaussionBlur] = PPRecord.PPType.GaussianBlur,
        [ePostProcessingType.kGrain] = PPRecord.PPType.Grain,
        [ePostProcessingType.kBloom] = PPRecord.PPType.Bloom,
    };

    private readonly Dictionary<Camera, PPRecord> _cameraRecords = [];
    // The volume of each camera with a layer, held directly: the camera's first child need not stay the volume.
    private readonly Dictionary<Camera, PostProcessVolume> _volumes = [];
    // sGuid compares all four words and hashes them by exclusive-or.
    private readonly Dictionary<sGuid, Camera> _attached = [];

    /// <summary>The resources every layer made here is initialised with.</summary>
    public PostProcessResources? Resource { get; set; }

    public static PostProcessingManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        Resource ??= PostProcessResources.standard;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The record of effects on a camera that has a layer made here, or null.</summary>
    public PPRecord? RecordOf(Camera camera) => _cameraRecords.GetValueOrDefault(camera);

    public void CreatePostProcessing(cObject? sandboxPostProcess, Camera? camera)
    {
        if (camera is null || sandboxPostProcess is null || _attached.ContainsKey(sandboxPostProcess.guid))
            return;
        if (sandboxPostProcess._sPostProcessingComponent is not { } component)
            return;
        // An unmapped type fails before anything is made, so no camera is left with an empty stack.
        var type = component._processingtype;
        var bit = PPTypeTransfer(type);
        if (!IsCreateCameraPostProcess(camera))
            CreateCameraPostProcess(camera);
        var volume = GetCameraPostProcessVolume(camera)!;
        _cameraRecords[camera].CreateRecord(bit);
        Update(type, volume, sandboxPostProcess);
        _attached[sandboxPostProcess.guid] = camera;
    }

    public void UpdatePostProcessing(cObject? postprocessing)
    {
        if (!TryAttached(postprocessing, out var camera, out var volume) || postprocessing!._sPostProcessingComponent is not { } component)
            return;
        Update(component._processingtype, volume, postprocessing);
    }

    public void DeletePostProcessing(cObject? bindingObj)
    {
        if (!TryAttached(bindingObj, out var camera, out var volume))
            return;
        var record = _cameraRecords[camera];
        if (bindingObj!._sPostProcessingComponent is { } component)
        {
            var type = component._processingtype;
            RemoveBlock(type, volume.profile, record);
            if (s_typeTransfer.TryGetValue(type, out var bit))
                record.DeleteRecord(bit);
        }
        _attached.Remove(bindingObj.guid);
        if (record.IsEmpty())
            DeleteCameraPostProcess(camera);
    }

    /// <summary>A camera's stack follows the camera: on while it is enabled, off while not.</summary>
    public void OnCameraSwitch(Camera camera)
    {
        if (!IsCreateCameraPostProcess(camera))
            return;
        if (camera.enabled)
            OpenCameraPostProcess(camera);
        else
            CloseCameraPostProcess(camera);
    }

    public void CreateCameraPostProcess(Camera camera)
    {
        var layer = camera.sceneObject.AddComponent<PostProcessLayer>();
        layer.Init(Resource);
        layer.volumeTrigger = camera.transform;
        layer.volumeLayer = Layers.GetMask(POSTPROCESS_LAYERNAME);
        layer.antialiasingMode = PostAntialiasing.FastApproximate;
        layer.fxaaFastMode = true;
        layer.fxaaKeepAlpha = true;

        var holder = new SceneObject(VolumeObjectName) { layer = Layers.NameToLayer(POSTPROCESS_LAYERNAME) };
        var volume = holder.AddComponent<PostProcessVolume>();
        volume.isGlobal = true;
        holder.transform.SetParent(camera.transform, worldPositionStays: true);
        _volumes[camera] = volume;

        if (camera.enabled)
            OpenCameraPostProcess(camera);
        else
            CloseCameraPostProcess(camera);
        _cameraRecords[camera] = new PPRecord();
    }

    public void DeleteCameraPostProcess(Camera camera)
    {
        if (camera.GetComponent<PostProcessLayer>() is not { } layer)
            return;
        // At once, so an effect arriving later in the same frame builds a fresh stack.
        Objects.DestroyImmediate(layer);
        if (_volumes.Remove(camera, out var volume) && Objects.IsAlive(volume))
            Objects.DestroyImmediate(volume.sceneObject);
        _cameraRecords.Remove(camera);
    }

    public void OpenCameraPostProcess(Camera camera)
    {
        if (camera.GetComponent<PostProcessLayer>() is not { enabled: false } layer)
            return;
        layer.enabled = true;
        GetCameraPostProcessVolume(camera)?.sceneObject.SetActive(true);
    }

    public void CloseCameraPostProcess(Camera camera)
    {
        if (camera.GetComponent<PostProcessLayer>() is not { enabled: true } layer)
            return;
        layer.enabled = false;
        GetCameraPostProcessVolume(camera)?.sceneObject.SetActive(false);
    }

    public bool IsCreateCameraPostProcess(Camera camera) => camera.GetComponent<PostProcessLayer>() is not null;

    public bool IsEnableCameraPostProcess(Camera camera) => camera.GetComponent<PostProcessLayer>() is { enabled: true };

    /// <summary>The camera's volume while it lives, or null.</summary>
    public PostProcessVolume? GetCameraPostProcessVolume(Camera camera) =>
        _volumes.TryGetValue(camera, out var volume) && Objects.IsAlive(volume) ? volume : null;

    public static PPRecord.PPType PPTypeTransfer(ePostProcessingType type) =>
        s_typeTransfer.TryGetValue(type, out var bit) ? bit : throw new InvalidOperationException("No PPType Register!");

    public static void UpdateColorGrading(PostProcessVolume volume, cObject bindingObj)
    {
        if (bindingObj._sColorGradingComponent is not { } grading)
            return;
        var block = BlockOf<ColorGrading>(volume, static b => b.gradingMode.Override(GradingMode.LowDefinitionRange), grading.IsActive);
        block.closeMixColor.Override(grading._gradingMethod == eGradingMethod.kLUT);
        block.mixerRed.Override(grading._mixerred.convert());
        block.mixerGreen.Override(grading._mixergreen.convert());
        block.mixerBlue.Override(grading._mixerblue.convert());
        block.lutContribution.Override(grading._lutcontribution);
        block.saturation.Override(grading._saturation);
        block.contrast.Override(grading._contrast);
        block.lift.Override(grading._lift.convert());
        block.gamma.Override(grading._gamma.convert());
        block.gain.Override(grading._gain.convert());
        if (RenderBackend.Current.textures.Find(grading._LutTexture) is { } lut)
            block.lookupTexture.Override(lut);
    }

    public static void UpdateVignette(PostProcessVolume volume, cObject bindingObj)
    {
        if (bindingObj._sVignetteComponent is not { } vignette)
            return;
        var block = BlockOf<Vignette>(volume, static b => b.mode.Override(VignetteMode.Classic), vignette.IsActive);
        block.color.Override(vignette._color.convert());
        block.intensity.Override(vignette._intensity);
    }

    /// <summary>A blur lives in the bloom block; a block without bloom of its own gets intensity 1 so it is drawn at all.</summary>
    public static void UpdateGaussionBlur(PostProcessVolume volume, cObject bindingObj)
    {
        if (bindingObj._sGaussionBlurComponent is not { } blur)
            return;
        var block = BlockOf<Bloom>(volume, static b => b.fastMode.Override(true), blur.IsActive);
        if (!block.intensity.overrideState || block.intensity.value <= 0f)
            block.intensity.Override(1f);
        block.completeBlur.Override(blur._intensity);
    }

    public static void UpdateAO(PostProcessVolume volume, cObject bindingObj)
    {
        if (bindingObj._sAmbientOcclusionComponent is not { } occlusion)
            return;
        var block = BlockOf<AmbientOcclusion>(volume, static b => b.mode.Override(AmbientOcclusionMode.ScalableAmbientObscurance), occlusion.IsActive);
        block.intensity.Override(occlusion._intensity);
        block.radius.Override(occlusion._radius);
    }

    public static void UpdateGrain(PostProcessVolume volume, cObject bindingObj)
    {
        if (bindingObj._sGrainComponent is not { } grain)
            return;
        var block = BlockOf<Grain>(volume, static _ => { }, grain.IsActive);
        block.luminanceContribution.Override(grain._lumcontribution);
        block.intensity.Override(grain._intensity);
        block.size.Override(grain._size);
    }

    public static void UpdateBloom(PostProcessVolume volume, cObject bindingObj)
    {
        if (bindingObj._sBloomComponent is not { } bloom)
            return;
        var block = BlockOf<Bloom>(volume, static b => b.fastMode.Override(true), bloom.IsActive);
        block.intensity.Override(bloom._intensity);
        block.threshold.Override(bloom._threshold);
        block.diffusion.Override(bloom._size);
    }

    private static void Update(ePostProcessingType type, PostProcessVolume volume, cObject bindingObj)
    {
        switch (type)
        {
            case ePostProcessingType.kColorGrading: UpdateColorGrading(volume, bindingObj); break;
            case ePostProcessingType.kVignette: UpdateVignette(volume, bindingObj); break;
            case ePostProcessingType.kGaussionBlur: UpdateGaussionBlur(volume, bindingObj); break;
            case ePostProcessingType.kGrain: UpdateGrain(volume, bindingObj); break;
            case ePostProcessingType.kBloom: UpdateBloom(volume, bindingObj); break;
        }
    }

    /// <summary>
    /// The bloom block is shared: a blur that goes while the bloom stays leaves the block with no blur, and
    /// a bloom that goes while a blur stays leaves it with no glow of its own (intensity back to the blur's 1).
    /// </summary>
    private static void RemoveBlock(ePostProcessingType type, PostProcessProfile profile, PPRecord record)
    {
        switch (type)
        {
            case ePostProcessingType.kColorGrading: profile.RemoveSettings<ColorGrading>(); break;
            case ePostProcessingType.kVignette: profile.RemoveSettings<Vignette>(); break;
            case ePostProcessingType.kGrain: profile.RemoveSettings<Grain>(); break;
            case ePostProcessingType.kAO: profile.RemoveSettings<AmbientOcclusion>(); break;
            case ePostProcessingType.kGaussionBlur when record.HasRecord(PPRecord.PPType.Bloom) && profile.TryGetSettings<Bloom>(out var bloom):
                bloom.completeBlur.Override(0f);
                bloom.completeBlur.overrideState = false;
                break;
            case ePostProcessingType.kGaussionBlur:
                profile.RemoveSettings<Bloom>();
                break;
            case ePostProcessingType.kBloom when record.HasRecord(PPRecord.PPType.GaussianBlur) && profile.TryGetSettings<Bloom>(out var shared):
                shared.intensity.Override(1f);
                shared.threshold.ResetToDefault();
                shared.diffusion.ResetToDefault();
                break;
            case ePostProcessingType.kBloom:
                profile.RemoveSettings<Bloom>();
                break;
        }
    }

    /// <summary>The profile's block of <typeparamref name="T"/> (added enabled and in its mode when missing), switched to the engine's active flag.</summary>
    private static T BlockOf<T>(PostProcessVolume volume, Action<T> setMode, bool isActive) where T : PostProcessEffectSettings, new()
    {
        if (!volume.profile.TryGetSettings<T>(out var block))
        {
            block = volume.profile.AddSettings<T>();
            block.enabled.Override(true);
            setMode(block);
        }
        block.enabled.Override(isActive);
        return block;
    }

    private bool TryAttached(cObject? bindingObj, out Camera camera, out PostProcessVolume volume)
    {
        volume = null!;
        camera = null!;
        if (bindingObj is null || !_attached.TryGetValue(bindingObj.guid, out camera!))
            return false;
        volume = GetCameraPostProcessVolume(camera)!;
        return volume is not null;
    }

    /// <summary>Which effects a camera carries, one bit per <see cref="PPType"/>.</summary>
    public sealed class PPRecord
    {
        public enum PPType { GaussianBlur = 0, Bloom = 1, ColorGrading = 2, Vignette = 3, Grain = 4 }

        public int m_record { get; private set; }

        public void CreateRecord(PPType type) => m_record |= 1 << (int)type;
        public bool HasRecord(PPType type) => (m_record & (1 << (int)type)) != 0;
        public void DeleteRecord(PPType type) => m_record &= ~(1 << (int)type);
        public bool IsEmpty() => m_record == 0;
    }
}
