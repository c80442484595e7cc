namespace Client.Avatar.Content;

/// <summary>
/// Enters the avatar's built-in resources into the engine's registry: the model template, the two materials and the
/// item tables' CSV texts under "Data/", where the tables read them when their data-asset bundle is not there.
/// Paths already registered (by the app or a test) are left as they are; later calls do nothing.
/// </summary>
public static class AvatarContentResources
{
    public const string CsvFolder = "Data/";

    private static bool s_registered;

    public static void Register()
    {
        if (s_registered)
            return;
        s_registered = true;
        Add(AvatarVariationsNew.ModelPath, AvatarModelTemplate.Build);
        Add(AvatarVariationsNew.SkinMaterialPath, AvatarMaterials.MakeSkin);
        Add(AvatarVariationsNew.FaceDecalMaterialPath, AvatarMaterials.MakeFaceDecal);
        foreach (var (name, text) in AvatarTableTexts.All)
            Add(CsvFolder + name, () => text);
    }

    private static void Add(string path, Func<object> factory)
    {
        if (!BuiltinResources.Exists(path))
            BuiltinResources.Register(path, factory);
    }

    private static void Add(string path, Func<SceneObject> builder)
    {
        if (!BuiltinResources.Exists(path))
            BuiltinResources.Register(path, builder);
    }
}
