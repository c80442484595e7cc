/*
 * Takes one-shot pictures of the dressed avatar by parenting the caller's camera to the head or
 * pelvis object from the bone index, so nothing is rendered until Init has filled that index.
 */
using System.Numerics;

namespace Client.Avatar;

/// <summary>Framing the head and the body for their pictures: the camera rides on the bone and renders once.</summary>
public sealed partial class AvatarVariationsNew
{
    private const float HeadOrthographicSize = 0.33f;
    private const float BodyFieldOfViewBase = 25f;

    public void renderHeadSnapshot(SceneObject cameraObj)
    {
        if (BoneObject(EAvatarPart.Head) is not { } head || cameraObj.GetComponent<Camera>() is not { } camera)
            return;
        // Only the X scales count, and a missing root counts as 1: head 0.8 under body 1.5 puts
        // the camera at Y 1.2.
        var height = (headScaleRoot?.localScale.X ?? 1f) * (scaleRoot?.localScale.X ?? 1f);
        Frame(cameraObj, head, new Vector3(90f, -90f, 0f), new Vector3(-0.15f, height, 0f));
        camera.orthographic = true;
        camera.orthographicSize = HeadOrthographicSize;
        camera.Render();
    }

    public void renderBodySnapshot(SceneObject cameraObj)
    {
        if (BoneObject(EAvatarPart.Pelvis) is not { } pelvis || cameraObj.GetComponent<Camera>() is not { } camera)
            return;
        Frame(cameraObj, pelvis, new Vector3(113f, 0f, 90f), new Vector3(-0.2f, 4.8f, 2f));
        var body = scaleRoot?.localScale ?? Vector3.One;
        camera.orthographic = false;
        // The wider or taller body scale adds degrees to the view: scales 1.1 and 1.3 give 26.3.
        camera.fieldOfView = BodyFieldOfViewBase + MathF.Max(body.X, body.Y);
        camera.Render();
    }

    /// <summary>
    /// Angles and position are in the bone's space, and the camera stays the bone's child after the
    /// picture.
    /// </summary>
    private static void Frame(SceneObject cameraObj, SceneObject bone, Vector3 euler, Vector3 position)
    {
        cameraObj.transform.SetParent(bone.transform, worldPositionStays: false);
        cameraObj.transform.localEulerAngles = euler;
        cameraObj.transform.localPosition = position;
    }
}
