using System.Text.Json.Serialization;

namespace Client.Updates;

public static partial class IdeUpdateChecker
{
    /// <summary>One update step of the editor, from one version to the next.</summary>
    public sealed class Patch
    {
        public string from { get; set; } = "";
        public string to { get; set; } = "";
        public string file { get; set; } = "";
        public long byte_size { get; set; }
        public string sha256sum { get; set; } = "";
    }

    /// <summary>A full release: of the editor in its directory, of the launcher as the launcher's latest.</summary>
    public sealed class Release
    {
        public string name { get; set; } = "";
        public string file { get; set; } = "";
        public long byte_size { get; set; }
        public string sha256sum { get; set; } = "";
    }

    /// <summary>The editor's release directory: its patches oldest first, so the last one leads to the latest version.</summary>
    public sealed class EditorReleaseDir
    {
        public List<string> servers { get; set; } = [];
        public List<Patch> patches { get; set; } = [];
        public List<Release> releases { get; set; } = [];

        /// <summary>The last patch's <c>to</c>; none when there is no patch, so no latest version is learned.</summary>
        [JsonIgnore]
        public string? LatestVersion => patches.Count == 0 ? null : patches[^1].to;
    }

    public sealed class EditorDirJsonVersion
    {
        public string dirVersion { get; set; } = "";
    }

    /// <summary>
    /// The launcher's release directory; enumerating it gives the launcher's download addresses, one per server in
    /// order. (Enumerable by pattern, not by interface, so that it is read from JSON as an object.)
    /// </summary>
    public sealed class ReleaseDir
    {
        public List<string> servers { get; set; } = [];
        public Release? latestVersion { get; set; }
        public EditorDirJsonVersion? latestEditor { get; set; }

        public IEnumerator<string> GetEnumerator() => DownloadAddresses().GetEnumerator();

        public IEnumerable<string> DownloadAddresses()
        {
            foreach (var server in servers)
                yield return server + "/" + latestVersion?.file;
        }
    }

    /// <summary>One step of a download: neither flag while it runs, then one step with an error or a success.</summary>
    public sealed class DownloadResult(bool errorHappend, bool succeeded, string text)
    {
        public bool ErrorHappend { get; } = errorHappend;
        public bool Succeeded { get; } = succeeded;
        public string Text { get; } = text;
    }
}
