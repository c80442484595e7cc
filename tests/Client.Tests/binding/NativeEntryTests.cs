/*
 * Checks what the client's native calls rest on: finding an entry by name, converting bools and
 * strings, and agreement between declared entry names and library exports. NativeEntry.Get
 * receives a static address slot by reference, and a failed search must leave that slot at 0.
 * Tests that need a running engine call StandIn.EnsureEngine themselves, as no constructor does
 * it. The export check relies on EngineEntries, which runs nm on the libraries next to the tests.
 */
using vantor.sandbox.binding;

namespace Client.Tests.Binding;

public unsafe class NativeEntryTests
{
    /// <summary>
    /// Each failure test has its own slot, so neither can see an address left by the other.
    /// </summary>
    private static nint s_missing;
    private static nint s_missingLibrary;

    [Fact]
    public void Missing_entry_fails_every_call_with_the_same_message_naming_the_operation()
    {
        const string exportName = "_ZN6vantor7sandbox7binding7cObject11notExportedEv";
        var first = Assert.Throws<NotSupportedException>(() => NativeEntry.Get(ref s_missing, NativeEntry.Binding, exportName, "notExported"));
        // Repeats the call with the same slot to show that a first failure does not change how the
        // next one is reported.
        var second = Assert.Throws<NotSupportedException>(() => NativeEntry.Get(ref s_missing, NativeEntry.Binding, exportName, "notExported"));

        Assert.Equal("Unable to find method for p/invoke: 'notExported'", first.Message);
        Assert.Equal(first.Message, second.Message);
        Assert.Equal(0, s_missing);

        StandIn.EnsureEngine(); // other entries keep working
        Assert.NotNull(sBindingApi.instance);
    }

    [Fact]
    public void Missing_library_fails_with_the_operation_named()
    {
        // Assert.Throws accepts only the exact exception type, so a missing library must surface
        // as the same NotSupportedException as a missing entry, not as a loader exception.
        var error = Assert.Throws<NotSupportedException>(() => NativeEntry.Get(ref s_missingLibrary, "absent", "anything", "ideInitializeApp"));
        Assert.Equal("Unable to find method for p/invoke: 'ideInitializeApp'", error.Message);
        Assert.Equal(0, s_missingLibrary);
    }

    /// <summary>The engine's bool is its low byte: a stored value with only higher bytes set reads false through the generated getter.</summary>
    [Theory]
    [InlineData(0x7F00, false)]
    [InlineData(0x7F01, true)]
    [InlineData(0x0001, true)]
    public void Member_bool_result_is_read_from_the_low_byte_alone(int stored, bool expected)
    {
        StandIn.EnsureEngine();
        var record = StandIn.CreateRecord(eSandboxType.kType_sPointLightComponent);
        var light = sPointLightComponent.createInstance(record, false);
        try
        {
            // Stores a four-byte int. For 0x7F00 the low byte is 0, so a getter that tested the
            // whole int would wrongly read true.
            StandIn.SetValue(record, "sPointLightComponent::get_enabled", stored);
            Assert.Equal(expected, light._enabled);
        }
        finally
        {
            light.Dispose();
        }
    }

    [Fact]
    public void Strings_to_the_engine_are_nul_terminated_utf8_copies()
    {
        // Null allocates nothing and gives address 0, so there is no block to free for it.
        Assert.Equal(0, UTF8Marshaler.StringToNative(null));
        var empty = UTF8Marshaler.StringToNative("");
        var text = UTF8Marshaler.StringToNative("é");
        try
        {
            Assert.Equal(0, *(byte*)empty);
            // 'é' takes two UTF-8 bytes, so the third byte read is the terminator.
            Assert.Equal(new byte[] { 0xC3, 0xA9, 0 }, new ReadOnlySpan<byte>((byte*)text, 3).ToArray());
            Assert.Equal("", UTF8Marshaler.PtrToStringUtf8(empty));
            Assert.Null(UTF8Marshaler.PtrToStringUtf8(0));
        }
        finally
        {
            UTF8Marshaler.Free(empty);
            UTF8Marshaler.Free(text);
        }
    }

    [Fact]
    public void A_short_text_read_again_is_the_same_string_without_a_new_allocation_and_never_another_texts()
    {
        // Many texts, so some share a slot of the memo; each read must still give its own text.
        var texts = Enumerable.Range(0, 100).Select(i => "Walk" + i).Append("Idle").Append("Jump").Append(new string('x', 200)).ToArray();
        var native = texts.Select(UTF8Marshaler.StringToNative).ToArray();
        try
        {
            // The second round reads each text after others may have taken its slot, so a stale
            // slot would show up as a wrong text.
            for (var round = 0; round < 2; round++)
                for (var i = 0; i < texts.Length; i++)
                    Assert.Equal(texts[i], UTF8Marshaler.PtrToStringUtf8(native[i]));

            // Index ^3 is "Idle". This read puts it back in the memo if another text had displaced
            // it, so the measured read that follows can be served from there.
            var idle = UTF8Marshaler.PtrToStringUtf8(native[^3]);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var again = UTF8Marshaler.PtrToStringUtf8(native[^3]);
            // The counter covers this thread only, and the difference is taken before the asserts
            // so that their own allocations stay out of it.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(idle, again);
            Assert.Equal(0, allocated);
            // A long text is read anew each time.
            Assert.NotSame(UTF8Marshaler.PtrToStringUtf8(native[^1]), UTF8Marshaler.PtrToStringUtf8(native[^1]));
        }
        finally
        {
            foreach (var block in native) UTF8Marshaler.Free(block);
        }
    }

    // One known entry per library shows the declared set is not empty by mistake.
    [Theory]
    [InlineData("binding", "_ZN6vantor7sandbox7binding12sBindingBase7getTypeEv")]
    [InlineData("binding", "postInitPlayerSandbox")]
    [InlineData("ide", "ideLoopUpate")]
    [InlineData("TessarelC", "GetMesh")]
    public void Every_entry_the_client_declares_is_exported_by_its_library(string library, string known)
    {
        var declared = EngineEntries.DeclaredFor(library);
        Assert.Contains(known, declared);
        // The check runs one way: exports that the client does not declare are accepted. Sorting
        // the leftover names gives a failure message in a steady order.
        Assert.Empty(declared.Where(name => !EngineEntries.ExportedBy(library).Contains(name)).Order());
    }
}
