using System.Diagnostics;
using System.Reflection;
using vantor.sandbox.binding;

namespace Client.Tests.Binding;

/// <summary>The engine entries the client declares and the ones the built engine library exports.</summary>
public static class EngineEntries
{
    private static readonly Lazy<HashSet<string>> s_declared = new(DeclaredByClient);
    private static readonly Lazy<HashSet<string>> s_exported = new(ExportedByLibrary);

    /// <summary>Every <c>native_</c> constant of the client: the exported names it calls.</summary>
    public static HashSet<string> Declared => s_declared.Value;

    /// <summary>What <c>nm -D --defined-only</c> lists for libbinding.so next to the tests.</summary>
    public static HashSet<string> Exported => s_exported.Value;

    private static HashSet<string> DeclaredByClient() => typeof(sBindingBase).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
        .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.StartsWith("native_", StringComparison.Ordinal))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet();

    private static HashSet<string> ExportedByLibrary()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "libbinding.so");
        var start = new ProcessStartInfo("nm", ["-D", "--defined-only", library]) { RedirectStandardOutput = true };
        using var nm = Process.Start(start)!;
        var lines = nm.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        nm.WaitForExit();
        if (nm.ExitCode != 0)
            throw new InvalidOperationException($"nm could not list the exports of {library} (exit code {nm.ExitCode}).");
        return lines.Select(line => line.Split(' ')[^1]).ToHashSet();
    }
}
