using Client.Content;
using Engine;

namespace Client.Avatar;

/// <summary>
/// Avatar resources: first the built-in resources under <see cref="s_HotfixResRelativePath"/>, then the loaded
/// bundle named after the path. A bundle not loaded yet is queued with the bundle manager, and the caller retries
/// when the manager reports it loaded.
/// </summary>
public static partial class AvatarUtil
{
    private const string TexturesBundle = "avatarhotfix_textures";
    private const string GestureBundle = "avatarhotfix_gesture";
    private const string BundleAssetFolder = "assets/Resources/AvatarHotFix/";
    private const string MaterialFolder = "Avatar/Material/";

    private static AssetbundleResMgr BundleManager => AssetbundleResMgr.Instance ?? AssetbundleResMgr.Create();

    public static Sprite? LoadSprite(string path) =>
        Load(path, EAvatarLoadResType.sprite, ".png", static (bundle, asset) => bundle.LoadSprite(asset));

    /// <summary>The texture at the path, or none; a texture not found is logged by its path, while the empty path names none to find.</summary>
    public static Texture2D? LoadTex(string path)
    {
        var texture = Load(path, EAvatarLoadResType.texture, ".png", static (bundle, asset) => bundle.LoadTexture(asset));
        if (texture is null && path.Length > 0)
            Log.Info(path);
        return texture;
    }

    public static Mesh? LoadMesh(string resPath) =>
        Load(resPath, EAvatarLoadResType.mesh, ".fbx", static (bundle, asset) => bundle.LoadMesh(asset));

    /// <summary>The material a mesh-setting row names, from the built-in resources only.</summary>
    public static Material? LoadMaterial(AvatarFbxSettingDataEntry settingData) =>
        BuiltinResources.Load<Material>(MaterialFolder + settingData.Material);

    /// <summary>Whether the sprite's bundle is loaded; when not, it has been asked for.</summary>
    public static bool checkAssetbundleSprite(string resPath) =>
        checkAndLoadAssetbundle(getAssetbundleName(resPath, EAvatarLoadResType.sprite));

    /// <summary>
    /// Whether the model's mesh and textures can be loaded now. A model with a mesh-setting row checks its mesh, main
    /// texture and normal texture bundles in that order, asking only for the first one missing; a model without a row
    /// is a mesh path, whose bundle is asked for while the mesh is looked for wherever it is already.
    /// </summary>
    public static bool checkAssetbundles(string modelName)
    {
        if (!AvatarSession.Current.FbxSettings().GetAllEntry().TryGetValue(modelName, out var setting))
        {
            checkAndLoadAssetbundle(getAssetbundleName(modelName, EAvatarLoadResType.mesh));
            return true;
        }
        return IsReady(setting.ResPath, EAvatarLoadResType.mesh)
            && IsReady(setting.MainTex, EAvatarLoadResType.texture)
            && IsReady(setting.NormalTex, EAvatarLoadResType.texture);
    }

    /// <summary>"AvatarHotFix_" and the path's folders joined by "_", in the path's own case: Female/Exp01/Body gives AvatarHotFix_Female_Exp01.</summary>
    public static string GetAssetBundleNameByResPath(string resPath)
    {
        var folderEnd = resPath.LastIndexOf('/');
        var folders = folderEnd < 0 ? "" : resPath[..folderEnd].Replace('/', '_');
        return s_HotfixResRelativePath.Replace('/', '_') + folders;
    }

    /// <summary>Unloads the avatar bundles that are not login bundles.</summary>
    public static void UnloadAllAssetbundles() => AssetbundleResMgr.UnloadAllAvatarAssetbundles();

    /// <summary>The lower-cased bundle of a resource: textures and hand poses have bundles of their own; materials come from no bundle.</summary>
    internal static string getAssetbundleName(string resPath, EAvatarLoadResType resType)
    {
        var lower = resPath.ToLowerInvariant();
        return resType switch
        {
            EAvatarLoadResType.texture or EAvatarLoadResType.sprite when lower.Contains("textures/", StringComparison.Ordinal) => TexturesBundle,
            EAvatarLoadResType.mesh when lower.Contains("gesture/", StringComparison.Ordinal) => GestureBundle,
            EAvatarLoadResType.texture or EAvatarLoadResType.sprite or EAvatarLoadResType.mesh => GetAssetBundleNameByResPath(resPath).ToLowerInvariant(),
            _ => "",
        };
    }

    private static bool IsReady(string? resPath, EAvatarLoadResType resType) =>
        string.IsNullOrEmpty(resPath) || checkAndLoadAssetbundle(getAssetbundleName(resPath, resType));

    /// <summary>Ready when no bundle is needed or the manager holds it; otherwise the bundle is queued and the answer is false.</summary>
    private static bool checkAndLoadAssetbundle(string assetbundleName)
    {
        if (assetbundleName.Length == 0 || AssetbundleResMgr.AvatarAssetBundles.ContainsKey(assetbundleName))
            return true;
        BundleManager.LoadAssetBundle(assetbundleName, false);
        return false;
    }

    private static T? Load<T>(string path, EAvatarLoadResType resType, string extension, Func<AssetBundle, string, T?> fromBundle) where T : class
    {
        var builtin = BuiltinResources.Load<T>(s_HotfixResRelativePath + path);
        if (builtin is not null || path.Length == 0)
            return builtin;
        var bundle = BundleManager.LoadAssetBundle(getAssetbundleName(path, resType), false);
        return bundle is null ? null : fromBundle(bundle, (BundleAssetFolder + path + extension).ToLowerInvariant());
    }
}
