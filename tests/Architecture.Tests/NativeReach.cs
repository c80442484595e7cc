using System.Text;
using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// A folder of a native library that must not reach a folder above it: none of its headers and sources includes a
/// file of that folder, whether the path is taken from the including file or from the library's root, and no code
/// names the upper folder's namespace (a declaration written by hand reaches it as surely as its header does).
/// Comments and string literals are not code.
/// </summary>
public sealed partial class NativeReach(string library, string lower, string upper, string upperNamespace)
{
    private static readonly string s_repository = Layering.FindRepository();

    /// <summary>Every include and name in the lower folder that reaches the upper one, as "file:line what".</summary>
    public IReadOnlyList<string> WrongReaches()
    {
        var root = Path.Combine(s_repository, library);
        var upperFolder = Path.GetFullPath(Path.Combine(root, upper)) + Path.DirectorySeparatorChar;
        var names = new Regex($@"\b{upperNamespace}\s*::|\bnamespace\s+(\w+\s*::\s*)*{upperNamespace}\b");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, lower), "*.*", SearchOption.AllDirectories)
                     .Where(file => file.EndsWith(".h", StringComparison.Ordinal) || file.EndsWith(".cpp", StringComparison.Ordinal))
                     .Order(StringComparer.Ordinal))
        {
            var shown = Path.GetRelativePath(root, file).Replace('\\', '/');
            var lines = File.ReadAllLines(file);
            var code = CodeOnly(lines);
            for (var i = 0; i < lines.Length; i++)
            {
                if (IncludeDirective().IsMatch(code[i]) && IncludedPath().Match(lines[i]) is { Success: true } included)
                {
                    var path = included.Groups[1].Value;
                    var candidates = new[] { Path.GetDirectoryName(file)!, root }.Select(from => Path.GetFullPath(Path.Combine(from, path)));
                    if (candidates.Any(candidate => candidate.StartsWith(upperFolder, StringComparison.Ordinal)))
                        wrong.Add($"{shown}:{i + 1} includes {path}");
                }
                foreach (Match name in names.Matches(code[i]))
                    wrong.Add($"{shown}:{i + 1} names {name.Value.Trim()}");
            }
        }
        return wrong;
    }

    // The lines with every comment and every string and character literal blanked, so that what they say is not
    // taken for code; line breaks stay where they were.
    private static string[] CodeOnly(string[] lines)
    {
        var text = string.Join('\n', lines);
        var code = new StringBuilder(text.Length);
        var inBlockComment = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (inBlockComment)
            {
                inBlockComment = !(c == '*' && next == '/');
                if (!inBlockComment) i++;
                code.Append(c == '\n' ? '\n' : ' ');
                continue;
            }
            if (c == '/' && next == '*')
            {
                inBlockComment = true;
                i++;
                code.Append(' ');
                continue;
            }
            if (c == '/' && next == '/')
            {
                while (i + 1 < text.Length && text[i + 1] != '\n') i++;
                code.Append(' ');
                continue;
            }
            if (c is '"' or '\'')
            {
                for (i++; i < text.Length && text[i] != c && text[i] != '\n'; i++)
                {
                    if (text[i] == '\\') i++;
                }
                code.Append(' ');
                continue;
            }
            code.Append(c);
        }
        return code.ToString().Split('\n');
    }

    [GeneratedRegex(@"^\s*#\s*include\b")]
    private static partial Regex IncludeDirective();

    [GeneratedRegex(@"^\s*#\s*include\s*[<""]([^>""]+)[>""]")]
    private static partial Regex IncludedPath();
}
