using vantor.sandbox.binding;
using Engine;

namespace Client.Presentation;

/// <summary>
/// Post-processing effects of engine objects on cameras. The renderer has no post-processing passes yet,
/// so the manager keeps which effect kinds each camera carries and switches them with the camera.
/// </summary>
public sealed class PostProcessingManager : Behaviour
{
    private readonly Dictionary<sGuid, Camera> _cameras = [];
    private readonly Dictionary<Camera, HashSet<ePostProcessingType>> _kinds = [];
    private readonly Dictionary<Camera, bool> _layerOn = [];

    public static PostProcessingManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public IReadOnlyCollection<ePostProcessingType> KindsOf(Camera camera) =>
        _kinds.TryGetValue(camera, out var kinds) ? kinds : [];

    public bool IsLayerOn(Camera camera) => _layerOn.GetValueOrDefault(camera);

    public void CreatePostProcessing(cObject? sandboxPostProcess, Camera? camera)
    {
        if (camera is null || sandboxPostProcess is null || _cameras.ContainsKey(sandboxPostProcess.guid))
            return;
        if (sandboxPostProcess._sPostProcessingComponent is not { } component)
            return;
        if (!_kinds.TryGetValue(camera, out var kinds))
        {
            _kinds[camera] = kinds = [];
            _layerOn[camera] = camera.enabled;
        }
        kinds.Add(component._processingtype);
        _cameras[sandboxPostProcess.guid] = camera;
    }

    public void DeletePostProcessing(cObject? bindingObj)
    {
        if (bindingObj is null || !_cameras.Remove(bindingObj.guid, out var camera))
            return;
        if (bindingObj._sPostProcessingComponent is { } component && _kinds.TryGetValue(camera, out var kinds))
        {
            kinds.Remove(component._processingtype);
            if (kinds.Count > 0)
                return;
        }
        _kinds.Remove(camera);
        _layerOn.Remove(camera);
    }

    /// <summary>Re-applies the settings of a known object; the recorded kinds do not change.</summary>
    public void UpdatePostProcessing(cObject? postprocessing)
    {
    }

    /// <summary>A camera's post-processing follows the camera: on when it is enabled, off when not.</summary>
    public void OnCameraSwitch(Camera camera)
    {
        if (!_layerOn.TryGetValue(camera, out var on) || on == camera.enabled)
            return;
        _layerOn[camera] = camera.enabled;
        if (camera.transform.childCount > 0)
            camera.transform.GetChild(0).sceneObject.SetActive(camera.enabled);
    }
}
