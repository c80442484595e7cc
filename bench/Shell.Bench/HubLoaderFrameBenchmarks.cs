using BenchmarkDotNet.Attributes;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Hub;

namespace Shell.Bench;

/// <summary>
/// One frame of the hub loader while the hub map downloads, as the hub screens' factory builds it on a headless
/// engine (without a background picture): the bar shown and set, the stripe moved and the percentage line written. The percent stays the same from
/// frame to frame, as between the engine's progress reports, so after the first frame nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class HubLoaderFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private MainCityLoader _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new SceneObject("HubCanvas").AddComponent<Canvas>();
        var dialogs = new SceneObject("GameNetworkClose").AddComponent<GameNetworkClose>();
        dialogs.m_dialogPrefab = DialogTemplates.PopUpDialog().sceneObject;
        dialogs.m_dialogRoot = canvas;
        _loader = HubScreens.Build(canvas, dialogs).loader;
        _host.RunFrames(2);
        _loader.sceneObject.SetActive(true);
        DownloadingFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DownloadingFrame() => _loader.OnFrame(MainCityManager.eGameLoadState.kDownloading, 42);
}
