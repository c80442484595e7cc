using Client.Host;

namespace Client.Content;

/// <summary>
/// The asset-bundle manager of the download scene. Here it only marks that the download scene was
/// initialised, which the sandbox host checks when it wakes: the client must start from that scene.
/// </summary>
public sealed class AssetbundleResMgr : BehaviourSingleton<AssetbundleResMgr>
{
    /// <summary>True from the manager's wake-up in the download scene until the manager is destroyed.</summary>
    public static bool IsDownloadSceneInited { get; private set; }

    /// <summary>The start values, for a fresh run in the same process.</summary>
    internal static new void RestoreStartValues()
    {
        IsDownloadSceneInited = false;
        BehaviourSingleton<AssetbundleResMgr>.RestoreStartValues();
    }

    protected override void Awake()
    {
        base.Awake();
        IsDownloadSceneInited = true;
    }

    protected override void OnDestroy()
    {
        IsDownloadSceneInited = false;
        base.OnDestroy();
    }
}
