namespace ProxyGen.Tests;

/// <summary>
/// Whole files the writers produce for small schemas, compared with the expected files under
/// golden/&lt;case&gt;/ (each case's input is its *.schema files, its expected output every
/// other file, by file name). A mismatch writes the actual text beside the expected file as
/// *.actual, so the difference can be read and, when right, copied over the expected file.
/// </summary>
public class GoldenFileTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "plain-entries", "plain" },
        { "editor-entries", "plain" },
        { "voxel-entries", "plain" },
        { "member-ids", "member-ids" },
        { "stand-in-classes", "cpp" },
        { "records", "records" },
        { "callback-handlers", "callbacks" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WriterOutputMatchesTheExpectedFiles(string name, string writer)
    {
        var folder = Path.Combine(Generator.FindRepositoryRoot(AppContext.BaseDirectory), "tests/ProxyGen.Tests/golden", name);
        using var input = new SchemaFolder(Directory.GetFiles(folder, "*.schema")
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToArray());
        var schema = input.Read();
        IEnumerable<(string Path, string Text)> produced = writer switch
        {
            "plain" => new PlainEntryWriter(schema).Write(),
            "member-ids" => new MemberIdWriter(schema).Write(),
            "cpp" => new CppWriter(schema).Write(),
            "records" => new RecordWriter(schema).Write(),
            "callbacks" => new CallbackWriter(schema, new CSharpTypes(schema)).Write(),
            _ => throw new ArgumentException($"No writer '{writer}'.", nameof(writer)),
        };
        var actual = produced.ToDictionary(f => Path.GetFileName(f.Path), f => f.Text);
        var expected = Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>()
            .Where(f => !f.EndsWith(".schema", StringComparison.Ordinal) && !f.EndsWith(".actual", StringComparison.Ordinal))
            .ToHashSet();

        Assert.NotEmpty(expected);
        var wrong = new List<string>();
        foreach (var (file, text) in actual.Where(f => expected.Contains(f.Key)))
        {
            var path = Path.Combine(folder, file);
            if (File.ReadAllText(path) == text)
                continue;
            File.WriteAllText(path + ".actual", text);
            wrong.Add($"{file} differs (actual text in {file}.actual)");
        }
        wrong.AddRange(expected.Where(f => !actual.ContainsKey(f)).Select(f => $"{f} is no longer written"));
        Assert.True(wrong.Count == 0, $"Golden case {name}:\n  {string.Join("\n  ", wrong)}");
    }
}
