/*
 * Checks the C++ text that CppWriter produces for a small two-file schema. xUnit creates the class
 * anew for each test case, so every case writes the folder, reads it and generates all files into
 * _cpp, and Dispose deletes the folder afterwards. The tests then search single generated files by
 * name; the include tests build a folder of their own because their schema must fail to read.
 */
namespace ProxyGen.Tests;

/// <summary>
/// What the generator writes for the stand-in engine beyond the declarations: the
/// notification log of calls, stand-in headers of a family, and enumerations that
/// share enumerator names.
/// </summary>
public sealed class StandInWriterTests : IDisposable
{
    private readonly SchemaFolder _folder = new(
        ("core.schema", SchemaFolder.Lines(
            "record sVector2",
            "record sParticleRecord",
            "class sBindingBase = 29 @core",
            "    eSandboxType getType() -> type : value @core",
            "class cObject : sBindingBase = 31",
            "    void notifyTap(sVector2 position) -> notifyTap : call",
            "    void applyClientDrag(float x, double angle, bool end, int layer, eLayer at) -> applyClientDrag : call",
            "    void onTextChange(char const* text, cObject* other, float* values) -> onTextChange : call",
            "    void place(sParticleRecord record, sVector2& out) -> place : call",
            "    void receive(float* values, int count) -> receive : call @core",
            "    float get_intensity() -> _intensity : value")),
        ("effects.schema", SchemaFolder.Lines(
            "include particles.h",
            "enum eLayer",
            "    kNone = 0",
            "    kBack = 1",
            "enum eMode",
            "    kNone = 0",
            "enum eSolo",
            "    kSolo = 3")));

    private readonly Dictionary<string, string> _cpp;

    /// <summary>
    /// Field initializers run before the constructor body, so _folder is already on disk here.
    /// ToDictionary throws if two generated files share a path.
    /// </summary>
    public StandInWriterTests() =>
        _cpp = new CppWriter(_folder.Read()).Write().ToDictionary(f => f.Path, f => f.Text);

    public void Dispose() => _folder.Dispose();

    private string Cpp(string file) => _cpp[$"{CppWriter.OutputFolder}/{file}"];

    /// <summary>
    /// The numbers 1 to 4 follow the order of the logged members in the fixture, so keep both in
    /// step. A pointer or reference is logged as an address and sParticleRecord as its raw bytes.
    /// </summary>
    public static TheoryData<string, string> LoggedCalls => new()
    {
        { "notifyTap(sVector2 position)", "standin::Notification(1).arg(position);" },
        // Integers and enumerations go in as numbers; bools as the byte that arrived.
        { "applyClientDrag(float x, double angle, bool end, int layer, eLayer at)",
          "standin::Notification(2).arg(x).arg(angle).arg(end).arg(static_cast<long long>(layer)).arg(static_cast<long long>(at));" },
        { "onTextChange(char const* text, cObject* other, float* values)",
          "standin::Notification(3).arg(text).arg(static_cast<const void*>(other)).arg(static_cast<const void*>(values));" },
        { "place(sParticleRecord record, sVector2& out)",
          "standin::Notification(4).bytes(&record, sizeof record).arg(static_cast<const void*>(&out));" },
    };

    [Theory]
    [MemberData(nameof(LoggedCalls))]
    public void Every_generated_call_appends_its_arguments_to_the_log(string member, string logged)
    {
        // Single demands that the whole definition stands on one line and occurs once.
        var definition = Cpp("members.core.g.cpp").Split('\n').Single(line => line.Contains("cObject::" + member));
        Assert.Contains("standin::noteCall(", definition);
        Assert.Contains(logged, definition);
    }

    [Fact]
    public void Hand_written_and_reading_members_log_nothing_here()
    {
        var members = Cpp("members.core.g.cpp");
        Assert.DoesNotContain("cObject::receive(", members);
        // A member that returns a value changes nothing worth logging, so its definition must
        // exist but carry no Notification.
        var getter = members.Split('\n').Single(line => line.Contains("cObject::get_intensity"));
        Assert.DoesNotContain("Notification", getter);
        Assert.Contains("#include \"notifications.g.h\"", members);
        Assert.Contains("class Notification {", Cpp("notifications.g.h"));
    }

    [Fact]
    public void A_familys_stand_in_header_is_included_with_the_declarations()
    {
        Assert.Contains("#include \"../core/particles.h\"", Cpp("classes.g.h"));
    }

    [Fact]
    public void Enumerations_that_share_an_enumerator_are_scoped_and_the_others_stay_plain()
    {
        // eLayer and eMode both have kNone, which as plain enums in one scope would be a
        // redefinition in C++. kSolo occurs once, so eSolo can stay unscoped.
        var types = Cpp("types.g.h");
        Assert.Contains("enum class eLayer : int32_t {", types);
        Assert.Contains("enum class eMode : int32_t {", types);
        Assert.Contains("enum eSolo : int32_t {", types);
        Assert.Contains("enum eSandboxType : int32_t {", types);
    }

    /// <summary>
    /// The first row tries to leave the header folder with a path, the second names no header; both
    /// must fail while reading, before any code is written.
    /// </summary>
    [Theory]
    [InlineData("include ../escape.h", "effects.schema:1")]
    [InlineData("include", "effects.schema:1")]
    public void An_include_must_name_a_header_of_the_core(string line, string where)
    {
        using var folder = new SchemaFolder(("core.schema", "class sBindingBase = 29\n"), ("effects.schema", line + "\n"));
        var error = Assert.Throws<FormatException>(folder.Read);
        Assert.StartsWith(where, error.Message);
    }
}
