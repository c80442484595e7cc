/*
 * Checks the pictures AvatarUtil takes of an avatar's head and body, reading the camera's settings
 * from under the bone it was hung on. Avatars come from one AvatarModel per test, which Dispose
 * releases. The camera and texture are kept between pictures, so the order of calls within a test
 * matters.
 */
using Client.Avatar;
using Engine;

namespace Client.Tests.Avatar;

/// <summary>The head and body pictures: one 512² texture, the camera's planes and projection, the camera riding on the bone.</summary>
public sealed class AvatarSnapshotTests : IDisposable
{
    private readonly AvatarModel _model = new();

    public void Dispose() => _model.Dispose();

    private static Camera CameraOf(AvatarVariationsNew avatar, string bone) =>
        AvatarModel.Part(avatar, bone).GetComponentInChildren<Camera>() ?? throw new Xunit.Sdk.XunitException($"No camera under '{bone}'.");

    [Fact]
    public void The_head_and_the_body_are_framed_from_their_bones_into_one_512_square_texture()
    {
        var avatar = _model.Make();
        avatar.ResetModelByJson("");

        var head = AvatarUtil.takeHeadSnapShot(avatar);
        // Read and check the head settings before the body picture: that call moves this same
        // camera under Pelvis and overwrites its planes and projection.
        var headCamera = CameraOf(avatar, "Head");
        Assert.Equal((512, 512, 24), (head.width, head.height, head.depth));
        Assert.Equal((0.1f, 3f, true, 0.33f), (headCamera.nearClipPlane, headCamera.farClipPlane, headCamera.orthographic, headCamera.orthographicSize));
        Assert.Equal(1 << 16, headCamera.cullingMask);
        Assert.False(headCamera.enabled);

        var body = AvatarUtil.takeBodySnapShot(avatar);
        var bodyCamera = CameraOf(avatar, "Pelvis");
        Assert.Same(head, body);
        Assert.Same(headCamera, bodyCamera);
        Assert.Equal((3f, 10f, false, 26f), (bodyCamera.nearClipPlane, bodyCamera.farClipPlane, bodyCamera.orthographic, bodyCamera.fieldOfView));
    }

    [Fact]
    public void After_the_pictured_model_is_gone_the_next_picture_makes_a_new_camera()
    {
        var first = _model.Make();
        AvatarUtil.takeHeadSnapShot(first);
        var camera = CameraOf(first, "Head");
        // The camera hangs under the destroyed model's Head bone and goes with it, so the next
        // picture can't reuse the one it kept.
        Engine.Scenes.Objects.DestroyImmediate(first.sceneObject);

        var second = _model.Make();
        var texture = AvatarUtil.takeHeadSnapShot(second);

        Assert.NotSame(camera, CameraOf(second, "Head"));
        Assert.Equal(512, texture.width);
    }
}
