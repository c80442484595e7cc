/*
 * Turns small schema texts into a Schema and checks what comes out, or which error does. Each test
 * writes its text into a temporary SchemaFolder, which adds the eSandboxType enumeration unless
 * the test supplies that file, then reads the folder and compares the parsed classes, callbacks or
 * libraries. The malformed texts are rows of one theory, which expects a FormatException that
 * starts with the file and line. s_core is shared by two tests that pair it with different
 * callback texts, so a change to it has to suit both. Each folder is deleted when its test ends.
 */
namespace ProxyGen.Tests;

public class SchemaReaderTests
{
    /// <summary>
    /// The two place overloads share a name on purpose, to make the reader tell their keys apart.
    /// The class numbers have to agree with SchemaFolder.Tags, where an entry without a value
    /// counts on from the one before it: sBindingBase is 29, so sBaseObject is 30 and cObject is
    /// 31. A number that disagrees is an error, as the first row of BrokenSchemas shows.
    /// </summary>
    private static readonly string s_core = SchemaFolder.Lines(
        "# The comment and the blank line below belong to no header.",
        "record sGuid",
        "record sVector3",
        "class sBindingBase = 29 @core @onInitialize",
        "    eSandboxType getType() -> type : value @core",
        "class sBaseObject : sBindingBase = 30",
        "",
        "class cObject : sBaseObject = 31",
        "    void __return_first_param_getGuid(sGuid&) -> guid : record",
        "    void place(sVector3 at) -> place : call",
        "    void place(sVector3 at, bool snap) -> place : call",
        "    char const* name() -> name : string",
        "class sClientRenderApi : sBindingBase = 174 @onInitialize");

    /// <summary>
    /// sClientRenderApi is opened twice with cObject in between. A reader that gathered the
    /// callbacks by service would give debugLog index 2 and touched index 3; in line order it is
    /// the other way round.
    /// </summary>
    private static readonly string s_callbacks = SchemaFolder.Lines(
        "service sClientRenderApi handled by IRenderHandler",
        "    int createTexture(sGuid guid) fails -1",
        "    void releaseTexture(int id)",
        "service cObject handled by IObjectHandler",
        "    void touched(cObject* other)",
        "service sClientRenderApi handled by IRenderHandler",
        "    void debugLog(char const* text)");

    [Fact]
    public void ReadsClassesMembersAndCallbacks()
    {
        // The callback text names sGuid, cObject and sClientRenderApi, which only core.schema
        // declares, so names must resolve across the files of a folder.
        using var folder = new SchemaFolder(("core.schema", s_core), ("callbacks.schema", s_callbacks));

        var schema = folder.Read();

        Assert.Equal(["sBindingBase", "sBaseObject", "cObject", "sClientRenderApi"], schema.Classes.Select(c => c.Name));
        // A bare record line with no fields is enough to make the name usable as a parameter type;
        // without it the reader rejects the member, as the sMissing rows show.
        Assert.Equal(["sGuid", "sVector3"], schema.Records);
        var root = schema.ClassesByName["sBindingBase"];
        Assert.Equal((null, 29, "core", true, true), (root.Base, root.Tag, root.Family, root.DeclaredByCore, root.RunsOnInitialize));
        var scene = schema.ClassesByName["cObject"];
        Assert.Equal(("sBaseObject", 31, false, false), (scene.Base, scene.Tag, scene.DeclaredByCore, scene.RunsOnInitialize));
        // Ancestors leaves out the class itself and runs from the nearest base up to the root.
        Assert.Equal(["sBaseObject", "sBindingBase"], schema.Ancestors(scene).Select(c => c.Name));

        Assert.True(Assert.Single(root.Members).DefinedByCore);
        // An overload keeps its proxy name but gets a numbered key: the second place becomes
        // cObject::place#2. The mangled names follow the Itanium C++ ABI: each name is preceded by
        // its length, S1_ repeats the namespace vantor::sandbox::binding, R marks a reference, b a
        // bool and v an empty parameter list. The result type does not appear, so only the
        // parameters tell the two overloads apart.
        Assert.Equal(
            [
                ("cObject::__return_first_param_getGuid", "guid", ReadKind.Record, "_ZN6vantor7sandbox7binding7cObject28__return_first_param_getGuidERNS1_5sGuidE"),
                ("cObject::place", "place", ReadKind.Call, "_ZN6vantor7sandbox7binding7cObject5placeENS1_8sVector3E"),
                ("cObject::place#2", "place", ReadKind.Call, "_ZN6vantor7sandbox7binding7cObject5placeENS1_8sVector3Eb"),
                ("cObject::name", "name", ReadKind.String, "_ZN6vantor7sandbox7binding7cObject4nameEv"),
            ],
            scene.Members.Select(m => (m.Key, m.ProxyName, m.Kind, m.Mangled)));
        Assert.All(scene.Members, m => Assert.False(m.DefinedByCore));

        // The engine's order is the order of the lines, whichever service they belong to.
        Assert.Equal(
            [
                ("sClientRenderApi", "IRenderHandler", "createTexture", 0, (int?)-1),
                ("sClientRenderApi", "IRenderHandler", "releaseTexture", 1, null),
                ("cObject", "IObjectHandler", "touched", 2, null),
                ("sClientRenderApi", "IRenderHandler", "debugLog", 3, null),
            ],
            schema.Callbacks.Select(c => (c.Service, c.Handler, c.Name, c.Index, c.Failure)));
        // The registrar's one parameter is a function pointer, written PF...E. Inside it the
        // result does count: i is the int result, Pv the leading void* for the service, then comes
        // sGuid. Changing a callback's result or parameters therefore changes this symbol too.
        Assert.Equal("_ZN6vantor7sandbox7binding16sClientRenderApi37registerBindingDelegate_createTextureEPFiPvNS1_5sGuidEE",
            schema.Callbacks[0].Registrar);
    }

    [Fact]
    public void ReadsGroupedHandlersOfAServiceInTheEnginesOrder()
    {
        // Here the service line names no handler, and each group below it names its own. The last
        // group returns to IRenderObjectHandler without an "as", which is allowed because that
        // interface already has its property.
        using var folder = new SchemaFolder(("core.schema", s_core), ("callbacks.schema", SchemaFolder.Lines(
            "service sClientRenderApi",
            "    # comments may stand among the groups",
            "    handled by IRenderObjectHandler as objectHandler",
            "        int createTexture(sGuid guid) fails -1",
            "    handled by IRenderUiHandler as uiHandler",
            "        void updateUI(int objId)",
            "    handled by IRenderObjectHandler",
            "        void releaseTexture(int id)",
            "service cObject handled by IObjectHandler",
            "    void touched(cObject* other)")));

        var schema = folder.Read();

        // releaseTexture lands on objectHandler, the property its interface was given in the first
        // group, and cObject, which names none, falls back to "handler". The indexes still count
        // lines across groups and services, so splitting a service into groups does not reorder
        // its callbacks.
        Assert.Equal(
            [
                ("sClientRenderApi", "IRenderObjectHandler", "objectHandler", "createTexture", 0),
                ("sClientRenderApi", "IRenderUiHandler", "uiHandler", "updateUI", 1),
                ("sClientRenderApi", "IRenderObjectHandler", "objectHandler", "releaseTexture", 2),
                ("cObject", "IObjectHandler", "handler", "touched", 3),
            ],
            schema.Callbacks.Select(c => (c.Service, c.Handler, c.HandlerProperty, c.Name, c.Index)));
    }

    /// <summary>
    /// Valid on its own, with the number Tags gives it, so a row that starts with it has its fault
    /// on a later line.
    /// </summary>
    private const string Root = "class sBindingBase = 29";
    private const string Scene = "class cObject : sBindingBase = 31";

    public static TheoryData<string, string, string> BrokenSchemas => new()
    {
        { SchemaFolder.Lines(Root, "class cObject : sBindingBase = 32"), "core.schema:2", "eSandboxType gives 31" },
        { SchemaFolder.Lines(Root, "class sOther : sBindingBase = 99"), "core.schema:2", "gives none" },
        { SchemaFolder.Lines(Root, "class cObject : sMissing = 31"), "core.schema:2", "sMissing" },
        { SchemaFolder.Lines(Root, "class cObject sBindingBase 31"), "core.schema:2", "expected 'class" },
        { SchemaFolder.Lines(Root, "struct cObject"), "core.schema:2", "unknown header 'struct'" },
        { SchemaFolder.Lines(Root, Scene, "    char const* name() -> title : string"), "core.schema:3", "'name', not 'title'" },
        { SchemaFolder.Lines(Root, Scene, "    char const* name() -> name : value"), "core.schema:3", "'string', not 'value'" },
        { SchemaFolder.Lines(Root, Scene, "    char const* name()"), "core.schema:3", "expected '<declaration> ->" },
        { SchemaFolder.Lines(Root, Scene, "    void place(sMissing at) -> place : call"), "core.schema:3", "sMissing" },
        { SchemaFolder.Lines(Root, Scene, "    void place(long double at) -> place : call"), "core.schema:3", "long double" },
        { SchemaFolder.Lines("    void place() -> place : call", Root), "core.schema:1", "outside a header" },
        // A record's lines are its fields and constructors.
        { SchemaFolder.Lines("record sGuid", "    void place() -> place : call", Root), "core.schema:2", "expected '<type> <field>[<count>]' or 'sGuid(<parameters>)'" },
        { SchemaFolder.Lines("record sGuid", "    sMissing word", Root), "core.schema:2", "sMissing" },
        { SchemaFolder.Lines("record sGuid", "    int word", "    float word", Root), "core.schema:3", "field word twice" },
        { SchemaFolder.Lines("record sGuid", "    sGuid(int __self)", Root), "core.schema:2", "__self" },
        { SchemaFolder.Lines(Root, "record sGuid", "    sGuid(int word)"), "core.schema:2", "constructors but no fields" },
        { SchemaFolder.Lines(Root, "service sMissing handled by ITick", "    void tick()"), "core.schema:3", "sMissing" },
        { SchemaFolder.Lines(Root, "service sBindingBase handled by ITick", "    void tick(sMissing at)"), "core.schema:3", "sMissing" },
        { SchemaFolder.Lines(Root, "service sBindingBase", "    void tick()"), "core.schema:3", "stands under no 'handled by <interface>' line of sBindingBase" },
        { SchemaFolder.Lines(Root, "service sBindingBase handled by"), "core.schema:2", "expected 'service <class> [handled by <interface> [as <property>]]'" },
        { SchemaFolder.Lines(Root, "service sBindingBase", "    handled by ITick as TickHandler", "    void tick()"), "core.schema:3", "expected 'handled by <interface> [as <property>]'" },
        // Grouped handlers: an interface serves one service from one property, and a property holds one interface.
        {
            SchemaFolder.Lines(Root, Scene, "service sBindingBase handled by ITick", "    void tick()", "service cObject handled by ITick", "    void tock()"),
            "core.schema:5", "the interface ITick handles callbacks of sBindingBase already"
        },
        {
            SchemaFolder.Lines(Root, "service sBindingBase", "    handled by ITick as tickHandler", "    void tick()", "    handled by ITock as tockHandler", "    void tock()",
                "    handled by ITick as otherHandler", "    void tick2()"),
            "core.schema:7", "the interface ITick is the property tickHandler of sBindingBase, not otherHandler"
        },
        {
            SchemaFolder.Lines(Root, "service sBindingBase", "    handled by ITick", "    void tick()", "    handled by ITock", "    void tock()"),
            "core.schema:5", "the property handler of sBindingBase holds the interface ITick already"
        },
        { SchemaFolder.Lines(Root, "service sBindingBase handled by ITick as nativeInstance", "    void tick()"), "core.schema:2", "the handler property nativeInstance collides" },
        { SchemaFolder.Lines(Root, Scene, "    bool isActive() -> isActive : bool", "service cObject handled by ITick as isActive", "    void tick()"), "core.schema:4", "the handler property isActive collides with a member of cObject" },
        { SchemaFolder.Lines(Root, "service sBindingBase handled by ITick", "    int count()"), "core.schema:3", "no failure value" },
        { SchemaFolder.Lines(Root, "service sBindingBase handled by ITick", "    int count() fails none"), "core.schema:3", "'none' is no integer" },
        { SchemaFolder.Lines(Root, "service sBindingBase handled by ITick", "    void tick() fails 0"), "core.schema:3", "takes no failure value" },
        { SchemaFolder.Lines(Root, "enum eLayer", "    kBack = 0", "    kFront = front"), "core.schema:4", "'front'" },
        { SchemaFolder.Lines(Root, Scene, "class cObject : sBindingBase = 31"), "core.schema:3", "cObject" },
        // Names of the proxy frame's own plumbing: a member of that name would hide or break it.
        { SchemaFolder.Lines(Root, Scene, "    void Dispose() -> Dispose : call"), "core.schema:3", "member Dispose of cObject collides with the proxy frame's own member 'Dispose'" },
        { SchemaFolder.Lines(Root, Scene, "    eSandboxType getType() -> type : value"), "core.schema:3", "own member 'type'" },
        { SchemaFolder.Lines(Root, Scene, "    int nativeInstance() -> nativeInstance : value"), "core.schema:3", "own member 'nativeInstance'" },
        { SchemaFolder.Lines(Root, Scene, "    void createInstance() -> createInstance : call"), "core.schema:3", "own member 'createInstance'" },
        { SchemaFolder.Lines(Root, Scene, "    int cObject() -> cObject : value"), "core.schema:3", "the name of its class" },
        { SchemaFolder.Lines(Root, Scene, "    void place(int __entry) -> place : call"), "core.schema:3", "__entry" },
        { SchemaFolder.Lines(Root, "library binding PlainEntries"), "core.schema:2", "expected 'library" },
        { SchemaFolder.Lines(Root, "library binding -> PlainEntries", "    static void tick()"), "core.schema:3", "cannot be static" },
        { SchemaFolder.Lines(Root, "library binding -> PlainEntries", "    void tick()", "    void tick(int frames)"), "core.schema:4", "exports tick twice" },
        { SchemaFolder.Lines(Root, "library binding -> PlainEntries", "    void tick(sMissing at)"), "core.schema:3", "sMissing" },
        { SchemaFolder.Lines(Root, "library binding -> A", "library binding -> B"), "core.schema:3", "declared twice" },
        { SchemaFolder.Lines(Root, "library TessarelC -> TessarelDLL @public"), "core.schema:2", "library flag '@public' is unknown" },
        // An entry is a C# method beside the generated constant, in the class that holds the entries.
        { SchemaFolder.Lines(Root, "library binding -> PlainEntries", "    void NativeLibrary()"), "core.schema:3", "collides with the generated constant 'NativeLibrary'" },
        { SchemaFolder.Lines(Root, "library binding -> PlainEntries", "    void PlainEntries()"), "core.schema:3", "the name of the class PlainEntries" },
        { SchemaFolder.Lines(Root, "library TessarelC -> TessarelDLL @private", "    int32_t Entries()"), "core.schema:3", "the name of the class Entries" },
        { SchemaFolder.Lines(Root, "library TessarelC -> TessarelDLL", "    int32_t tick(uint33_t frames)"), "core.schema:3", "uint33_t" },
    };

    [Fact]
    public void ReadsLibrariesWithTheirFlagAndFixedWidthTypes()
    {
        // The text declares no class at all, so libraries can be read without one. The comment
        // after the last entry is part of the input: it has to come back as that entry's summary.
        using var folder = new SchemaFolder(("plain.schema", SchemaFolder.Lines(
            "library ide -> IdeEntries",
            "    void ideQuitApp()",
            "library TessarelC -> TessarelDLL @private",
            "    int32_t GetCurrentTime(uint32_t* result) // The library clock.")));

        var schema = folder.Read();

        Assert.Equal([("ide", "IdeEntries", false), ("TessarelC", "TessarelDLL", true)], schema.Libraries.Select(l => (l.Name, l.ClassName, l.Private)));
        var entry = Assert.Single(schema.Libraries[1].Entries);
        // The expected Builtin is a new object, so this relies on types comparing by value. The
        // fixed-width name stays as spelled instead of being turned into int, and the summary
        // loses its slashes and the space after them.
        Assert.Equal((new Builtin("int32_t"), "The library clock."), (entry.Declaration.Result, entry.Summary));
        Assert.Equal(new Pointer(new Builtin("uint32_t")), entry.Declaration.Parameters[0].Type);
    }

    /// <summary>
    /// Runs once for each row of BrokenSchemas, with the text as the only schema file beside the
    /// added eSandboxType.schema.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSchemas))]
    public void ErrorNamesTheFileAndLine(string core, string where, string problem)
    {
        using var folder = new SchemaFolder(("core.schema", core));

        // The folder is built before this line, so a failure to write the files cannot pass for
        // the expected error. Assert.Throws wants exactly FormatException; a derived type would
        // fail the test.
        var error = Assert.Throws<FormatException>(folder.Read);

        // The colon closes the line number: without it an error at core.schema:21 would also match
        // core.schema:2.
        Assert.StartsWith(where + ":", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void SchemaWithoutClassIdsIsRejected()
    {
        // Writing a file of this very name keeps SchemaFolder from adding its own, so the folder
        // has an enumeration but not the one that gives classes their numbers.
        using var folder = new SchemaFolder(("eSandboxType.schema", "enum eOther\n    kOne = 1\n"), ("core.schema", Root + "\n"));

        var error = Assert.Throws<FormatException>(folder.Read);

        Assert.Contains("eSandboxType", error.Message);
    }
}
