using Client.Avatar.Editor;
using Engine;

namespace Client.Tests.Avatar.Editor;

internal static class SignUpWindowScene
{
    /// <summary>The window made from its registered template under a screen canvas, as the login shell makes it; it starts with the next frame.</summary>
    public static AvatarNewLogin Open()
    {
        AvatarSignUpAssets.Register();
        var canvas = new SceneObject("AvatarCanvas");
        canvas.AddComponent<Canvas>();
        var node = BuiltinResources.Load<SceneObject>(AvatarNewLogin.TemplatePath)!;
        node.transform.SetParent(canvas.transform, false);
        node.SetActive(true);
        return node.GetComponent<AvatarNewLogin>()!;
    }
}
