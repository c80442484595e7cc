using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using Client.Content.Tables;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace TableGen.Tests;

public sealed class GeneratorTests : IDisposable
{
    private const string ItemsHeader =
        "ID,Count,Colour,Marks,Stats,Moves,Other,Tags,Pos,Note (x)\n" +
        "string key,int,enum<none;red;green>,flag<none;red;green>,\"struct<int hp, float speed>\",action<jump<int> wave<>>,ref<Colour>,array<int>,vector3,not<a type\n";

    private const string ItemsRows = "a,3,green,\"red,green\",\"10,1.5\",wave<>jump<7>,red,\"1,2\",\"1,2,3\",ignored\n";

    private readonly string _output = Directory.CreateTempSubdirectory("tablegen-").FullName;
    private readonly ClientImportSetting _setting = new();

    public GeneratorTests() => BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => _setting);

    public void Dispose()
    {
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => new object());
        Directory.Delete(_output, recursive: true);
    }

    private string[] Written() => [.. Directory.GetFiles(_output, "*.cs", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_output, f)).Order()];

    /// <summary>The generated source compiled against the client, as a project holding it would build it.</summary>
    private static Assembly Compile(IEnumerable<string> files)
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(DataTable<>).Assembly.Location).Append(typeof(BuiltinResources).Assembly.Location)
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("Generated" + Guid.NewGuid().ToString("N"),
            files.Select(file => CSharpSyntaxTree.ParseText(File.ReadAllText(file), path: file)), references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var image = new MemoryStream();
        var emitted = compilation.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics.Where(d => d.Severity >= DiagnosticSeverity.Warning)));
        Assert.Empty(emitted.Diagnostics.Where(d => d.Severity >= DiagnosticSeverity.Warning));
        image.Position = 0;
        return AssemblyLoadContext.Default.LoadFromStream(image);
    }

    [Fact]
    public void Generated_classes_compile_and_read_their_table()
    {
        _setting.useScriptableObject = true;
        DataClassGenerator.Generate("Items", ItemsHeader + ItemsRows, _output);
        var assembly = Compile(Directory.GetFiles(_output, "*.cs", SearchOption.AllDirectories));
        BuiltinResources.Register("Data/Items", () => ItemsHeader + ItemsRows);

        var table = assembly.GetType("ItemsDataTable")!.GetMethod("Create")!.Invoke(null, null)!;
        var row = table.GetType().GetMethod("GetEntry")!.Invoke(table, ["a"])!;
        object? Member(string name) => row.GetType().GetField(name)!.GetValue(row);
        Assert.Equal(3, Member("Count"));
        Assert.Equal("green", Member("Colour")!.ToString());
        Assert.Equal(3, Convert.ToInt32(Member("Marks")));
        Assert.Equal("red", Member("Other")!.ToString());
        Assert.Equal([1, 2], ((IEnumerable)Member("Tags")!).Cast<int>());
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), Member("Pos"));
        var stats = Member("Stats")!;
        Assert.Equal((10, 1.5f), ((int)stats.GetType().GetField("hp")!.GetValue(stats)!, (float)stats.GetType().GetField("speed")!.GetValue(stats)!));
        Assert.Null(row.GetType().GetField("Note_(x)"));

        // The invoker walks the calls in cell order with their parameters.
        var called = new List<string>();
        row.GetType().GetField("Moves_action_jump")!.SetValue(null, (Action<int>)(n => called.Add("jump " + n)));
        row.GetType().GetField("Moves_action_wave")!.SetValue(null, (Action)(() => called.Add("wave")));
        row.GetType().GetMethod("Invoke_Moves")!.Invoke(row, null);
        Assert.Equal(["wave", "jump 7"], called);

        var containsFlag = assembly.GetType("Client.Content.Tables.Extension.ItemsDataTable_Extension")!.GetMethod("ContainsFlag")!;
        Assert.Equal(true, containsFlag.Invoke(null, [Member("Marks"), Enum.ToObject(Member("Marks")!.GetType(), 2)]));

        var asset = assembly.GetType("ItemsDataTable_AssetEditor")!.GetMethod("Create")!.Invoke(null, null)!;
        Assert.Single((Array)asset.GetType().GetProperty("data")!.GetValue(asset)!);
    }

    public static TheoryData<string, bool, string[]> Files => new()
    {
        { "Items", false, ["ItemsDataEntry.cs"] },
        { "Items", true, ["DataAsset/ItemsDataTable_Asset.cs", "Editor/ItemsDataTable_AssetEditor.cs", "ItemsDataEntry.cs"] },
        { "3dModels", false, ["_3dModelsDataEntry.cs"] },
        { "AvatarHead", false, ["HeadRow.cs"] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Files_are_named_by_rule_or_by_the_cleaned_file_name(string csvName, bool useDataAssets, string[] files)
    {
        _setting.useScriptableObject = useDataAssets;
        _setting.additionalRules = [new GenerationRule { csvName = "avatarhead", entryName = "HeadRow", tableName = "HeadTable" }];
        // Into a folder not made yet.
        DataClassGenerator.Generate(csvName, ItemsHeader, Path.Combine(_output, "Tables"));
        Assert.Equal(files.Select(f => Path.Combine("Tables", f.Replace('/', Path.DirectorySeparatorChar))), Written());
        var text = File.ReadAllText(Path.Combine(_output, "Tables", files[^1]));
        // The marker that tells analyzers and editors the file is generated.
        Assert.StartsWith("//------------------------------------------------------------------------------\n// <auto-generated>\n", text);
        Assert.Contains("// </auto-generated>\n//------------------------------------------------------------------------------\n", text);
        Assert.Contains("This code was generated by CSVDataUtility.ClassWriter.", text);
    }

    [Fact]
    public void Only_a_table_with_flag_columns_gets_an_extension_class_its_methods_set_inside_the_class()
    {
        DataClassGenerator.Generate("Plain", "ID,Count\nstring key,int\n", _output);
        DataClassGenerator.Generate("Flags", "ID,Marks\nstring key,flag<none;red>\n", _output);

        Assert.DoesNotContain("Extension", File.ReadAllText(Path.Combine(_output, "PlainDataEntry.cs")));
        Assert.EndsWith(
            "    public static class FlagsDataTable_Extension\n    {\n" +
            "        public static bool ContainsFlag(this FlagsDataEntry.eMarks self, FlagsDataEntry.eMarks flag) => (self & flag) == flag;\n" +
            "    }\n}\n",
            File.ReadAllText(Path.Combine(_output, "FlagsDataEntry.cs")));
    }

    public static TheoryData<string?, string> Failures => new()
    {
        { null, "csv raw content missing!" },
        { "", "cannot find key column!" },
        { "ID,Count\n", "cannot find key column!" },
        { "ID,Count\nstring,int\n", "cannot find key column!" },
        { "ID,Count\nstring key,map<int>\n", "Unknown data type in csv: map+int" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_header_rows_end_the_generation(string? text, string message)
    {
        Assert.Equal(message, Assert.Throws<CSVParseException>(() => DataClassGenerator.Generate("Bad", text, _output)).Message);
    }

    [Fact]
    public void Without_import_settings_nothing_is_generated()
    {
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => new object());
        var error = Assert.Throws<CSVParseException>(() => DataClassGenerator.Generate("Items", ItemsHeader, _output));
        Assert.Equal("Cannot find generator setting in resources folder.", error.Message);
    }
}
