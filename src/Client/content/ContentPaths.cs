namespace Client.Content;

/// <summary>
/// Where a content file lives on disk: under the storage folder at the relative path its list gives. The
/// lists come from a server, so a path that is rooted, names a drive, climbs out with ".." or holds a NUL
/// (which no file system takes, and which would end the name early in native code) is refused.
/// </summary>
public static class ContentPaths
{
    /// <summary>A bundle name as a file name: lower-case letters, digits and '_' only.</summary>
    public static string BundleName(string name)
    {
        if (name.Length == 0 || !name.All(static c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
            throw new UnsafeContentPathException(name);
        return name;
    }

    public static string LocalFile(string storageFolder, string? relativePath)
    {
        var relative = (relativePath ?? "").Replace('\\', '/');
        if (relative.Length == 0 || relative.StartsWith('/') || (relative.Length > 1 && relative[1] == ':') || relative.Contains('\0'))
            throw new UnsafeContentPathException(relativePath);
        foreach (var part in relative.Split('/'))
        {
            if (part == "..")
                throw new UnsafeContentPathException(relativePath);
        }
        var root = Path.GetFullPath(storageFolder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new UnsafeContentPathException(relativePath);
        return full;
    }
}

/// <summary>A content list named a file outside the storage folder.</summary>
public sealed class UnsafeContentPathException(string? path)
    : Exception($"The content path '{path}' is not a relative path inside the storage folder.");
