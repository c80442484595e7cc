using System.Globalization;
using System.Text.Json.Serialization;

namespace Client.Updates;

/// <summary>One published app package of the release directory.</summary>
public sealed class ReleasePackage
{
    public string name { get; set; } = "";
    public string file { get; set; } = "";
    public long byte_size { get; set; }
    public string sha256sum { get; set; } = "";

    /// <summary>
    /// Only a package whose size and digest are given in full is handed to the installer: the directory is
    /// the one place that can vouch for the bytes the installer will fetch.
    /// </summary>
    [JsonIgnore]
    public bool IsComplete =>
        name.Length > 0 && file.Length > 0 && byte_size > 0 && sha256sum.Length == 64 && sha256sum.All(char.IsAsciiHexDigit);
}

/// <summary>The release directory "dir.json": where packages are served from and which were published.</summary>
public sealed class ReleaseDir
{
    public List<string> servers { get; set; } = [];
    public List<ReleasePackage> releases { get; set; } = [];

    /// <summary>The release of the greatest version, compared part by part as numbers; among equal versions the first.</summary>
    [JsonIgnore]
    public ReleasePackage? latest
    {
        get
        {
            ReleasePackage? best = null;
            foreach (var release in releases)
                if (best is null || AppVersion.CompareVersion(release.name, best.name) > 0)
                    best = release;
            return best;
        }
    }
}

/// <summary>Versions are numbers separated by full stops, such as 1.10.0.</summary>
public static class AppVersion
{
    /// <summary>
    /// Negative when <paramref name="left"/> is older. Parts are compared as numbers and a missing part counts
    /// as 0, so 1.10.0 is newer than 1.9.0 and 1.2 equals 1.2.0. A version with a part that is not a number is
    /// compared as text. An empty version compares equal to anything.
    /// </summary>
    public static int CompareVersion(string? left, string? right)
    {
        if (string.IsNullOrEmpty(left) || string.IsNullOrEmpty(right))
            return 0;
        var a = left.Split('.');
        var b = right.Split('.');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            if (!TryPart(a, i, out var x) || !TryPart(b, i, out var y))
                return Math.Sign(string.Compare(left, right, StringComparison.Ordinal));
            if (x != y)
                return x < y ? -1 : 1;
        }
        return 0;
    }

    private static bool TryPart(string[] parts, int i, out long value)
    {
        value = 0;
        return i >= parts.Length || long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
