using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Core;

namespace Client.Callbacks;

/// <summary>Cameras of engine camera objects, made from the camera template and kept in step with the engine camera.</summary>
public static class CameraObjects
{
    public static SceneObject Create(cObject bindingObj, Vector3 position)
    {
        var node = Instantiate(bindingObj.name ?? "Camera", position);
        Apply(node.GetComponent<Camera>() ?? node.AddComponent<Camera>(), Component(bindingObj));
        node.tag = Tags.MainCamera;
        RenderObjectFactory.GameCamera.Add(node);
        return node;
    }

    /// <summary>Applies the engine camera to the camera of its node; other engine types are ignored.</summary>
    public static void Update(int objId, nint nativeptr)
    {
        if (!RenderBackend.Current.objects.TryGet(objId, out var node) || nativeptr == 0)
            return;
        var bindingObj = cObject.createInstance(nativeptr, false);
        if (bindingObj.type != eSandboxType.kType_cCamera)
            return;
        var camera = node.GetComponent<Camera>() ?? throw new InvalidOperationException($"Render object {objId} has no camera.");
        var component = Component(bindingObj);
        camera.enabled = component._actived;
        Apply(camera, component);
        PostProcessingManager.Instance?.OnCameraSwitch(camera);
    }

    private static void Apply(Camera camera, sCameraComponent component)
    {
        camera.fieldOfView = component._fieldOfView;
        camera.nearClipPlane = component._nearClip;
        camera.farClipPlane = component._farClip;
        camera.cullingMask = component.cullingMask;
        camera.clearFlags = component.isSkyBox ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
    }

    private static sCameraComponent Component(cObject bindingObj) => bindingObj._sCameraComponent
        ?? throw new InvalidOperationException($"Camera object '{bindingObj.name}' has no camera component.");

    /// <summary>The app's camera template; a plain camera node serves when the package has none.</summary>
    private static SceneObject Instantiate(string name, Vector3 position)
    {
        if (!BuiltinResources.Exists(RenderObjectFactory.CameraTemplatePath))
            BuiltinResources.Register(RenderObjectFactory.CameraTemplatePath, () => DefaultTemplate());
        var node = BuiltinResources.Load<SceneObject>(RenderObjectFactory.CameraTemplatePath)
            ?? throw new InvalidOperationException($"'{RenderObjectFactory.CameraTemplatePath}' is not an object template.");
        node.transform.position = position;
        node.name = name;
        return node;
    }

    private static SceneObject DefaultTemplate()
    {
        var node = new SceneObject("MainCamera");
        node.AddComponent<Camera>();
        return node;
    }
}

/// <summary>Point and spot lights of engine light objects.</summary>
public static class LightObjects
{
    public static SceneObject CreatePoint(cObject bindingObj)
    {
        var component = bindingObj._sPointLightComponent
            ?? throw new InvalidOperationException($"Point light '{bindingObj.name}' has no point light component.");
        var light = NewLight("PointLight", LightType.Point);
        light.color = component._color.convert();
        light.intensity = component._brightness;
        light.range = component._distance;
        light.enabled = component._enabled;
        return light.sceneObject;
    }

    public static SceneObject CreateSpot(cObject bindingObj)
    {
        var component = bindingObj._sSpotLightComponent
            ?? throw new InvalidOperationException($"Spot light '{bindingObj.name}' has no spot light component.");
        var light = NewLight("SpotLight", LightType.Spot);
        light.color = component._color.convert();
        light.intensity = component._brightness;
        light.range = component._distance;
        light.spotAngle = component._angle;
        light.enabled = component._enabled;
        return light.sceneObject;
    }

    /// <summary>The engine sends one layer; the mask holds that layer's bit alone.</summary>
    public static int CullingMaskOf(int layer) => 1 << (layer & 31);

    /// <summary>The light of a registered node; a node that is gone or has no light is an error naming the id.</summary>
    public static bool TryGet(int objId, out Light light)
    {
        light = null!;
        if (!RenderBackend.Current.objects.TryGet(objId, out var node))
            return false;
        if (!Objects.IsAlive(node))
            throw new InvalidOperationException($"The node of render object {objId} was destroyed.");
        light = node.GetComponent<Light>() ?? throw new InvalidOperationException($"Render object {objId} has no light.");
        return true;
    }

    /// <summary>Lights of engine objects light only directly: the renderer has no bounce light to switch off.</summary>
    private static Light NewLight(string name, LightType type)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.type = type;
        return light;
    }
}
