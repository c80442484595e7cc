using Engine;

namespace Client.Avatar;

/// <summary>
/// The camera that takes the avatar pictures and the one texture it draws into, made on first use: the camera sees
/// only the avatar-setting layer, orthographic, clearing to the pictures' background.
/// </summary>
internal sealed class AvatarSnapshotRig
{
    private static readonly Color s_background = new(0.247f, 0.4f, 0.49f, 1f);

    private Camera? _camera;
    private RenderTexture? _texture;

    /// <summary>The camera and its texture, made again when missing (the camera goes with the last avatar it pictured).</summary>
    public (Camera camera, RenderTexture texture) Get()
    {
        _texture ??= new RenderTexture(AvatarUtil.SnapshotSize, AvatarUtil.SnapshotSize, 24, RenderTextureFormat.ARGB32);
        if (_camera is null || !Objects.IsAlive(_camera))
        {
            var holder = new SceneObject("Avatar Snapshot Camera");
            _camera = holder.AddComponent<Camera>();
            _camera.cullingMask = 1 << AvatarUtil.s_avatarSettingObjLayer;
            _camera.orthographic = true;
            _camera.targetTexture = _texture;
            _camera.clearFlags = CameraClearFlags.SolidColor;
            _camera.backgroundColor = s_background;
            _camera.enabled = false;
        }
        return (_camera, _texture);
    }

    /// <summary>Frees the texture and forgets the camera; the next picture makes both again.</summary>
    public void Release()
    {
        _texture?.Release();
        _texture = null;
        _camera = null;
    }
}
