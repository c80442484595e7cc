/*
 * Checks that Utility.DestroyImmediateWithChildren removes a whole tree of scene objects within
 * the call, and that it only logs a warning when there is nothing left to destroy. Node builds
 * objects that each carry a TornDown component, and these write to one shared list as they are
 * destroyed, so the list shows both the order of the objects and the state of their mesh filters.
 */
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Voxel;

/// <summary>The voxel layer's immediate tear-down of a node tree.</summary>
public sealed class UtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Notes, as it goes, the object it sat on and whether that object's mesh filter was already gone.</summary>
    private sealed class TornDown : Behaviour
    {
        /// <summary>
        /// Must be set before the object is destroyed, as OnDestroy uses it without a null check;
        /// Node does so right after adding the component.
        /// </summary>
        public List<string>? order;

        protected override void OnDestroy() => order!.Add($"{sceneObject.name} filter {(GetComponent<MeshFilter>() is null ? "gone" : "kept")}");
    }

    private static SceneObject Node(string name, List<string> order, SceneObject? parent = null)
    {
        var node = new SceneObject(name);
        if (parent is not null)
            node.transform.SetParent(parent.transform, false);
        node.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        node.AddComponent<MeshRenderer>();
        node.AddComponent<TornDown>().order = order;
        return node;
    }

    [Fact]
    public void The_subtree_goes_at_once_children_first_each_object_losing_its_mesh_filter_before_its_other_parts()
    {
        var order = new List<string>();
        var root = Node("root", order);
        var child = Node("child", order, root);
        var grandchild = Node("grandchild", order, child);
        var sibling = Node("sibling", order, root);
        using var log = LogRecorder.Start();

        Utility.DestroyImmediateWithChildren(root);

        // A depth-first walk: the first child's branch is finished before the sibling starts, and
        // the root comes last.
        Assert.Equal(["grandchild filter gone", "child filter gone", "sibling filter gone", "root filter gone"], order);
        Assert.All([root, child, grandchild, sibling], node => Assert.False(Engine.Scenes.Objects.IsAlive(node)));
        // Four objects go but only one warning is logged, so the warning belongs to the call and
        // not to each object visited.
        Assert.Equal((LogLevel.Warning, "This function will be removed!"), Assert.Single(log.Entries));
    }

    [Fact]
    public void An_absent_or_already_destroyed_object_is_only_warned_about()
    {
        var gone = new SceneObject("gone");
        Engine.Scenes.Objects.DestroyImmediate(gone);
        using var log = LogRecorder.Start();

        Utility.DestroyImmediateWithChildren(null);
        Utility.DestroyImmediateWithChildren(gone);

        // Exactly one warning per call and no other entry, so neither null nor a dead object leads
        // to an error or an exception.
        Assert.Equal([(LogLevel.Warning, "This function will be removed!"), (LogLevel.Warning, "This function will be removed!")], log.Entries);
    }
}
