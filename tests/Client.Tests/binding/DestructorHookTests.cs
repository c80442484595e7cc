/*
 * Checks how a managed proxy and its engine record end together. Wrapping a record normally
 * replaces its virtual table with a hooked one, and the proxy keeps the engine's table in
 * savedVTables[0]. The tests end a record either from the engine's side with StandIn.Destroy or
 * from the client's side with Dispose. They then read the outcome from nativeInstance,
 * NativeToManagedMap and the engine's count of destructor runs.
 */
using vantor.sandbox.binding;

namespace Client.Tests.Binding;

public class DestructorHookTests
{
    public DestructorHookTests() => StandIn.EnsureEngine();

    [Fact]
    public void Engine_destroying_a_hooked_object_disposes_its_proxy_and_runs_the_destructor_once()
    {
        var address = StandIn.CreateObject();
        // Read before wrapping, because LookupOrWrap replaces the record's table and the engine's
        // own could then only be found through the proxy.
        var engineTable = StandIn.CurrentTable(address);
        var proxy = sBindingBase.LookupOrWrap<cObject>(address)!;
        Assert.NotEqual(engineTable, StandIn.CurrentTable(address));
        Assert.Equal(engineTable, proxy.savedVTables![0]);

        StandIn.Destroy(address);

        Assert.Equal(0, proxy.nativeInstance);
        Assert.False(sBindingBase.NativeToManagedMap.ContainsKey(address));
        Assert.Equal(1, StandIn.DestructorRuns(address));
        // The destroy zeroed the proxy's address, so reading a member throws in managed code
        // instead of calling the engine with a dead record.
        Assert.Throws<ObjectDisposedException>(() => proxy.name);
    }

    [Fact]
    public void Record_hooked_again_by_another_class_keeps_the_engines_own_table()
    {
        var address = StandIn.CreateObject(eSandboxType.kType_cCamera);
        var engineTable = StandIn.CurrentTable(address);
        var first = sBindingBase.LookupOrWrap<cObject>(address)!;
        // A cObject proxy can't serve a cCamera lookup, so a second proxy hooks a record whose
        // current table is already the first hook's. It must still save the engine's table, not
        // the one it finds in place.
        var second = sBindingBase.LookupOrWrap<cCamera>(address)!;

        Assert.Equal(engineTable, second.savedVTables![0]);
        StandIn.Destroy(address);

        Assert.Equal(0, second.nativeInstance);
        Assert.Equal(address, first.nativeInstance); // displaced earlier: not told
        Assert.Equal(1, StandIn.DestructorRuns(address));
    }

    [Fact]
    public void Records_of_two_engine_classes_hooked_through_one_proxy_class_each_keep_their_own_class()
    {
        var camera = StandIn.CreateObject(eSandboxType.kType_cCamera);
        var folder = StandIn.CreateObject(eSandboxType.kType_cFolderObject);
        var cameraTable = StandIn.CurrentTable(camera);
        var folderTable = StandIn.CurrentTable(folder);
        var cameraProxy = cObject.createInstance(camera, false);
        var folderProxy = cObject.createInstance(folder, false);

        Assert.Equal(cameraTable, cameraProxy.savedVTables![0]);
        Assert.Equal(folderTable, folderProxy.savedVTables![0]);
        // Both records go through cObject's hook, yet their replacement tables must differ,
        // because each has to lead back to its own engine class.
        Assert.NotEqual(StandIn.CurrentTable(camera), StandIn.CurrentTable(folder));

        StandIn.Destroy(camera);
        StandIn.Destroy(folder);

        Assert.Equal((0, 0), (cameraProxy.nativeInstance, folderProxy.nativeInstance));
        Assert.Equal((1, 1), (StandIn.DestructorRuns(camera), StandIn.DestructorRuns(folder)));
    }

    [Fact]
    public void Skipping_the_hook_leaves_the_table_and_still_registers()
    {
        var address = StandIn.CreateObject();
        var engineTable = StandIn.CurrentTable(address);
        // Passing true skips the table swap only: the proxy still records the engine's table and
        // enters the map.
        var proxy = cObject.createInstance(address, true);

        Assert.Equal(engineTable, StandIn.CurrentTable(address));
        Assert.Equal(engineTable, proxy.savedVTables![0]);
        Assert.Same(proxy, sBindingBase.NativeToManagedMap[address]);
    }

    [Fact]
    public void Owning_proxy_builds_its_record_with_the_engine_and_releases_it_once()
    {
        var proxy = new cObject();
        var address = proxy.nativeInstance;
        var runsBefore = StandIn.DestructorRuns(address); // the heap may hand out a block an earlier test freed
        Assert.True(proxy.ownsNativeInstance);
        Assert.Equal(eSandboxType.kType_cObject, proxy.type);
        Assert.Same(proxy, sBindingBase.NativeToManagedMap[address]);

        proxy.Dispose();
        // The second call must do nothing; the destructor count below rises by exactly one.
        proxy.Dispose();

        Assert.Equal(0, proxy.nativeInstance);
        Assert.False(sBindingBase.NativeToManagedMap.ContainsKey(address));
        Assert.Equal(runsBefore + 1, StandIn.DestructorRuns(address));
    }

    [Fact]
    public void Copy_constructor_copies_the_record_and_refuses_a_null_source_before_allocating()
    {
        var source = sBindingBase.LookupOrWrap<cObject>(StandIn.CreateObject(eSandboxType.kType_cCamera))!;
        var copy = new cObject(source);
        Assert.NotEqual(source.nativeInstance, copy.nativeInstance);
        // The source is a camera record seen through a cObject proxy. Getting kType_cCamera back
        // shows that the record was copied, since a plain new cObject() reports kType_cObject.
        Assert.Equal(eSandboxType.kType_cCamera, copy.type);
        copy.Dispose();

        var before = sBindingBase.NativeToManagedMap.Count;
        // The cast selects the copy constructor among the overloads.
        var error = Assert.Throws<ArgumentNullException>(() => new cObject((cObject)null!));
        Assert.Equal("_0", error.ParamName);
        // Only the start is compared, because ArgumentNullException appends the parameter name to
        // its message.
        Assert.StartsWith("Cannot be null because it is a C++ reference (&).", error.Message);
        Assert.Equal(before, sBindingBase.NativeToManagedMap.Count);
    }

    [Fact]
    public void Member_call_through_an_empty_proxy_fails_on_the_client_side()
    {
        var empty = cObject.createInstance(0, false);
        Assert.Throws<ObjectDisposedException>(() => empty.type);
    }
}
