namespace ProxyGen.Tests;

/// <summary>Schemas that read well but that a writer cannot turn into code: the error names the file and line.</summary>
public class WriterRefusalTests
{
    public static TheoryData<string, string, string> Refused => new()
    {
        // A record the schema only names is laid out by hand, so the generator cannot place it inside another.
        { SchemaFolder.Lines("record sAlphaGradient", "record sEffect", "    sAlphaGradient alpha"), "core.schema:2", "sAlphaGradient" },
        // Each library's output place is known to the generator; a new one needs its place first.
        { SchemaFolder.Lines("library voxel -> VoxelEntries", "    void tick()"), "core.schema:1", "no entries for the library 'voxel'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WriterRefusesWithTheFileAndLine(string core, string where, string problem)
    {
        using var input = new SchemaFolder(("core.schema", core));
        var schema = input.Read();

        var error = Assert.Throws<FormatException>(() =>
            new RecordWriter(schema).Write().Concat(new PlainEntryWriter(schema).Write()).ToList());

        Assert.StartsWith(where + ":", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
