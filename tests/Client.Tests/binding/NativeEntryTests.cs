using vantor.sandbox.binding;

namespace Client.Tests.Binding;

public unsafe class NativeEntryTests
{
    private static nint s_missing;
    private static nint s_missingLibrary;

    [Fact]
    public void Missing_entry_fails_every_call_with_the_same_message_naming_the_operation()
    {
        const string exportName = "_ZN6vantor7sandbox7binding7cObject11notExportedEv";
        var first = Assert.Throws<NotSupportedException>(() => NativeEntry.Get(ref s_missing, NativeEntry.Binding, exportName, "notExported"));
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
        var error = Assert.Throws<NotSupportedException>(() => NativeEntry.Get(ref s_missingLibrary, "absent", "anything", "ideInitializeApp"));
        Assert.Equal("Unable to find method for p/invoke: 'ideInitializeApp'", error.Message);
        Assert.Equal(0, s_missingLibrary);
    }

    [Fact]
    public void Member_bool_result_is_read_from_the_low_byte_alone()
    {
        // The entry answers 0x100: only bits above the low byte are set.
        var asMemberBool = (delegate* unmanaged<byte>)StandIn.Export("binding_test_returnsHighBitsOnly");
        Assert.False(asMemberBool() != 0);
        var asPlainBool = (delegate* unmanaged<int>)StandIn.Export("binding_test_returnsHighBitsOnly");
        Assert.True(asPlainBool() != 0);
    }

    [Fact]
    public void Strings_to_the_engine_are_nul_terminated_utf8_copies()
    {
        Assert.Equal(0, UTF8Marshaler.StringToNative(null));
        var empty = UTF8Marshaler.StringToNative("");
        var text = UTF8Marshaler.StringToNative("é");
        try
        {
            Assert.Equal(0, *(byte*)empty);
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

    // One known entry per library shows the declared set is not empty by mistake.
    [Theory]
    [InlineData("binding", "_ZN6vantor7sandbox7binding12sBindingBase7getTypeEv")]
    [InlineData("binding", "postInitPlayerSandbox")]
    [InlineData("ide", "ideLoopUpate")]
    public void Every_entry_the_client_declares_is_exported_by_its_library(string library, string known)
    {
        var declared = EngineEntries.DeclaredFor(library);
        Assert.Contains(known, declared);
        Assert.Empty(declared.Where(name => !EngineEntries.ExportedBy(library).Contains(name)).Order());
    }
}
