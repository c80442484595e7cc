/*
 * Checks how engine addresses become managed proxies and how values are read through them. Lookups
 * and the generated accessors go through the static sBindingBase.NativeToManagedMap and reuse a
 * registered proxy when its class fits the one asked for, while createInstance makes a new proxy
 * and registers it in place of the old one. Tests create engine objects through StandIn, wrap
 * them, then compare proxy identity, map entries or values. The map outlives a single test, so
 * tests work on newly created objects and compare counts before and after instead of expecting
 * fixed totals.
 */
using vantor.sandbox.binding;

namespace Client.Tests.Binding;

public class LookupTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the engine is up before any test body runs;
    /// several tests dereference sBindingApi.instance without a null check and rely on that.
    /// </summary>
    public LookupTests() => StandIn.EnsureEngine();

    /// <summary>
    /// Counts the whole shared map, so a before and after comparison holds only while nothing else
    /// adds or removes a proxy in between.
    /// </summary>
    private static int MapCount => sBindingBase.NativeToManagedMap.Count;

    [Fact]
    public void Null_address_gives_null_and_leaves_the_map_alone()
    {
        var before = MapCount;
        Assert.Null(sBindingBase.LookupOrWrap<cObject>(0));
        Assert.Equal(before, MapCount);
    }

    [Fact]
    public void Second_lookup_of_an_address_returns_the_same_proxy()
    {
        var address = StandIn.CreateObject();
        var first = sBindingBase.LookupOrWrap<cObject>(address);
        Assert.Same(first, sBindingBase.LookupOrWrap<cObject>(address));
        // Finding the proxy under its address shows that the first lookup registered it, which is
        // what lets the second one return it.
        Assert.Same(first, sBindingBase.NativeToManagedMap[address]);
    }

    [Fact]
    public void Registered_subclass_proxy_serves_a_base_class_lookup_but_not_the_reverse()
    {
        // The proxy is made as cCamera, which is also a cObject, so the base class lookup can be
        // served from the map.
        var camera = StandIn.CreateObject(eSandboxType.kType_cCamera);
        var cameraProxy = sBindingBase.LookupOrWrap<cCamera>(camera);
        Assert.Same(cameraProxy, sBindingBase.LookupOrWrap<cObject>(camera));

        // The engine type is again a camera, but the proxy is first made as a plain cObject. That
        // proxy cannot be returned as a cCamera, so the second lookup makes a new one and gives it
        // the map entry. The class asked for decides the proxy's class, not the engine's type.
        var plain = StandIn.CreateObject(eSandboxType.kType_cCamera);
        var plainProxy = sBindingBase.LookupOrWrap<cObject>(plain);
        var replacement = sBindingBase.LookupOrWrap<cCamera>(plain);
        Assert.NotSame(plainProxy, replacement);
        Assert.Same(replacement, sBindingBase.NativeToManagedMap[plain]);
        Assert.Equal(plain, plainProxy!.nativeInstance); // displaced, not disposed
    }

    [Fact]
    public void Type_reports_the_engine_objects_own_class()
    {
        var camera = StandIn.CreateObject(eSandboxType.kType_cCamera);
        // The proxy's class is only cObject, so the camera type can come only from the engine
        // object behind it.
        Assert.Equal(eSandboxType.kType_cCamera, sBindingBase.LookupOrWrap<cObject>(camera)!.type);
        Assert.Equal(eSandboxType.kType_cCamera, cObject.createInstance(camera, false).type);
    }

    [Fact]
    public void Wrapping_factory_never_looks_in_the_map()
    {
        var address = StandIn.CreateObject();
        var first = cObject.createInstance(address, false);
        var second = cObject.createInstance(address, false);
        Assert.NotSame(first, second);
        // Both proxies wrap the same address; the later one took over the map entry, so a lookup
        // returns second and no longer first.
        Assert.Same(second, sBindingBase.LookupOrWrap<cObject>(address));
    }

    [Fact]
    public void Wrapping_factory_with_a_null_address_makes_an_empty_unregistered_proxy()
    {
        var before = MapCount;
        // Address 0 still yields a proxy here, whereas LookupOrWrap returns null for it.
        var empty = cObject.createInstance(0, false);
        Assert.Equal(0, empty.nativeInstance);
        Assert.Null(empty.savedVTables);
        Assert.Equal(before, MapCount);
    }

    [Fact]
    public void Find_object_by_guid()
    {
        var guid = StandIn.NewGuid();
        var address = StandIn.CreateObject(eSandboxType.kType_cObject, guid, "found");
        var world = sBindingApi.instance!.bindingSandbox!;

        var found = world.findObject(guid);
        Assert.Equal(address, found!.nativeInstance);
        Assert.Same(found, world.findObject(guid));
        // NewGuid counts upward, so this guid belongs to no object created before; an unknown guid
        // and sGuid.None both give null instead of an empty proxy.
        Assert.Null(world.findObject(StandIn.NewGuid()));
        Assert.Null(world.findObject(sGuid.None));
    }

    [Fact]
    public void Find_object_replaces_a_registered_proxy_that_is_no_scene_object()
    {
        var guid = StandIn.NewGuid();
        var address = StandIn.CreateObject(eSandboxType.kType_cIntValueObject, guid);
        // Registers a proxy under the address whose class is not a cObject, so findObject cannot
        // hand it out and has to put a new one in its place.
        var valueObject = cIntValueObject.createInstance(address, false);

        var found = sBindingApi.instance!.bindingSandbox!.findObject(guid);

        Assert.IsType<cObject>(found);
        Assert.NotSame(valueObject, sBindingBase.NativeToManagedMap[address]);
    }

    [Fact]
    public void Missing_component_gives_null_and_registers_nothing()
    {
        var scene = sBindingBase.LookupOrWrap<cObject>(StandIn.CreateObject())!;
        // Taken after the scene's own proxy is registered, so only the component accessor could
        // still change the count.
        var before = MapCount;
        Assert.Null(scene._sTerrainComponent);
        Assert.Equal(before, MapCount);
    }

    [Fact]
    public void Component_accessors_follow_the_class_test()
    {
        var address = StandIn.CreateObject();
        var widget = StandIn.AddComponent(address, eSandboxType.kType_sUiWidgetComponent);
        var scene = sBindingBase.LookupOrWrap<cObject>(address)!;

        var widgetProxy = scene._sUiWidgetComponent;
        Assert.Equal(widget, widgetProxy!.nativeInstance);
        Assert.Same(widgetProxy, scene._sUiWidgetComponent);
        Assert.Same(widgetProxy, scene._sUiBaseComponent); // a widget is a UI base component

        // The same component is now read in the opposite order, base accessor first. That accessor
        // wraps it as exactly sUiBaseComponent, which cannot serve the widget accessor, so a
        // widget proxy replaces it and from then on answers both accessors.
        var other = StandIn.CreateObject();
        var otherWidget = StandIn.AddComponent(other, eSandboxType.kType_sUiWidgetComponent);
        var otherScene = sBindingBase.LookupOrWrap<cObject>(other)!;
        var baseProxy = otherScene._sUiBaseComponent;
        Assert.IsType<sUiBaseComponent>(baseProxy);
        var upgraded = otherScene._sUiWidgetComponent;
        Assert.NotSame(baseProxy, upgraded);
        Assert.Same(upgraded, otherScene._sUiBaseComponent);
        Assert.Equal(otherWidget, upgraded!.nativeInstance);
    }

    [Fact]
    public void Transform_reads_the_engines_values_and_its_parent()
    {
        var child = StandIn.CreateObject();
        var parent = StandIn.CreateObject();
        var transform = StandIn.AddComponent(child, eSandboxType.kType_sTransform);
        StandIn.SetValue(transform, "sTransform::__return_first_param_api_getWorldPosition", new sVector3 { x = 1.5f, y = -2, z = 3 });
        StandIn.SetValue(transform, "sTransform::__return_first_param_api_getWorldRotation", new sQuaternion { x = 0.1f, y = 0.2f, z = 0.3f, w = 0.9f });
        var proxy = sBindingBase.LookupOrWrap<cObject>(child)!._sTransform!;

        Assert.Equal((1.5f, -2f, 3f), (proxy.api_getWorldPosition.x, proxy.api_getWorldPosition.y, proxy.api_getWorldPosition.z));
        var rotation = proxy.api_getWorldRotation;
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.9f), (rotation.x, rotation.y, rotation.z, rotation.w));
        Assert.Equal(default(sEulerDegree), proxy.api_getWorldRotationEulerDegree); // never set: the engine wrote zeros
        Assert.Null(proxy.parentObject);

        // The stored value is the parent's address; until it is set the engine holds zero, which
        // the accessor turned into null above.
        StandIn.SetValue(transform, "sTransform::parentObject", parent);
        var parentProxy = proxy.parentObject;
        Assert.Equal(parent, parentProxy!.nativeInstance);
        Assert.Same(parentProxy, proxy.parentObject);
        var direct = cObject.createInstance(parent, false); // as a render callback wraps it
        // The accessor goes back to the map on each read instead of keeping parentProxy, so a
        // proxy registered later for the same parent is returned at once.
        Assert.Same(direct, proxy.parentObject);
    }

    [Fact]
    public void Guid_and_name_come_from_the_engine()
    {
        var guid = StandIn.NewGuid();
        var scene = sBindingBase.LookupOrWrap<cObject>(StandIn.CreateObject(eSandboxType.kType_cObject, guid, "Crate"))!;
        Assert.Equal(guid, scene.guid);
        Assert.Equal(scene.guid, scene.guid);
        Assert.Equal("Crate", scene.name);
    }

    /// <summary>
    /// Null and the empty text must stay distinct: null crosses as address 0, the empty text as a
    /// block holding only the closing 0. The first text mixes characters of two, three and four
    /// UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("Grüße, 世界 🌍")]
    [InlineData("")]
    [InlineData(null)]
    public void Strings_cross_both_ways_unchanged(string? text)
    {
        var address = StandIn.CreateObject();
        StandIn.SetString(address, "cObject::name", text);
        Assert.Equal(text, sBindingBase.LookupOrWrap<cObject>(address)!.name);
    }

    // Names up to 256 UTF-8 bytes are compared on the stack, longer ones (and texts that might not fit the stack's
    // bytes) as text: both ways give the same answers.
    public static TheoryData<string?, string?, bool> NameComparisons => new()
    {
        { null, null, true },
        { null, "", false },
        { "", null, false },
        { "", "", true },
        { "Crate", "Crate", true },
        { "Crate", "Crat", false },
        { "Crate", "Crates", false },
        { "Grüße", "Grüße", true },
        { "Grüße", "Grusse", false },
        { new string('n', 256), new string('n', 256), true },
        { new string('n', 257), new string('n', 257), true },
        { new string('n', 257), new string('n', 256) + "m", false },
        { "n", new string('n', 300), false },
        { new string('n', 300), "n", false },
        { "n", new string('世', 300), false },
        { new string('世', 300), new string('世', 300), true },
    };

    /// <summary>
    /// The rows sit on both sides of the 256-byte limit. The two 257-byte names that differ only in
    /// their last byte would pass as equal if the comparison stopped at 256. Length in characters
    /// is not length in bytes: 300 times '世' is 900 bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(NameComparisons))]
    public void A_name_compares_with_the_engines_byte_for_byte(string? engineName, string? text, bool same)
    {
        var address = StandIn.CreateObject();
        StandIn.SetString(address, "cObject::name", engineName);
        Assert.Equal(same, sBindingBase.LookupOrWrap<cObject>(address)!.NameEquals(text));
    }

    [Fact]
    public void Handle_addresses_hash_by_their_low_32_bits_and_compare_whole()
    {
        nint low = 0x1234_5678;
        // Gives 0x7_1234_5678, whose low 32 bits equal those of low. The hashes therefore collide,
        // and only Equals, which looks at the whole address, keeps the two apart. This needs a
        // 64-bit nint; with 32 bits both values would be the same.
        nint high = unchecked((nint)0x7_0000_0000L) + low;
        Assert.Equal(IntptrComparer.Instance.GetHashCode(low), IntptrComparer.Instance.GetHashCode(high));
        Assert.False(IntptrComparer.Instance.Equals(low, high));
    }
}
