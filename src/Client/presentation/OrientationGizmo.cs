using Client.Core;
using System.Numerics;

namespace Client.Presentation;

/// <summary>
/// The view cube of the world camera: a cube drawn by its own camera into a corner, turned against the main
/// camera so it shows the world's axes as the main camera sees them. While the pointer is over its area the
/// cube and four neighbour-view buttons show; a click on a face or a button asks the sandbox host to turn
/// the main camera to an axis view. The component never turns a camera itself. Its parts are set in the scene.
/// </summary>
public sealed partial class OrientationGizmo : Behaviour
{
    private static readonly int s_hovered = Shader.PropertyToID("_Hovered");
    private static readonly int s_hoverNormal = Shader.PropertyToID("_HoverNormal");

    public Camera? axisCamera;
    public Transform? gizmoRootTransform;
    public SceneObject? cube;
    public Renderer? cubeRenderer;
    public ViewCubeCollider? cubeCollider;
    public RectTransform? buttonCanvas;
    public Button[] buttons = new Button[4];
    public Text[] buttonTexts = new Text[4];
    public RectTransform? renderTextureRectTransform;

    public View currentOrientation { get; private set; }

    protected override void Update()
    {
        if (Camera.main is not { } main)
            return;
        if (axisCamera is not null)
        {
            var target = axisCamera.targetTexture;
            var (width, height) = target is null ? (Math.Max(1, Screen.width), Math.Max(1, Screen.height)) : (target.width, target.height);
            axisCamera.rect = new Rect(0, 0, (float)ViewportWidth / width, (float)ViewportHeight / height);
        }
        if (gizmoRootTransform is not null)
            gizmoRootTransform.rotation = Quaternion.Inverse(main.transform.rotation);
    }

    protected override void LateUpdate()
    {
        if (Camera.main is not { } main || buttonCanvas is null)
            return;
        var pointer = Input.mousePosition;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(buttonCanvas, pointer, null, out var local) || !buttonCanvas.rect.Contains(local))
        {
            ShowButtons(false);
            ShowCube(false);
            return;
        }
        UpdateCurrentOrientation(main.transform.rotation);
        if (currentOrientation != View.Other)
        {
            UpdateButtons();
            ShowButtons(true);
        }
        else
        {
            ShowButtons(false);
        }
        ShowCube(true);
        HoverCube(pointer);
    }

    /// <summary>Forwards the rotation to the sandbox host, which sends it to the engine at its next update; dropped without a host.</summary>
    public static void RequestNewOrientation(Quaternion orientation) =>
        SandboxHost.Current?.SetTargetCameraRotation(orientation.X, orientation.Y, orientation.Z, orientation.W);

    /// <summary>The last view in the map within 0.1 of the rotation, or <see cref="View.Other"/>.</summary>
    public void UpdateCurrentOrientation(Quaternion orientation)
    {
        currentOrientation = View.Other;
        foreach (var (view, data) in orientationMap)
        {
            if (AlmostEqual(data.Orientation, orientation, 0.1f))
                currentOrientation = view;
        }
    }

    /// <summary>Captions and click requests of the four buttons for the current view; each button keeps only the newest listener.</summary>
    public void UpdateButtons()
    {
        var entry = orientationMap.Find(e => e.View == currentOrientation);
        if (entry.Data.ButtonCaptions is null)
            return;
        for (var k = 0; k < 4; k++)
        {
            if (buttonTexts[k] is { } caption)
                caption.text = entry.Data.ButtonCaptions[k];
            if (buttons[k] is not { } button)
                continue;
            var request = entry.Data.ButtonOrientations[k];
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => RequestNewOrientation(request));
        }
    }

    public void ShowButtons(bool isShow) => buttonCanvas?.sceneObject.SetActive(isShow);

    public void ShowCube(bool visible) => cube?.SetActive(visible);

    /// <summary>Lights the face under the pointer and, on a release of the primary button over a face, asks for its view.</summary>
    private void HoverCube(Vector2 pointer)
    {
        if (axisCamera is null || cubeCollider is null || renderTextureRectTransform is null)
            return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(renderTextureRectTransform, pointer, null, out var local);
        var hit = cubeCollider.Raycast(axisCamera.ScreenPointToRay(new Vector3(local, 0)), out var worldNormal);
        var material = cubeRenderer?.material;
        material?.SetInt(s_hovered, hit ? 1 : 0);
        if (!hit)
            return;
        var normal = cubeCollider.transform.InverseTransformDirection(worldNormal);
        material?.SetVector(s_hoverNormal, new Vector4(normal, 0));
        if (Input.GetMouseButtonUp(0) && FaceRequest(normal) is { } request)
            RequestNewOrientation(request);
    }
}

/// <summary>The view cube's pick shape: a unit cube about the object's origin, scaled and turned with it.</summary>
public sealed class ViewCubeCollider : Component
{
    /// <summary>True when the ray meets the cube; <paramref name="worldNormal"/> is the normal of the face it enters.</summary>
    public bool Raycast(Ray ray, out Vector3 worldNormal)
    {
        worldNormal = default;
        var origin = transform.InverseTransformPoint(ray.origin);
        var direction = transform.InverseTransformPoint(ray.origin + ray.direction) - origin;
        var (near, far, axis) = (float.NegativeInfinity, float.PositiveInfinity, -1);
        for (var i = 0; i < 3; i++)
        {
            var (o, d) = (origin[i], direction[i]);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > 0.5f) return false;
                continue;
            }
            var (t0, t1) = ((-0.5f - o) / d, (0.5f - o) / d);
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > near) (near, axis) = (t0, i);
            far = MathF.Min(far, t1);
        }
        if (axis < 0 || near > far || far < 0)
            return false;
        var local = Vector3.Zero;
        local[axis] = direction[axis] > 0 ? -1 : 1;
        worldNormal = Vector3.Normalize(transform.TransformDirection(local));
        return true;
    }
}
