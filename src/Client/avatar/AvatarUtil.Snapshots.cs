using Engine;
namespace Client.Avatar;

/// <summary>
/// The head and body pictures of an avatar: one camera that sees only the avatar-setting layer, drawing into one
/// 512² texture, so a caller reads each picture before taking the next.
/// </summary>
public static partial class AvatarUtil
{
    public const int SnapshotSize = 512;

    private static readonly Color s_snapshotBackground = new(0.247f, 0.4f, 0.49f, 1f);

    private static Camera? s_snapShotCamera;
    private static RenderTexture? s_snapShotTex;

    public static RenderTexture takeHeadSnapShot(AvatarVariationsNew? avatarVariations) =>
        TakeSnapshot(avatarVariations, near: 0.1f, far: 3f, static (avatar, camera) => avatar.renderHeadSnapshot(camera));

    public static RenderTexture takeBodySnapShot(AvatarVariationsNew? avatarVariations) =>
        TakeSnapshot(avatarVariations, near: 3f, far: 10f, static (avatar, camera) => avatar.renderBodySnapshot(camera));

    private static RenderTexture TakeSnapshot(AvatarVariationsNew? avatar, float near, float far, Action<AvatarVariationsNew, SceneObject> render)
    {
        var (camera, texture) = SnapshotRig();
        camera.nearClipPlane = near;
        camera.farClipPlane = far;
        camera.enabled = true;
        if (avatar is not null)
            render(avatar, camera.sceneObject);
        camera.enabled = false;
        return texture;
    }

    /// <summary>The picture's texture is freed and the camera forgotten, for a fresh run in the same process.</summary>
    private static void ForgetSnapshotRig()
    {
        s_snapShotTex?.Release();
        s_snapShotTex = null;
        s_snapShotCamera = null;
    }

    /// <summary>The camera and its texture, made again when missing (the camera goes with the last avatar it pictured).</summary>
    private static (Camera camera, RenderTexture texture) SnapshotRig()
    {
        s_snapShotTex ??= new RenderTexture(SnapshotSize, SnapshotSize, 24, RenderTextureFormat.ARGB32);
        if (s_snapShotCamera is null || !Objects.IsAlive(s_snapShotCamera))
        {
            var holder = new SceneObject("Avatar Snapshot Camera");
            s_snapShotCamera = holder.AddComponent<Camera>();
            s_snapShotCamera.cullingMask = 1 << s_avatarSettingObjLayer;
            s_snapShotCamera.orthographic = true;
            s_snapShotCamera.targetTexture = s_snapShotTex;
            s_snapShotCamera.clearFlags = CameraClearFlags.SolidColor;
            s_snapShotCamera.backgroundColor = s_snapshotBackground;
            s_snapShotCamera.enabled = false;
        }
        return (s_snapShotCamera, s_snapShotTex);
    }
}
