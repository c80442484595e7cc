using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The preview stage: a camera that sees only the editor's layer and draws into the picture the window shows, and a
/// light for the avatar. It stands far below the world, so nothing of the world is in its view.
/// </summary>
public static class AvatarPreviewStage
{
    public const int PictureEdge = 1024;
    public static readonly Vector3 StagePosition = new(0, -1000, 0);
    public static readonly Vector3 CameraPosition = new(0, 0.95f, -3.4f);
    public const float CameraFieldOfView = 34;

    /// <summary>The stage template (inactive) drawing into <paramref name="picture"/>.</summary>
    public static SceneObject Build(RenderTexture picture)
    {
        var stage = new SceneObject("AvatarRenderStage");
        stage.SetActive(false);
        stage.transform.position = StagePosition;
        var cameraObject = new SceneObject("StageCamera");
        cameraObject.transform.SetParent(stage.transform, false);
        cameraObject.transform.localPosition = CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.cullingMask = 1 << AvatarUtil.s_avatarSettingObjLayer;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 0);
        camera.fieldOfView = CameraFieldOfView;
        camera.targetTexture = picture;
        var lightObject = new SceneObject("StageLight");
        lightObject.transform.SetParent(stage.transform, false);
        lightObject.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.6f, 0);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Directional;
        return stage;
    }

    public static RenderTexture Picture() => BuiltinResources.ShareForRun(new RenderTexture(PictureEdge, PictureEdge) { name = "AvatarPreview" });
}
