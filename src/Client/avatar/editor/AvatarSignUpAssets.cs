namespace Client.Avatar.Editor;

/// <summary>The first-login window's template in the built-in resources, under the path the login shell opens.</summary>
public static class AvatarSignUpAssets
{
    public static void Register() => BuiltinResources.Register(AvatarNewLogin.TemplatePath, AvatarSignUpTemplates.Window);
}
