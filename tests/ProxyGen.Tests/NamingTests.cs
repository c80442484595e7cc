namespace ProxyGen.Tests;

/// <summary>
/// How engine members become proxy members: the name the client code calls, whether it
/// is a property, and how the result is read back. These names are the client's API, so
/// a change here breaks callers far from the generator.
/// </summary>
public class NamingTests
{
    private static readonly Schema s_schema = new()
    {
        Enums = [new EnumDef("eSandboxType", "eSandboxType", [("kType_unknown", -1)])],
        Records = ["sGuid", "sVector2", "sVector3", "sColor"],
        Classes =
        [
            new ClassDef("sBindingBase", null, 29, "core", true, true, []),
            new ClassDef("cObject", "sBindingBase", 31, "core", false, false, []),
            new ClassDef("sTransform", "sBindingBase", 45, "core", false, false, []),
        ],
        Callbacks = [],
    };

    public static TheoryData<string, string, bool, ReadKind> Rows => new()
    {
        // Parameterless getters become properties: "get" goes and the next letter is lowered.
        { "float get_intensity()", "_intensity", true, ReadKind.Value },
        { "sTransform* get_sTransform()", "_sTransform", true, ReadKind.Lookup },
        { "eSandboxType getType()", "type", true, ReadKind.Value },
        // "Get" goes too, but the rest keeps its case, unless the result comes through a record.
        { "int GetTextureWidth()", "TextureWidth", true, ReadKind.Value },
        { "int GetDecalImagePlatformID()", "DecalImagePlatformID", true, ReadKind.Value },
        { "void __return_first_param_GetAvgColor(sColor&)", "avgColor", true, ReadKind.Record },
        // Record getters: the record reference is the result, so it is no caller parameter.
        { "void __return_first_param_getGuid(sGuid&)", "guid", true, ReadKind.Record },
        { "void __return_first_param_getBonePosition(sVector3&, int)", "bonePosition", false, ReadKind.Record },
        { "void __return_first_param_api_getWorldPosition(sVector3&)", "api_getWorldPosition", true, ReadKind.Record },
        // Getters without a get prefix keep their names.
        { "bool isActive()", "isActive", true, ReadKind.Bool },
        { "char const* name()", "name", true, ReadKind.String },
        // Methods keep their names, a get prefix included.
        { "int getVertices(float*, int)", "getVertices", false, ReadKind.Value },
        { "cObject* findObject(sGuid guid)", "findObject", false, ReadKind.Lookup },
        { "void getReady()", "getReady", false, ReadKind.Call },
        { "void notifyTap(sVector2)", "notifyTap", false, ReadKind.Call },
        // Only text the library owns is decoded; only classes are looked up.
        { "char* scratch()", "scratch", true, ReadKind.Value },
        { "sVector3* positions()", "positions", true, ReadKind.Value },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ProxyMemberFollowsTheNamingRules(string text, string proxyName, bool isProperty, ReadKind kind)
    {
        var declaration = DeclarationParser.ParseDeclaration(text);

        Assert.Equal(proxyName, Naming.ProxyName(declaration));
        Assert.Equal(isProperty, Naming.IsProperty(declaration));
        Assert.Equal(kind, Naming.Kind(declaration, s_schema));
    }
}
