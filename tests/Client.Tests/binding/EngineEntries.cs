using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using vantor.sandbox.binding;

namespace Client.Tests.Binding;

/// <summary>The entries the client declares and the ones the built native libraries export.</summary>
public static class EngineEntries
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<string, HashSet<string>> s_declared = new();
    private static readonly ConcurrentDictionary<string, HashSet<string>> s_exported = new();

    /// <summary>Every <c>native_</c> constant of the binding layer and the client that names an entry of the engine library.</summary>
    public static HashSet<string> Declared => DeclaredFor(NativeEntry.Binding);

    /// <summary>What <c>nm -D --defined-only</c> lists for libbinding.so next to the tests.</summary>
    public static HashSet<string> Exported => ExportedBy(NativeEntry.Binding);

    /// <summary>
    /// The <c>native_</c> constants of the classes that call <paramref name="library"/>: a class of
    /// plain entries says its library in <c>NativeLibrary</c>; every other class calls the engine's.
    /// </summary>
    public static HashSet<string> DeclaredFor(string library) => s_declared.GetOrAdd(library, name =>
        new[] { typeof(sBindingBase).Assembly, typeof(Client.Host.SandboxManager).Assembly }
            .SelectMany(assembly => assembly.GetTypes())
            .Where(t => LibraryOf(t) == name)
            .SelectMany(t => t.GetFields(StaticFields))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.StartsWith("native_", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet());

    /// <summary>What <c>nm -D --defined-only</c> lists for lib<paramref name="library"/>.so next to the tests.</summary>
    public static HashSet<string> ExportedBy(string library) => s_exported.GetOrAdd(library, ListExports);

    private static string LibraryOf(Type type) =>
        type.GetField(nameof(PlainEntries.NativeLibrary), StaticFields) is { IsLiteral: true } field
            ? (string)field.GetRawConstantValue()!
            : NativeEntry.Binding;

    private static HashSet<string> ListExports(string name)
    {
        var library = Path.Combine(AppContext.BaseDirectory, $"lib{name}.so");
        var start = new ProcessStartInfo("nm", ["-D", "--defined-only", library]) { RedirectStandardOutput = true };
        using var nm = Process.Start(start)!;
        var lines = nm.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        nm.WaitForExit();
        if (nm.ExitCode != 0)
            throw new InvalidOperationException($"nm could not list the exports of {library} (exit code {nm.ExitCode}).");
        return lines.Select(line => line.Split(' ')[^1]).ToHashSet();
    }
}
