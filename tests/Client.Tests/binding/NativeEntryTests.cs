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

        Assert.Equal(first.Message, second.Message);
        Assert.Contains("notExported", first.Message);
        Assert.DoesNotContain(exportName, first.Message);
        Assert.Equal(0, s_missing);

        StandIn.EnsureEngine(); // other entries keep working
        Assert.NotNull(sBindingApi.instance);
    }

    [Fact]
    public void Missing_library_fails_with_the_operation_named()
    {
        var error = Assert.Throws<NotSupportedException>(() => NativeEntry.Get(ref s_missingLibrary, "absent", "anything", "ideInitializeApp"));
        Assert.Contains("ideInitializeApp", error.Message);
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

    [Fact]
    public void Every_entry_the_client_declares_is_exported_by_the_engine_library()
    {
        Assert.Contains("_ZN6vantor7sandbox7binding12sBindingBase7getTypeEv", EngineEntries.Declared);
        Assert.Empty(EngineEntries.Declared.Where(name => !EngineEntries.Exported.Contains(name)).Order());
    }
}
