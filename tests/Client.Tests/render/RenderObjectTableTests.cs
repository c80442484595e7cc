using Client.Core;

namespace Client.Tests.Render;

/// <summary>
/// The table finds objects by id through an array for the dense ids the back end hands out and through its
/// dictionary for any other: whichever path an id takes, it must find what was registered under it, and nothing
/// once it is removed, replaced or the table cleared.
/// </summary>
public sealed class RenderObjectTableTests : RenderTest
{
    public static TheoryData<int> Ids => [1, 2, 255, 256, 300, 5_000, int.MaxValue, 0, -1, int.MinValue];

    [Theory]
    [MemberData(nameof(Ids))]
    public void An_id_finds_its_object_until_it_is_removed_or_replaced(int id)
    {
        var table = new RenderObjectTable();
        var first = new SceneObject("first");
        var second = new SceneObject("second");

        table.Register(id, first);
        Assert.True(table.TryGet(id, out var found) && found == first);
        Assert.True(table.TryGetLiveTransform(id, out var transform) && transform == first.transform);
        Assert.Equal(id, table.IdOf(first));

        table.Register(id, second);
        Assert.Same(second, table.Get(id));
        Assert.Null(table.IdOf(first));

        Assert.True(table.Remove(id));
        Assert.False(table.Contains(id));
        Assert.False(table.TryGetLiveTransform(id, out _));
        Assert.Throws<KeyNotFoundException>(() => table.Get(id));
    }

    [Fact]
    public void Ids_registered_before_the_array_grows_over_them_are_still_found_after()
    {
        var table = new RenderObjectTable();
        var far = new SceneObject("far");
        table.Register(1_000, far);
        var objects = Enumerable.Range(1, 1_200).Where(id => id != 1_000).Select(id => (id, obj: new SceneObject($"o{id}"))).ToArray();
        foreach (var (id, obj) in objects)
            table.Register(id, obj);

        Assert.Same(far, table.Get(1_000));
        Assert.All(objects, entry => Assert.Same(entry.obj, table.Get(entry.id)));
        Assert.Equal(1_200, table.entries.Count());

        table.Clear();
        Assert.False(table.Contains(1_000));
        Assert.False(table.TryGetLiveTransform(1, out _));
    }

    [Fact]
    public void A_destroyed_object_is_found_but_has_no_live_transform()
    {
        var table = new RenderObjectTable();
        var obj = new SceneObject("gone");
        table.Register(7, obj);

        Engine.Scenes.Objects.DestroyImmediate(obj);

        Assert.True(table.Contains(7));
        Assert.False(table.TryGetLiveTransform(7, out _));
    }
}
