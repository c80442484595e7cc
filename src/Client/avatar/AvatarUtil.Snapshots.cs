using Engine;
namespace Client.Avatar;

/// <summary>
/// The head and body pictures of an avatar: the run's one camera that sees only the avatar-setting layer, drawing into
/// one 512² texture (<see cref="AvatarSnapshotRig"/>), so a caller reads each picture before taking the next.
/// </summary>
public static partial class AvatarUtil
{
    public const int SnapshotSize = 512;

    public static RenderTexture takeHeadSnapShot(AvatarVariationsNew? avatarVariations) =>
        TakeSnapshot(avatarVariations, near: 0.1f, far: 3f, static (avatar, camera) => avatar.renderHeadSnapshot(camera));

    public static RenderTexture takeBodySnapShot(AvatarVariationsNew? avatarVariations) =>
        TakeSnapshot(avatarVariations, near: 3f, far: 10f, static (avatar, camera) => avatar.renderBodySnapshot(camera));

    private static RenderTexture TakeSnapshot(AvatarVariationsNew? avatar, float near, float far, Action<AvatarVariationsNew, SceneObject> render)
    {
        var (camera, texture) = AvatarSession.Current.Snapshots.Get();
        camera.nearClipPlane = near;
        camera.farClipPlane = far;
        camera.enabled = true;
        if (avatar is not null)
            render(avatar, camera.sceneObject);
        camera.enabled = false;
        return texture;
    }
}
