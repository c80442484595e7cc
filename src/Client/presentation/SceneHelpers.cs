using System.Numerics;

namespace Client.Presentation;

/// <summary>The scene's holder of the default material that mesh objects fall back to.</summary>
public sealed class ResourceManager : Behaviour
{
    private static readonly SceneComponentLookup<ResourceManager> s_lookup = new();

    /// <summary>Set in the scene; the built-in default material when the scene sets none.</summary>
    public Material? m_defaultMaterial;

    /// <summary>The scene's resource holder, or null when the scene has none.</summary>
    public static ResourceManager? instance => s_lookup.Find();

    protected override void Awake() => m_defaultMaterial ??= BuiltinResources.Load<Material>(BuiltinResources.DefaultMaterial);
}

/// <summary>A scene singleton with no behaviour of its own.</summary>
public sealed class RenderManager : Behaviour
{
    private static readonly SceneComponentLookup<RenderManager> s_lookup = new();

    public static RenderManager? instance => s_lookup.Find();
}

/// <summary>
/// Tells screens of clicks and other pointer events on the object it sits on. Each callback gets that
/// object; a callback left null is skipped. Its own events only: nothing else is consulted.
/// </summary>
public sealed class EventTriggerListener : Behaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, ISelectHandler, IUpdateSelectedHandler
{
    public delegate void VoidDelegate(SceneObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;

    /// <summary>The object's listener, added when it has none.</summary>
    public static EventTriggerListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(sceneObject);
    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(sceneObject);
    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(sceneObject);
    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(sceneObject);
    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(sceneObject);
    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(sceneObject);
    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(sceneObject);
}

/// <summary>Look around with the secondary pointer button held, and move with the movement axes meanwhile.</summary>
public sealed class CameraScript : Behaviour
{
    public float mouseSensitivity = 15;
    public float lookUpLimit = 60;
    public float lookDownLimit = -60;
    public float yRotation;
    public float Speed = 1;

    protected override void Start() => yRotation = -transform.localEulerAngles.X;

    protected override void Update()
    {
        if (!Input.GetMouseButton(1))
            return;
        var yaw = transform.localEulerAngles.Y + Input.GetAxis("Mouse X") * mouseSensitivity;
        yRotation = Math.Clamp(yRotation + Input.GetAxis("Mouse Y") * mouseSensitivity, lookDownLimit, lookUpLimit);
        transform.localEulerAngles = new Vector3(-yRotation, yaw, 0);
        transform.Translate(new Vector3(Input.GetAxis("Horizontal") * Speed, 0, Input.GetAxis("Vertical") * Speed), Space.Self);
    }
}

/// <summary>Pans the camera with the middle pointer button: pointer pixels count as world units scaled by <see cref="moveSpeed"/>.</summary>
public sealed class SceneCameraControl : Behaviour
{
    public Camera? cam;
    public float moveSpeed = 0.2f;
    public Vector3 prevWorldPos;
    public Vector3 curWorldPos;
    public Vector3 worldPosDelta;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        var pointer = new Vector3(Input.mousePosition, 0);
        if (Input.GetMouseButtonDown(2))
        {
            prevWorldPos = pointer;
            return;
        }
        if (!Input.GetMouseButton(2) || cam is null)
            return;
        curWorldPos = pointer;
        worldPosDelta = curWorldPos - prevWorldPos;
        cam.transform.position += moveSpeed * worldPosDelta;
        prevWorldPos = curWorldPos;
    }
}
