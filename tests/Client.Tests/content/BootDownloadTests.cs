using Client.Content;
using Client.Host;
using Engine;

namespace Client.Tests.Content;

/// <summary>The download scene's start-up: its switches, its speed text and its list-fetch waits.</summary>
public sealed class BootDownloadTests : ContentServer
{
    [Fact]
    public void With_remote_resources_off_the_start_up_stays_at_begin()
    {
        Setting.UseRemoteInternalRes = false;
        new SceneObject("AssetbundleResMgr").AddComponent<AssetbundleResMgr>();
        var manager = new SceneObject("DownloadMgr").AddComponent<DownloadMgr>();

        Headless.RunFrames(30);

        Assert.Equal((DownloadMgr.DownloadState.Begin, DownloadMgr.ErrorType.None), (manager.State, manager.Error));
    }

    [Theory]
    [InlineData(1536f, "1.50KB/s")]
    [InlineData(1_000_000f, "976.56KB/s")]
    [InlineData(2_000_000f, "1.91MB/s")]
    [InlineData(1f, "0.00KB/s")]
    public void The_speed_text_matches_the_examples(float bytesPerSecond, string text) =>
        Assert.Equal(text, DownloadMgr.SpeedText(bytesPerSecond));

    [Fact]
    public void List_fetch_waits_grow_from_two_seconds_to_at_most_thirty_with_jitter()
    {
        var backoff = new ListFetchBackoff();
        foreach (var bound in new[] { 2f, 4f, 8f, 16f, 30f, 30f, 30f, 30f, 30f, 30f, 30f, 30f })
        {
            backoff.Failed();
            Assert.InRange(backoff.CurrentDelay, bound / 2, bound);
        }
        backoff.Reset();
        Assert.Equal((0, 0f), (backoff.Failures, backoff.CurrentDelay));
    }
}
