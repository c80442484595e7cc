/*
 * Exercises message delivery by method name and the scene manager's loading, unloading and lookup,
 * against a fresh engine that EngineTest sets up for each test. A scene is registered as a
 * callback that builds its objects, and LoadScene runs that callback, so the tests control what a
 * scene holds. Probe components record lifecycle callbacks in a static journal; draining it with
 * Probe.Take just before a step leaves only the later callbacks to assert on.
 */
namespace Engine.Tests.Scenes;

public sealed class SendMessageTests : EngineTest
{
    [Fact]
    public void Message_reaches_every_component_with_the_method_preferring_the_string_form()
    {
        var obj = new SceneObject("bridge");
        var withArgument = obj.AddComponent<Receiver>();
        var withoutArgument = obj.AddComponent<Plain>();

        obj.SendMessage("OnPlatformEvent", "paid");
        obj.SendMessage("OnPlatformEvent");

        // Receiver has both overloads, so the argument selects the string form and its absence the
        // parameterless one. Plain only has the parameterless form, which runs for both sends and
        // ends at 2 calls.
        Assert.Equal(["string:paid", "none"], withArgument.received);
        Assert.Equal(2, withoutArgument.calls);
    }

    [Fact]
    public void Unreceived_messages_warn_and_throwing_receivers_are_logged()
    {
        using var log = LogRecorder.Start();
        var obj = new SceneObject("bridge");
        obj.AddComponent<Receiver>();
        obj.SendMessage("Nobody", "x");
        // The exception has to be caught inside SendMessage and logged: if it escaped, the test
        // would end here.
        obj.SendMessage("Explode");
        Assert.True(log.Contains(LogLevel.Warning, "Nobody"));
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> received = [];

        // Private on purpose: messages reach private methods by name, which no compiler sees.
#pragma warning disable IDE0051
        private void OnPlatformEvent(string? argument) => received.Add($"string:{argument}");

        private void OnPlatformEvent() => received.Add("none");

        private void Explode() => throw new InvalidOperationException("boom");
#pragma warning restore IDE0051
    }

    private sealed class Plain : Component
    {
        public int calls;

        public void OnPlatformEvent() => calls++;
    }
}

public sealed class SceneManagerTests : EngineTest
{
    [Fact]
    public void Loading_replaces_scenes_but_keeps_kept_objects()
    {
        SceneManager.Register("menu", scene => new SceneObject("menu thing").AddComponent<Probe>());
        SceneManager.Register("world", scene => new SceneObject("world thing"));
        var menu = SceneManager.LoadScene("menu");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept child");
        keptChild.transform.SetParent(kept.transform);
        // Only the parent is marked; its child has to follow it into the kept scene, which the
        // checks on keptChild confirm.
        Objects.DontDestroyOnLoad(kept);
        Probe.Take();

        var world = SceneManager.LoadScene("world");

        Assert.Equal(["menu thing.OnDisable", "menu thing.OnDestroy"], Probe.Take());
        Assert.False(menu.isLoaded);
        Assert.Same(world, SceneManager.activeScene);
        Assert.Equal([world], SceneManager.loadedScenes);
        Assert.False(kept.isDestroyed);
        Assert.Same(SceneManager.keptScene, keptChild.scene);
        Assert.NotNull(SceneObject.Find("kept child"));
        Assert.NotNull(SceneObject.Find("world thing"));
        Assert.Null(SceneObject.Find("menu thing"));
    }

    [Fact]
    public void Additive_loads_unloads_and_find_all()
    {
        SceneManager.Register("a", _ => new SceneObject("in a").AddComponent<Probe>());
        SceneManager.Register("b", _ =>
        {
            var hidden = new SceneObject("in b");
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
        });
        var a = SceneManager.LoadScene("a");
        var b = SceneManager.LoadScene("b", additive: true);
        Assert.Equal([a, b], SceneManager.loadedScenes);

        var found = new List<Probe>();
        SceneManager.FindAll(found);
        Assert.Equal(["in a"], found.Select(p => p.name));
        // The list still holds "in a" from the search before; getting exactly two names shows that
        // FindAll replaces the contents instead of appending.
        SceneManager.FindAll(found, includeInactive: true);
        Assert.Equal(["in a", "in b"], found.Select(p => p.name));

        SceneManager.UnloadScene(b);
        Assert.Same(a, SceneManager.activeScene);
        SceneManager.FindAll(found, includeInactive: true);
        Assert.Single(found);
    }

    [Fact]
    public void Bad_scene_requests_name_the_scene()
    {
        Assert.Contains("'nowhere'", Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere")).Message);
        SceneManager.Register("broken", _ => throw new FormatException("bad data"));
        // Assert.Throws matches the exact type, so the loader's FormatException must arrive
        // wrapped, with the scene's name and the inner text both in the outer message.
        var error = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("broken"));
        Assert.Contains("'broken'", error.Message);
        Assert.Contains("bad data", error.Message);
    }

    [Fact]
    public void Find_follows_paths_and_skips_inactive_objects()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new SceneObject("leaf");
        leaf.transform.SetParent(mid.transform);

        Assert.Same(leaf, SceneObject.Find("leaf"));
        Assert.Same(leaf, SceneObject.Find("root/mid/leaf"));
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        Assert.Same(leaf.transform, root.transform.FindChildByName("leaf"));
        // Transform.Find descends one level per name, and leaf is a grandchild, so the bare name
        // misses here while FindChildByName searches deeper.
        Assert.Null(root.transform.Find("leaf"));

        mid.SetActive(false);
        // Leaf's own active flag is untouched; the inactive ancestor alone hides it from the
        // global search, while the path search from a transform ignores activity.
        Assert.Null(SceneObject.Find("leaf"));
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
    }
}
