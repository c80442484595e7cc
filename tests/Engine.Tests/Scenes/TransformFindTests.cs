/*
 * Checks Transform.Find on a small tree, gizmo over ProgressBar over Label and Ring, which Gizmo
 * builds anew for each test; a path that stops matching at any level gives null.
 */
namespace Engine.Tests.Scenes;

/// <summary>A path of child names finds one level per name, skipping empty names, and looking one up every frame costs nothing.</summary>
public sealed class TransformFindTests : EngineTest
{
    [Theory]
    [InlineData("ProgressBar", "ProgressBar")]
    [InlineData("ProgressBar/Ring", "Ring")]
    [InlineData("/ProgressBar//Ring/", "Ring")]
    [InlineData("Ring", null)]
    [InlineData("ProgressBar/Rin", null)]
    [InlineData("ProgressBar/Ring/Deeper", null)]
    public void A_path_finds_one_level_per_name(string path, string? found)
    {
        var root = Gizmo();
        Assert.Equal(found, root.Find(path)?.name);
    }

    [Fact]
    public void Finding_a_path_allocates_nothing()
    {
        var root = Gizmo();
        // A first lookup outside the measurement, so that one-time costs such as JIT compilation
        // are not counted.
        root.Find("ProgressBar/Ring");
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ring = root.Find("ProgressBar/Ring");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Ring", ring?.name);
    }

    private static Transform Gizmo()
    {
        var root = new SceneObject("gizmo").transform;
        var bar = new SceneObject("ProgressBar").transform;
        bar.SetParent(root);
        // Label comes first, so finding Ring means going past a sibling that does not match.
        new SceneObject("Label").transform.SetParent(bar);
        new SceneObject("Ring").transform.SetParent(bar);
        return root;
    }
}
