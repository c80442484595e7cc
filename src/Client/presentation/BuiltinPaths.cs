namespace Client.Presentation;

/// <summary>
/// Paths that world data hands to the built-in registry. They are names inside the registry only: a path
/// that is empty, rooted, uses back-slashes or drive colons, or walks up with ".." is refused before any
/// look-up, so world text can never reach outside the built-in content.
/// </summary>
public static class BuiltinPaths
{
    public static bool IsInsideRegistry(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path[0] == '/' || path.Contains('\\') || path.Contains(':'))
            return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "..")
                return false;
        }
        return true;
    }
}
