/*
 * Runs GraphQuery.OnDownloadIconImage as an engine routine against the local platform server, then
 * looks in GraphQuery.s_IconMap, which is keyed by url. A refused icon shows in two ways: its
 * action does not run and no entry appears. The entry counts hold only if the cache starts empty
 * for each test. The last test exercises IconCache directly, without a download.
 */
using Client.Platform;
using DevPlatform.Faults;
using Engine;
using graphQLClient;

namespace Client.Tests.Platform;

/// <summary>Icons fetched over http(s) into the bounded cache, refused when too large or not a picture.</summary>
public class IconDownloadTests : PlatformRoundTrip
{
    private string IconUrl(string userId) => new Uri(Platform.BaseAddress, DevPlatform.IconRoutes.PathOf(userId)).ToString();

    private bool Download(string url)
    {
        // The routine ends for refused icons too, so its end proves nothing; the flag tells
        // whether the icon was accepted.
        var called = false;
        var routine = GraphQuery.s_instance!.StartRoutine(GraphQuery.OnDownloadIconImage(url, () => called = true));
        RunUntil(() => routine.isDone);
        return called;
    }

    [Fact]
    public void A_profile_icon_is_cached_as_a_sprite_over_the_whole_picture()
    {
        var url = IconUrl("u:1002");

        Assert.True(Download(url));

        Assert.True(GraphQuery.s_IconMap.TryGetValue(url, out var sprite));
        Assert.Equal(new Rect(0, 0, 32, 32), sprite.rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.pivot);
    }

    [Fact]
    public void Two_downloads_of_one_url_at_once_both_run_their_actions_and_one_entry_stays()
    {
        var url = IconUrl("u:1001");
        var actions = 0;
        // Both routines start before the test runs a frame, so neither can count on finding the
        // other's icon in the cache.
        var first = GraphQuery.s_instance!.StartRoutine(GraphQuery.OnDownloadIconImage(url, () => actions++));
        var second = GraphQuery.s_instance!.StartRoutine(GraphQuery.OnDownloadIconImage(url, () => actions++));

        RunUntil(() => first.isDone && second.isDone);

        Assert.Equal(2, actions);
        Assert.Equal(1, GraphQuery.s_IconMap.Count);
    }

    [Fact]
    public void A_picture_over_the_edge_or_byte_cap_or_no_picture_at_all_is_not_cached()
    {
        // Four bytes a pixel make 4,800 bytes, a small file whose 600-pixel edge alone is over the
        // limit of 512.
        var rgba = new byte[600 * 2 * 4];
        File.WriteAllBytes(Path.Combine(ContentFolder, "wide.png"), ImageCodec.EncodePng(600, 2, rgba));
        var wide = new Uri(Platform.BaseAddress, "content/wide.png").ToString();
        // 1 << 20 is 1,048,576, so this file is 1,048,577 bytes long.
        File.WriteAllBytes(Path.Combine(ContentFolder, "heavy.png"), new byte[(1 << 20) + 1]);
        var heavy = new Uri(Platform.BaseAddress, "content/heavy.png").ToString();
        var spoiled = IconUrl("u:1003");
        Platform.Faults.Arm("/icons/", new Fault(FaultKind.WrongBytes, 0));
        // Recording has to begin before the downloads, or their warnings would be missed.
        using var log = LogRecorder.Start();

        Assert.False(Download(wide));
        Assert.False(Download(heavy));
        Assert.False(Download(spoiled));
        Assert.False(Download(IconUrl("nobody")));

        Assert.Equal(0, GraphQuery.s_IconMap.Count);
        Assert.True(log.Contains(LogLevel.Warning, "of 600×2 pixels is over 512 on an edge"));
        Assert.True(log.Contains(LogLevel.Warning, "is no picture"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:image/png;base64,iVBORw0KGgo=")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_fetched(string url)
    {
        Assert.False(Download(url));
        Assert.False(GraphQuery.s_IconMap.ContainsKey(url));
    }

    [Fact]
    public void The_cache_keeps_the_most_recently_used_icons()
    {
        var cache = new IconCache(2);
        var texture = new Texture2D(1, 1);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero);
        cache.Set("a", sprite);
        cache.Set("b", sprite);
        // Reading a counts as a use, which leaves b as the oldest entry. With room for two, adding
        // c then pushes out b and not a.
        Assert.True(cache.TryGetValue("a", out _));

        cache.Set("c", sprite);

        Assert.Equal(2, cache.Count);
        Assert.True(cache.ContainsKey("a"));
        Assert.False(cache.ContainsKey("b"));
        Assert.True(cache.ContainsKey("c"));
    }
}
