using Client.Avatar;
using Client.Avatar.Content;
using Client.Content;
using Client.Content.Tables;
using DevPlatform;
using DevPlatform.Content;

namespace Client.Tests.Avatar;

/// <summary>
/// The shipped avatar content for a test: its bundles written into the run's storage folder and loaded as at sign-in,
/// and the shipped model, materials and tables registered again, since earlier tests put stand-ins of their own under
/// those paths and the content registers itself only once per process.
/// </summary>
internal static class ShippedAvatarContent
{
    public static void Register()
    {
        // The app's table setting (data assets first, then the shipped texts under "Data/"), whatever an earlier test set.
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new ClientImportSetting { useScriptableObject = true });
        AvatarContentResources.Register();
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, AvatarModelTemplate.Build);
        BuiltinResources.Register(AvatarVariationsNew.SkinMaterialPath, AvatarMaterials.MakeSkin);
        BuiltinResources.Register(AvatarVariationsNew.FaceDecalMaterialPath, AvatarMaterials.MakeFaceDecal);
    }

    /// <summary>Writes the avatar bundles of the shipped sources into <paramref name="storage"/> and loads the sign-in ones.</summary>
    public static void LoadBundles(string storage)
    {
        var bundles = Path.Combine(BootContent.RequireSources(BootContent.SearchStarts), "bundles");
        foreach (var folder in Directory.EnumerateDirectories(bundles, "avatarhotfix_*"))
            File.WriteAllBytes(Path.Combine(storage, Path.GetFileName(folder)), BundleWriter.Write(folder));
        var manager = AssetbundleResMgr.Create();
        foreach (var name in AvatarBundleLists.InLogin)
            Assert.NotNull(manager.LoadAssetBundle(name, true));
    }
}
