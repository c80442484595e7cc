namespace ProxyGen.Tests;

/// <summary>
/// A schema folder of a few lines in a temporary directory, so each test states the
/// whole input it reads. The eSandboxType file is added unless the test writes its own.
/// </summary>
internal sealed class SchemaFolder : IDisposable
{
    public const string Tags = """
        enum eSandboxType
            kType_unknown = -1
            kType_sBindingBase = 29
            kType_sBaseObject
            kType_cObject
            kType_sClientRenderApi = 174

        """;

    public SchemaFolder(params (string File, string Text)[] files)
    {
        Path = Directory.CreateTempSubdirectory("proxygen-schema-").FullName;
        if (!files.Any(f => f.File == "eSandboxType.schema"))
            File.WriteAllText(System.IO.Path.Combine(Path, "eSandboxType.schema"), Tags);
        foreach (var (file, text) in files)
            File.WriteAllText(System.IO.Path.Combine(Path, file), text);
    }

    public string Path { get; }

    public Schema Read() => SchemaReader.Read(Path);

    public void Dispose() => Directory.Delete(Path, recursive: true);

    /// <summary>Joins schema lines; member lines carry their own indentation.</summary>
    public static string Lines(params string[] lines) => string.Join("\n", lines) + "\n";
}
