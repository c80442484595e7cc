/*
 * Generates the C# and C++ for one small schema and checks the pieces of text that both sides of
 * the native boundary depend on. The constructor reads the folder once per test case and hands the
 * same Schema to both writers; each test then picks a file out of _csharp or _cpp. Member cuts one
 * member out of a C# file and AssertInOrder checks that the fragments follow one another, so the
 * tests fix order and wording but leave the text between fragments free.
 */
namespace ProxyGen.Tests;

/// <summary>
/// The parts of the generated code that carry the calling convention: how each kind of
/// result is read, how strings and bools cross, and how callbacks answer on failure.
/// </summary>
public sealed class WriterTests : IDisposable
{
    /// <summary>
    /// cObject has one member for each way a result is read: value, bool, string, record, lookup
    /// and plain call. The two callbacks differ in the same spirit: createTexture returns an int
    /// and so needs a failure value, while debugLog returns nothing and takes a string.
    /// </summary>
    private readonly SchemaFolder _folder = new(
        ("core.schema", SchemaFolder.Lines(
            "record sGuid",
            "class sBindingBase = 29 @core",
            "    eSandboxType getType() -> type : value @core",
            "class cObject : sBindingBase = 31",
            "    float get_intensity() -> _intensity : value",
            "    bool isActive() -> isActive : bool",
            "    char const* name() -> name : string",
            "    void __return_first_param_getGuid(sGuid&) -> guid : record",
            "    cObject* parentObject() -> parentObject : lookup",
            "    void setLabel(char const* text, bool visible) -> setLabel : call",
            "class sClientRenderApi : sBindingBase = 174")),
        ("callbacks.schema", SchemaFolder.Lines(
            "service sClientRenderApi handled by IRenderHandler",
            "    int createTexture(sGuid guid) fails -1",
            "    void debugLog(char const* text)")));

    private readonly Dictionary<string, string> _csharp;
    private readonly Dictionary<string, string> _cpp;

    public WriterTests()
    {
        // Read once, so that both writers work from the same Schema and their outputs can be held
        // against the same fixture.
        var schema = _folder.Read();
        _csharp = new CSharpWriter(schema).Write().ToDictionary(f => f.Path, f => f.Text);
        _cpp = new CppWriter(schema).Write().ToDictionary(f => f.Path, f => f.Text);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The keys are output folder and file joined with a forward slash, so a missing file shows up
    /// as a KeyNotFoundException rather than a failed assertion.
    /// </summary>
    private string CSharp(string file) => _csharp[$"{CSharpWriter.OutputFolder}/{file}"];

    private string Cpp(string file) => _cpp[$"{CppWriter.OutputFolder}/{file}"];

    /// <summary>
    /// Each row gives the member's signature line and the fragments expected in its body, in order.
    /// In the function pointer types the first nint is the object's handle and the last type is the
    /// result: a record result is written through a pointer and so ends in void, and strings and
    /// objects cross as nint.
    /// </summary>
    public static TheoryData<string, string[]> ProxyMembers => new()
    {
        {
            "public float _intensity",
            ["(delegate* unmanaged<nint, float>)NativeEntry.Get(ref s_get_intensity", "return __entry(Handle);"]
        },
        // The engine's bool is one byte; the rest of the return register is garbage.
        {
            "public bool isActive",
            ["(delegate* unmanaged<nint, byte>)NativeEntry.Get(ref s_isActive", "return __entry(Handle) != 0;"]
        },
        {
            "public string? name",
            ["(delegate* unmanaged<nint, nint>)", "return UTF8Marshaler.PtrToStringUtf8(__entry(Handle));"]
        },
        {
            "public sGuid guid",
            ["(delegate* unmanaged<nint, sGuid*, void>)", "sGuid __result = default;", "__entry(Handle, &__result);", "return __result;"]
        },
        {
            "public cObject? parentObject",
            ["(delegate* unmanaged<nint, nint>)", "return LookupOrWrap<cObject>(__entry(Handle));"]
        },
        // The copy lives for the call only, and is freed even when the call throws.
        {
            "public void setLabel(string? text, bool visible)",
            [
                "(delegate* unmanaged<nint, nint, byte, void>)",
                "var __textUtf8 = UTF8Marshaler.StringToNative(text);",
                "try",
                "__entry(Handle, __textUtf8, (byte)(visible ? 1 : 0));",
                "finally",
                "UTF8Marshaler.Free(__textUtf8);",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(ProxyMembers))]
    public void ProxyMemberCallsTheEntryAndReadsItsResult(string signature, string[] inOrder)
    {
        // Searching only the cut-out member keeps a fragment such as "return __entry(Handle);"
        // from being found in a neighbour.
        AssertInOrder(Member(CSharp("core/cObject.g.cs"), signature), inOrder);
    }

    [Fact]
    public void ProxyMemberNamesTheMangledEntry()
    {
        // The entry is looked up by this exact symbol: 8isActive is the name with its length, E
        // closes the qualified name and v stands for no parameters.
        Assert.Contains("private const string native_isActive = \"_ZN6vantor7sandbox7binding7cObject8isActiveEv\";",
            CSharp("core/cObject.g.cs"));
    }

    [Fact]
    public void CallbackEntriesDispatchToTheHandlerAndAnswerTheFailureValueWhenItThrowsOrIsMissing()
    {
        var callbacks = CSharp("callbacks/sClientRenderApi.callbacks.g.cs");
        Assert.Contains("public static IRenderHandler? handler { get; internal set; }", callbacks);

        // An exception must not unwind into the engine; an int callback answers its schema's failure value instead.
        var createTexture = Member(callbacks, "public static int bindingDelegateFunction_createTexture(nint __self, sGuid guid)");
        // The fragment "return -1;" stands twice because the value is answered on two paths, once
        // without a handler and once after an exception. Since the search moves on after each hit,
        // a single occurrence would not satisfy both.
        AssertInOrder(createTexture,
        [
            "if (handler is not { } __handler)", "Log.Warning(\"No handler takes the engine's sClientRenderApi::createTexture callback; it answers -1.\");", "return -1;",
            "return __handler.createTexture(ServiceProxy<sClientRenderApi>(__self), guid);",
            "catch (Exception exception)", "Log.Exception(exception);", "return -1;",
        ]);
        Assert.DoesNotContain("=>", createTexture); // no closure per call

        var debugLog = Member(callbacks, "public static void bindingDelegateFunction_debugLog(nint __self, nint text)");
        // With no result to answer, a missing handler just returns and an exception is only
        // logged. The text arrives as a pointer and is decoded before the handler sees it.
        AssertInOrder(debugLog,
        [
            "if (handler is not { } __handler)", "return;",
            "__handler.debugLog(ServiceProxy<sClientRenderApi>(__self), UTF8Marshaler.PtrToStringUtf8(text));",
            "catch (Exception exception)", "Log.Exception(exception);",
        ]);
    }

    [Fact]
    public void HandlerInterfaceHasTheSchemasSignaturesAfterTheServiceProxy()
    {
        var handler = CSharp("callbacks/IRenderHandler.g.cs");

        // The raw __self of the native entry becomes a typed service in front of the schema's
        // parameters, and char const* becomes a nullable string. "fails -1" reaches implementers
        // only through the summary.
        AssertInOrder(handler,
        [
            "public unsafe interface IRenderHandler",
            "/// <summary>Failing, it answers -1 to the engine.</summary>",
            "int createTexture(sClientRenderApi service, sGuid guid);",
            "void debugLog(sClientRenderApi service, string? text);",
        ]);
    }

    [Fact]
    public void ContainerInstallsTheHandlersThenRegistersAndWithdrawsInTheEnginesOrder()
    {
        var container = CSharp("callbacks/BindingDelegatesContainer.g.cs");

        // The handler is set before the first Register, so a callback that comes in straight after
        // registration already finds it. A null handler throws there, before anything is
        // registered.
        AssertInOrder(Member(container, "public static void initBindingDelegates(IRenderHandler render)"),
        [
            "sClientRenderApi.handler = render ?? throw new ArgumentNullException(nameof(render));",
            "Register(sClientRenderApi.registerBindingDelegate_createTexture, (nint)(delegate* unmanaged<nint, sGuid, int>)&sClientRenderApi.bindingDelegateFunction_createTexture);",
            "Register(sClientRenderApi.registerBindingDelegate_debugLog, (nint)(delegate* unmanaged<nint, nint, void>)&sClientRenderApi.bindingDelegateFunction_debugLog);",
        ]);
        // The reverse holds on the way out: both callbacks are withdrawn before the handler is
        // cleared, so none is left registered without one.
        AssertInOrder(Member(container, "public static void disposeBindingDelegates()"),
            ["sClientRenderApi.unregisterBindingDelegate_createTexture();", "sClientRenderApi.unregisterBindingDelegate_debugLog();", "sClientRenderApi.handler = null;"]);
    }

    [Fact]
    public void CppClassDeclaresMembersAndRegistrars()
    {
        var classes = Cpp("classes.g.h");

        // The core declares the root itself; a second declaration would not compile.
        Assert.DoesNotContain("class sBindingBase :", classes);
        // The schema gives sGuid& no name, so the writer calls it arg0 after its position. The
        // registrars are static and take a callback whose first parameter is the service as void*.
        AssertInOrder(classes,
        [
            "class cObject : public sBindingBase {",
            "    bool isActive();",
            "    char const* name();",
            "    void __return_first_param_getGuid(sGuid& arg0);",
            "    void setLabel(char const* text, bool visible);",
            "class sClientRenderApi : public sBindingBase {",
            "    static void registerBindingDelegate_createTexture(int (*callback)(void*, sGuid));",
            "    static void unregisterBindingDelegate_createTexture();",
            "    static void registerBindingDelegate_debugLog(void (*callback)(void*, char const*));",
        ]);
    }

    [Fact]
    public void CppMembersReadTheValueStore()
    {
        var members = Cpp("members.core.g.cpp");

        Assert.Matches(@"bool cObject::isActive\(\) \{ standin::noteCall\((\d+)\); return standin::read<bool>\(this, \1\); \}", members);
        Assert.Matches(@"char const\* cObject::name\(\) \{ standin::noteCall\((\d+)\); return standin::readString\(this, \1\); \}", members);
        // The record getter returns void, so the stored bytes are copied into the caller's sGuid,
        // with the size taken from the argument itself.
        Assert.Matches(@"void cObject::__return_first_param_getGuid\(sGuid& arg0\) \{ standin::noteCall\((\d+)\); standin::readBytes\(this, \1, &arg0, sizeof arg0\); \}", members);
        // A member the core defines by hand must not be defined twice.
        Assert.DoesNotContain("sBindingBase::getType", members);
    }

    [Fact]
    public void CppCallbackSourceUnpacksArgumentsAndPassesTheResultOn()
    {
        var source = Cpp("callbacks.g.cpp");

        // Arguments are unpacked before the check for a registered callback, and without one the
        // case returns 0. A null self is replaced by the record kept for the service's type.
        // debugLog has no result to pass on, so its case ends in an explicit return 0.
        AssertInOrder(source,
        [
            "case cb_createTexture: {",
            "auto guid = unpack<sGuid>(args, at);",
            "if (!callback) return 0;",
            "return callback(self ? self : serviceRecord(kType_sClientRenderApi), guid);",
            "case cb_debugLog: {",
            "auto text = unpack<char const*>(args, at);",
            "callback(self ? self : serviceRecord(kType_sClientRenderApi), text);",
            "return 0;",
            "void sClientRenderApi::registerBindingDelegate_createTexture(int (*callback)(void*, sGuid)) {",
        ]);
    }

    /// <summary>The member that starts at <paramref name="signature"/>, up to its closing brace.</summary>
    private static string Member(string text, string signature)
    {
        // The newline after the signature makes it match a whole line end, so "public string?
        // name" cannot hit a longer name that starts the same way.
        var start = text.IndexOf(signature + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"No member '{signature}' in:\n{text}");
        // Members are indented by four spaces, so the first brace at that depth closes the member;
        // those of inner blocks stand deeper. The matched text up to the brace is six characters,
        // a newline, four spaces and the brace, hence the 6 added below.
        var end = text.IndexOf("\n    }\n", start, StringComparison.Ordinal);
        return text[start..(end + 6)];
    }

    /// <summary>
    /// Finds each fragment after the end of the one before. Other text may stand between them, so
    /// this proves order and presence but not that nothing else was generated.
    /// </summary>
    private static void AssertInOrder(string text, string[] fragments)
    {
        var at = 0;
        foreach (var fragment in fragments)
        {
            var found = text.IndexOf(fragment, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"Expected '{fragment}' after position {at} in:\n{text}");
            // Moving past the whole fragment, not just its start, keeps a repeated fragment from
            // matching the same place twice.
            at = found + fragment.Length;
        }
    }
}
