namespace Client.Avatar.Content;

/// <summary>
/// The avatar model template: a root with the avatar component and an animator, and under it the object tree of
/// <see cref="AvatarRig"/>. The part meshes are put on the bones when the model is dressed; the template itself
/// shows nothing.
/// </summary>
public static class AvatarModelTemplate
{
    public static SceneObject Build()
    {
        var root = new SceneObject("Avatar");
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal) { [""] = root.transform };
        foreach (var bone in AvatarRig.Bones)
        {
            var node = new SceneObject(bone.name).transform;
            node.SetParent(made[bone.parent], false);
            node.localPosition = AvatarRig.LocalPosition(bone, bone.localPosition);
            node.localRotation = AvatarRig.LocalRotation(bone, bone.localRotation);
            made.Add(bone.name, node);
        }
        var avatar = root.AddComponent<AvatarVariationsNew>();
        avatar.scaleRoot = made[AvatarRig.ScaleRoot];
        avatar.headScaleRoot = made[AvatarRig.HeadScaleRoot];
        root.AddComponent<Animator>();
        return root;
    }
}
