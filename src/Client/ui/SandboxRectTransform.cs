using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;

namespace Client.UI;

/// <summary>
/// What the engine wants for one UI object's rectangle: its kind, its shown and raycast flags, the canvas it
/// lives on, and a mirror of its layout whose dirty values <see cref="UpdateData"/> applies in reference units.
/// </summary>
public sealed class SandboxRectTransform : Behaviour
{
    public enum eUiObjectType
    {
        kType_None = 0,
        kType_SurfaceUiObject = 1,
        kType_ScreenUiObject = 2,
        kType_UiPanelObject = 3,
        kType_UiFigureObject = 4,
        kType_UiButtonObject = 5,
        kType_UiImageObject = 6,
        kType_UiTextObject = 7,
        kType_UiJoyStickObject = 8,
    }

    private Vector3 _anchoredPosition;
    private Vector2 _anchorsMax;
    private Vector2 _anchorsMin;
    private Vector2 _pivot;
    private Vector3 _rotation;
    private Vector3 _scale;
    private Vector3 _sizeDelta;
    private Vector3 _localEulerAngles;
    private bool _raycastTarget;

    public bool positionUpdated { get; private set; }
    public bool anchorsMaxUpdated { get; private set; }
    public bool anchorsMinUpdated { get; private set; }
    public bool pivotUpdated { get; private set; }
    public bool rotationUpdated { get; private set; }
    public bool scaleUpdated { get; private set; }
    public bool sizeDeltaUpdated { get; private set; }
    public bool localEulerAnglesUpdated { get; private set; }

    /// <summary>The engine's showable flag for the object.</summary>
    public bool objectActive { get; set; } = true;

    /// <summary>An image widget still has to take <see cref="objectActive"/>.</summary>
    public bool createUpdate { get; private set; }

    public bool isFirstSetting { get; private set; } = true;

    /// <summary>Width over height, kept by the editor's aspect-locked resize.</summary>
    public float aspectRatio { get; set; } = 1f;

    /// <summary>The nearest canvas above the object, set by the factory.</summary>
    public Canvas? parentCanvas { get; set; }

    public eUiObjectType UiObjectType { get; private set; }

    public bool Raycast
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
                _raycastTarget = value;
        }
    }

    public Vector3 AnchoredPosition { get => _anchoredPosition; set => positionUpdated |= Store(ref _anchoredPosition, value); }
    public Vector2 AnchorsMax { get => _anchorsMax; set => anchorsMaxUpdated |= Store(ref _anchorsMax, value); }
    public Vector2 AnchorsMin { get => _anchorsMin; set => anchorsMinUpdated |= Store(ref _anchorsMin, value); }
    public Vector2 Pivot { get => _pivot; set => pivotUpdated |= Store(ref _pivot, value); }
    public Vector3 Rotation { get => _rotation; set => rotationUpdated |= Store(ref _rotation, value); }
    public Vector3 Scale { get => _scale; set => scaleUpdated |= Store(ref _scale, value); }
    public Vector3 SizeDelta { get => _sizeDelta; set => sizeDeltaUpdated |= Store(ref _sizeDelta, value); }
    public Vector3 LocalEulerAngles { get => _localEulerAngles; set => localEulerAnglesUpdated |= Store(ref _localEulerAngles, value); }

    public void setObjectType(eSandboxType type) => UiObjectType = TypeOf(type);

    public static eUiObjectType TypeOf(eSandboxType type) => type switch
    {
        eSandboxType.kType_cUiButtonObject => eUiObjectType.kType_UiButtonObject,
        eSandboxType.kType_cUiFigureObject => eUiObjectType.kType_UiFigureObject,
        eSandboxType.kType_cUiImageObject => eUiObjectType.kType_UiImageObject,
        eSandboxType.kType_cUiJoystickObject => eUiObjectType.kType_UiJoyStickObject,
        eSandboxType.kType_cUiPanelObject => eUiObjectType.kType_UiPanelObject,
        eSandboxType.kType_cUiScreenUiObject => eUiObjectType.kType_ScreenUiObject,
        eSandboxType.kType_cUiSurfaceUiObject => eUiObjectType.kType_SurfaceUiObject,
        eSandboxType.kType_cUiTextObject => eUiObjectType.kType_UiTextObject,
        _ => eUiObjectType.kType_None,
    };

    /// <summary>Adds the mirror with the engine type's kind when the object has none yet.</summary>
    public static SandboxRectTransform Ensure(SceneObject obj, eSandboxType type)
    {
        if (obj.GetComponent<SandboxRectTransform>() is { } existing)
            return existing;
        var mirror = obj.AddComponent<SandboxRectTransform>();
        mirror.setObjectType(type);
        return mirror;
    }

    /// <summary>Applies the mirror to the rectangle: everything the first time, afterwards only what changed.</summary>
    public void UpdateData()
    {
        if (GetComponent<RectTransform>() is not { } rect)
            return;
        var scale = UiFactory.Instance?.getScreenScale() ?? 0f;
        if (isFirstSetting)
        {
            rect.anchorMax = _anchorsMax;
            rect.anchorMin = _anchorsMin;
            rect.pivot = _pivot;
            rect.anchoredPosition3D = _anchoredPosition * scale;
            rect.sizeDelta = new Vector2(_sizeDelta.X, _sizeDelta.Y) * scale;
            transform.localEulerAngles = _localEulerAngles;
            isFirstSetting = false;
            return;
        }
        if (anchorsMaxUpdated) rect.anchorMax = _anchorsMax;
        if (anchorsMinUpdated) rect.anchorMin = _anchorsMin;
        if (pivotUpdated) rect.pivot = _pivot;
        if (positionUpdated) rect.anchoredPosition3D = _anchoredPosition * scale;
        if (sizeDeltaUpdated) rect.sizeDelta = new Vector2(_sizeDelta.X, _sizeDelta.Y) * scale;
        if (localEulerAnglesUpdated) transform.localEulerAngles = _localEulerAngles;
        ResetUpdateState();
    }

    public void ResetUpdateState() =>
        positionUpdated = anchorsMaxUpdated = anchorsMinUpdated = pivotUpdated =
            rotationUpdated = scaleUpdated = sizeDeltaUpdated = localEulerAnglesUpdated = false;

    /// <summary>Writes the rectangle's size and anchored position back to the engine's widget.</summary>
    public void UpdateBindObject(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (GetComponent<SandboxObjectManager>()?.getBindingObject()?._sUiWidgetComponent is not { } widget)
            return;
        var size = rect.rect.size;
        widget.binding_setAddedSize(size.X, size.Y);
        var at = rect.anchoredPosition;
        widget.binding_setOffset(at.X, at.Y, 0f);
    }

    protected override void Start() => createUpdate = UiObjectType == eUiObjectType.kType_UiImageObject;

    /// <summary>Image widgets take their shown state late, once the object's own flag disagrees with the engine's.</summary>
    protected override void Update()
    {
        if (!createUpdate || sceneObject.activeSelf == objectActive)
            return;
        sceneObject.SetActive(objectActive);
        createUpdate = false;
    }

    private static bool Store<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return false;
        field = value;
        return true;
    }
}
