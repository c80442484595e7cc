/*
 * Reads members of three engine proxy classes and checks that the values come from the engine
 * itself. A test creates an engine record or a scene object with one component, plants a result
 * through StandIn under the member's key, then reads the member through the managed proxy. Many
 * tests also take StandIn.CallCount first and assert a difference, because the counters are shared
 * static state and may already hold earlier calls. SceneWith and SetBytes do the setup that the
 * ordinary StandIn calls don't cover.
 */
using System.Text;
using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.World;

public unsafe class WorldMemberTests
{
    /// <summary>
    /// One key serves both to plant the member's result and to count its calls, so it must match
    /// the name the engine side uses.
    /// </summary>
    private const string ApiName = "sObjectDataComponent::api_name";
    private const string ArchetypeBytes = "sArchetypeStreamResource::getRawData";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each of them and must
    /// tolerate being called repeatedly.
    /// </summary>
    public WorldMemberTests() => StandIn.EnsureEngine();

    [Fact]
    public void Basic_shape_size_is_read_afresh_on_every_read()
    {
        var (scene, shape) = SceneWith(eSandboxType.kType_sBasicShapeComponent);
        var proxy = scene._sBasicShapeComponent!;
        Assert.Equal(default, proxy.api_getSize); // the engine wrote nothing: zeros

        StandIn.SetValue(shape, "sBasicShapeComponent::__return_first_param_api_getSize", new sVector3 { x = 2, y = 0.5f, z = -4 });
        // Counted after the read above, so the difference of 2 at the end belongs to the two reads
        // below.
        var calls = StandIn.CallCount("sBasicShapeComponent::__return_first_param_api_getSize");
        var first = proxy.api_getSize;
        StandIn.SetValue(shape, "sBasicShapeComponent::__return_first_param_api_getSize", new sVector3 { x = 1, y = 1, z = 1 });
        // A proxy that cached its first answer would return (2, 0.5, -4) here again.
        var second = proxy.api_getSize;

        Assert.Equal((2f, 0.5f, -4f), (first.x, first.y, first.z));
        Assert.Equal((1f, 1f, 1f), (second.x, second.y, second.z));
        Assert.Equal(calls + 2, StandIn.CallCount("sBasicShapeComponent::__return_first_param_api_getSize"));
    }

    [Theory]
    [InlineData("Spawn point")]
    [InlineData("Grüße, 世界 🌍")]
    [InlineData("")]
    [InlineData(null)]
    public void Api_name_copies_the_engines_text(string? text)
    {
        // The text is planted before the proxy is first asked for. Null has to come back as null,
        // and the accented, Chinese and emoji characters take two to four UTF-8 bytes, so a
        // byte-per-character copy would fail.
        var (scene, data) = SceneWith(eSandboxType.kType_sObjectDataComponent);
        StandIn.SetString(data, ApiName, text);

        Assert.Equal(text, scene._sObjectDataComponent!.api_name);
    }

    [Fact]
    public void Api_name_calls_the_engine_on_every_read_and_leaves_the_proxy_as_it_was()
    {
        var (scene, data) = SceneWith(eSandboxType.kType_sObjectDataComponent);
        var proxy = scene._sObjectDataComponent!;
        // Kept to show below that reading a text leaves the engine object's function table
        // untouched.
        var table = StandIn.CurrentTable(data);
        StandIn.SetString(data, ApiName, "before");
        var calls = StandIn.CallCount(ApiName);

        var first = proxy.api_name;
        StandIn.SetString(data, ApiName, "after");
        var second = proxy.api_name;

        Assert.Equal(("before", "after"), (first, second));
        Assert.Equal(calls + 2, StandIn.CallCount(ApiName));
        Assert.Equal(table, StandIn.CurrentTable(data));
        // The map still leads from the address to the same proxy, so the reads neither wrapped the
        // component anew nor dropped it.
        Assert.Same(proxy, sBindingBase.NativeToManagedMap[data]);
    }

    [Fact]
    public void Api_name_of_an_empty_or_disposed_proxy_raises_object_disposed()
    {
        var calls = StandIn.CallCount(ApiName);
        Assert.Throws<ObjectDisposedException>(() => sObjectDataComponent.createInstance(0, false).api_name);

        // This proxy starts with an engine object of its own and loses it in Dispose, while the
        // one above is wrapped around address 0; both must end in the same exception.
        var owned = new sObjectDataComponent();
        owned.Dispose();
        Assert.Throws<ObjectDisposedException>(() => owned.api_name);
        Assert.Equal(calls, StandIn.CallCount(ApiName)); // the engine never saw address 0
    }

    [Fact]
    public void Archetype_bytes_cross_into_the_callers_buffer_with_its_count_unchanged()
    {
        var stream = StandIn.CreateRecord(eSandboxType.kType_sArchetypeStreamResource);
        var proxy = sArchetypeStreamResource.createInstance(stream, false);
        var raw = Encoding.ASCII.GetBytes("ARCH");
        // Pinned because SetBytes hands the raw address to unmanaged code. The array has no
        // terminator, so its length travels with it.
        fixed (byte* bytes = raw)
            SetBytes(stream, ArchetypeBytes, bytes, raw.Length);
        StandIn.SetValue(stream, "sArchetypeStreamResource::rawDataSize", raw.Length);

        // The filler shows where writing stops: of the four planted bytes a count of 3 copies A, R
        // and C, and both trailing 0xEE must survive.
        var buffer = new byte[] { 0xEE, 0xEE, 0xEE, 0xEE, 0xEE };
        fixed (byte* start = buffer)
            proxy.getRawData(start, 3);
        Assert.Equal(4, proxy.rawDataSize);
        Assert.Equal(new byte[] { (byte)'A', (byte)'R', (byte)'C', 0xEE, 0xEE }, buffer);

        var calls = StandIn.CallCount(ArchetypeBytes);
        fixed (byte* start = buffer)
            proxy.getRawData(start, 0);
        Assert.Equal(calls + 1, StandIn.CallCount(ArchetypeBytes)); // a count of 0 still reaches the engine
        Assert.Equal((byte)'A', buffer[0]);
    }

    [Fact]
    public void Archetype_members_hide_the_byte_stream_members_instead_of_overriding_them()
    {
        // One record answers 12 under one key and 7 under the other, so the number read tells
        // which class's engine function ran.
        var stream = StandIn.CreateRecord(eSandboxType.kType_sArchetypeStreamResource);
        StandIn.SetValue(stream, "sArchetypeStreamResource::rawDataSize", 12);
        StandIn.SetValue(stream, "sByteStreamResource::rawDataSize", 7);
        var archetype = sArchetypeStreamResource.createInstance(stream, false);
        // The same object through its base type. Hidden members are picked by the variable's
        // static type, so this reference reads 7 where an override would give 12.
        sByteStreamResource asByteStream = archetype;
        var archetypeCalls = StandIn.CallCount("sArchetypeStreamResource::rawDataSize");
        var byteStreamCalls = StandIn.CallCount("sByteStreamResource::rawDataSize");
        var archetypeReads = StandIn.CallCount(ArchetypeBytes);
        var byteStreamReads = StandIn.CallCount("sByteStreamResource::getRawData");

        Assert.Equal(12, archetype.rawDataSize);
        Assert.Equal(7, asByteStream.rawDataSize);
        asByteStream.getRawData(null, 0);

        Assert.Equal(archetypeCalls + 1, StandIn.CallCount("sArchetypeStreamResource::rawDataSize"));
        Assert.Equal(byteStreamCalls + 1, StandIn.CallCount("sByteStreamResource::rawDataSize"));
        Assert.Equal((archetypeReads, byteStreamReads + 1), (StandIn.CallCount(ArchetypeBytes), StandIn.CallCount("sByteStreamResource::getRawData")));
    }

    /// <summary>
    /// Returns the scene as a proxy but the component as a raw address: tests reach the component's
    /// proxy through the scene's accessor, and plant its values by address.
    /// </summary>
    private static (cObject Scene, nint Component) SceneWith(eSandboxType component)
    {
        var address = StandIn.CreateObject();
        var added = StandIn.AddComponent(address, component);
        return (sBindingBase.LookupOrWrap<cObject>(address)!, added);
    }

    /// <summary>
    /// Passes an explicit size, so the data needs no terminator. The key's native text must live
    /// until the call returns, hence the using, and a result of 0 means the value was taken.
    /// </summary>
    private static void SetBytes(nint record, string member, byte* data, int size)
    {
        using var key = new StandIn.Utf8(member);
        var result = ((delegate* unmanaged<nint, nint, void*, int, int>)StandIn.Export("binding_test_setValue"))(record, key.Address, data, size);
        Assert.Equal(0, result);
    }

    [Theory]
    [InlineData(new byte[] { 0x41, 0x80 })]             // a byte that cannot begin a sequence
    [InlineData(new byte[] { 0x41, 0xC3 })]             // a sequence cut short by the NUL
    [InlineData(new byte[] { 0xC0, 0xAF })]             // an overlong form
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]       // a surrogate
    [InlineData(new byte[] { 0xF4, 0x90, 0x80, 0x80 })] // above U+10FFFF
    public void Api_name_of_malformed_utf8_is_the_empty_string(byte[] text)
    {
        var (scene, data) = SceneWith(eSandboxType.kType_sObjectDataComponent);
        // The extra last byte stays 0 and ends the text: { 0x41, 0xC3 } becomes { 0x41, 0xC3, 0 }.
        var terminated = new byte[text.Length + 1];
        text.CopyTo(terminated, 0);
        using var key = new StandIn.Utf8(ApiName);
        // Calls the export with raw bytes because a .NET string encoded to UTF-8 could not produce
        // these malformed sequences.
        fixed (byte* raw = terminated)
            Assert.Equal(0, ((delegate* unmanaged<nint, nint, byte*, int>)StandIn.Export("binding_test_setString"))(data, key.Address, raw));

        Assert.Equal("", scene._sObjectDataComponent!.api_name);
    }
}
