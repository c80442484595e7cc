using System.Collections;
using Engine;
using Client.Core;

namespace Client.Content;

/// <summary>An event with one text argument; raising it calls every listener with the text.</summary>
public sealed class StringParam1Event
{
    private event Action<string>? Listeners;

    public void AddListener(Action<string> listener) => Listeners += listener;

    public void RemoveListener(Action<string> listener) => Listeners -= listener;

    public void Invoke(string text) => Listeners?.Invoke(text);
}

/// <summary>
/// Loads bundles by name and keeps each loaded one for reuse. A caller gets a bundle at once (cached, or read on
/// the spot with a forced load) or queues the name; queued names load one at a time, the latest asked first,
/// downloading a missing file first, and each finished load is announced with the bundle's name.
/// </summary>
public sealed class AssetbundleResMgr : BehaviourSingleton<AssetbundleResMgr>
{
    private const float LoadPollSeconds = 0.3f;

    private static readonly List<string> s_assetbundlesInLoading = [];
    private static readonly List<string> s_assetbundlesWaitingForDownload = [];
    private static readonly Dictionary<string, AssetBundle?> s_avatarAssetBundles = new(StringComparer.Ordinal);
    private static StringParam1Event? s_loadAssetbundleFinishEvents;

    /// <summary>True from the manager's wake-up in the download scene until the manager is destroyed.</summary>
    public static bool IsDownloadSceneInited { get; private set; }

    /// <summary>Raised with the bundle's name after every finished background load.</summary>
    public static StringParam1Event LoadFinishEvent => s_loadAssetbundleFinishEvents ??= new StringParam1Event();

    /// <summary>The cache; a failed background load leaves an entry holding nothing, which only a forced load tries again.</summary>
    public static IReadOnlyDictionary<string, AssetBundle?> AvatarAssetBundles => s_avatarAssetBundles;

    public static IReadOnlyList<string> WaitingNames => s_assetbundlesWaitingForDownload;

    // Read when a bundle is wanted: the manager wakes in the download scene, before the host has given the folders.
    private static string BundleFolder => Setting.UseRemoteInternalRes ? RuntimeValue.StoragePath : RuntimeValue.PackagePath + "/Windows";

    /// <summary>The start values, for a fresh run in the same process.</summary>
    internal static new void RestoreStartValues()
    {
        IsDownloadSceneInited = false;
        s_assetbundlesInLoading.Clear();
        s_assetbundlesWaitingForDownload.Clear();
        foreach (var bundle in s_avatarAssetBundles.Values)
            bundle?.Unload(true);
        s_avatarAssetBundles.Clear();
        s_loadAssetbundleFinishEvents = null;
        BehaviourSingleton<AssetbundleResMgr>.RestoreStartValues();
    }

    protected override void Awake()
    {
        IsDownloadSceneInited = true;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        IsDownloadSceneInited = false;
        base.OnDestroy();
    }

    /// <summary>
    /// The cached bundle, or with <paramref name="forceLoad"/> the bundle read at once. A forced load that finds no
    /// loadable file answers nothing and caches nothing, so a later request tries the file again.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string name, bool forceLoad)
    {
        if (s_avatarAssetBundles.TryGetValue(name, out var cached) && cached is not null)
            return cached;
        if (!forceLoad)
        {
            s_assetbundlesWaitingForDownload.Insert(0, name);
            return null;
        }
        if (BundleFile(name) is not { } path)
            return null;
        var bundle = AssetBundle.TryLoad(path, out var failure);
        if (bundle is null)
        {
            Log.Error(failure!);
            return null;
        }
        s_avatarAssetBundles[name] = bundle;
        return bundle;
    }

    /// <summary>One queued load at a time: names already loading leave the queue, then the latest asked starts.</summary>
    protected override void Update()
    {
        if (s_assetbundlesWaitingForDownload.Count == 0)
            return;
        for (var i = s_assetbundlesWaitingForDownload.Count - 1; i >= 0 && s_assetbundlesInLoading.Count > 0; i--)
        {
            if (s_assetbundlesInLoading.Contains(s_assetbundlesWaitingForDownload[i]))
                s_assetbundlesWaitingForDownload.RemoveAt(i);
        }
        if (s_assetbundlesInLoading.Count == 0 && s_assetbundlesWaitingForDownload.Count > 0)
        {
            var name = s_assetbundlesWaitingForDownload[0];
            s_assetbundlesWaitingForDownload.RemoveAt(0);
            StartRoutine(LoadAvatarAssetBundleAsyncByName(name));
        }
    }

    /// <summary>
    /// Loads the sign-in bundles one after the other, in their list's order. The reads of those already on disk do not
    /// depend on each other, so they all begin at once: while the routine waits for one, the next ones are read too.
    /// </summary>
    public static IEnumerator LoadAvatarAssetBundleAsync()
    {
        var names = AvatarBundleLists.InLogin;
        var reads = names.Select(ReadAhead).ToArray();
        for (var i = 0; i < names.Count; i++)
            yield return LoadAvatarAssetBundleAsyncByName(names[i], reads[i]);
    }

    public static IEnumerator LoadAvatarAssetBundleAsyncByName(string name) => LoadAvatarAssetBundleAsyncByName(name, null);

    /// <summary>A read begun now of a bundle on disk that is neither cached nor loading; none for any other.</summary>
    private static BundleLoad? ReadAhead(string name) =>
        !s_assetbundlesInLoading.Contains(name) && !s_avatarAssetBundles.ContainsKey(name) && BundleFile(name) is { } path && File.Exists(path)
            ? new BundleLoad(path)
            : null;

    /// <param name="begun">A read of the bundle's file begun before, taken instead of a new one.</param>
    private static IEnumerator LoadAvatarAssetBundleAsyncByName(string name, BundleLoad? begun)
    {
        if (s_assetbundlesInLoading.Contains(name))
            yield break;
        s_assetbundlesInLoading.Add(name);
        try
        {
            var path = BundleFile(name);
            if (path is not null && !File.Exists(path) && Setting.UseRemoteInternalRes
                && FileMgr.Instance.GetServerAssetFileInfo(name, DownloadFileType.AssetbundleFile) is { } entry
                && DownloadMgr.Instance is { } downloads)
                yield return downloads.StartDownload(entry, DownloadFileType.AssetbundleFile);
            if (path is null || !File.Exists(path) || s_avatarAssetBundles.ContainsKey(name))
                yield break;
            var load = begun ?? new BundleLoad(path);
            while (!load.IsDone)
                yield return new WaitRealSeconds(LoadPollSeconds);
            if (load.Failure is not null)
                Log.Error(load.Failure);
            s_avatarAssetBundles[name] = load.Bundle;
            LoadFinishEvent.Invoke(name);
        }
        finally
        {
            s_assetbundlesInLoading.Remove(name);
        }
    }

    /// <summary>Unloads every cached bundle but the sign-in bundles, with what was loaded from them.</summary>
    public static void UnloadAllAvatarAssetbundles()
    {
        var login = AvatarBundleLists.InLogin;
        var names = s_avatarAssetBundles.Values.Where(bundle => bundle is not null && !login.Contains(bundle.name)).Select(static bundle => bundle!.name).ToList();
        foreach (var name in names)
        {
            if (s_avatarAssetBundles.Remove(name, out var bundle))
                bundle?.Unload(true);
        }
    }

    private static string? BundleFile(string name)
    {
        try
        {
            return ContentPaths.LocalFile(BundleFolder, ContentPaths.BundleName(name));
        }
        catch (UnsafeContentPathException exception)
        {
            Log.Error(exception.Message);
            return null;
        }
    }
}
