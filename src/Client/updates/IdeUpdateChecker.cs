using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Client.Core;
using Engine;

namespace Client.Updates;

/// <summary>
/// The editor start's update check, run once by the global initialisation before the engine starts: the copy
/// the launcher installed (its folder in the settings store is this program's folder) compares its version with
/// the latest one of the editor's release directory; when a newer one is published, the launcher is fetched,
/// checked and started in force-update mode, and the application ends. When no newer version can be learned
/// (servers unreachable, a directory without patches, or one whose latest is older than this copy) or the launcher
/// cannot be had, start-up goes on, and the log says why. The requests block, which is what the check is for: it
/// runs before the first scene and frame exist, so nothing waits on it but the start-up itself.
/// </summary>
public static partial class IdeUpdateChecker
{
    /// <summary>The platform segment of both directory addresses.</summary>
    public const string Platform = "unsupported";

    public const string ForceUpdateArgument = "/forceupdate";

    /// <summary>
    /// A release directory larger than this is refused, read no further than one byte past it: a directory lists a
    /// few patches and releases in a few kilobytes, and the check must not hold a server's arbitrary body in memory.
    /// </summary>
    public const int MaxDirectoryBytes = 1024 * 1024;

    private const int TryMaxTimes = 3;
    private const string RegistryKey = "Software\\" + Constant.TheCompanyName + "\\" + Constant.TheAppName;
    private const string InstallationPathValue = "InstallationPath";
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public static class Constant
    {
        public const string TheCompanyName = "Orvane Games";
        public const string TheAppName = "Project Quillon";
        public const string ServerAddressOfDomain = DeploymentServers.ReleaseDirectory;
        public const string ServerAddressOfIp = DeploymentServers.ReleaseDirectoryIp;
    }

    /// <summary>What the check runs on; tests put fakes and a platform on this machine in its place.</summary>
    internal static IdeUpdateSystem system { get; set; } = IdeUpdateSystem.Linux();

    /// <summary>Acts only in an editor start outside the engine's own editor; may end the process.</summary>
    public static void CheckForUpdate()
    {
        if (Setting.OnlyPlayer || Setting.isClientEditor)
            return;
        Check(system);
    }

    internal static void Check(IdeUpdateSystem on)
    {
        var installed = GetExistingInstallationPath(on);
        if (installed is null || installed != GetAppDirectoyPath(on))
            return;
        if (GetAppVersionString(installed) is not { } current)
            return;
        if (!Version.TryParse(current, out var version))
        {
            Log.Warning($"The editor's version file holds \"{current}\", which is no version number; no update check.");
            return;
        }
        var latest = GetLatestVersionString(on, version);
        if (latest is null)
        {
            Log.Warning("No latest editor version could be learned; start-up goes on.");
            return;
        }
        if (latest == current)
            return;
        // An older release, listed by mistake or by a server of an older deployment, would replace this copy with it.
        if (!Version.TryParse(latest, out var published) || AppVersion.CompareVersion(published.ToString(), version.ToString()) <= 0)
        {
            Log.Warning($"The release directory's latest editor \"{latest}\" is not newer than this one ({current}); it is not installed.");
            return;
        }
        Log.Info($"The editor {current} is not the latest ({latest}): the launcher updates it.");
        if (LaunchLatestLauncher(on) is { } failure)
        {
            Log.Warning($"The editor {current} is not the latest ({latest}), but the launcher cannot be had: {failure}. The editor starts as it is.");
            return;
        }
        on.Quit();
    }

    private static string? GetExistingInstallationPath(IdeUpdateSystem on) => on.Registry.ReadString(RegistryKey, InstallationPathValue);

    private static string GetAppDirectoyPath(IdeUpdateSystem on) =>
        (Path.GetDirectoryName(on.Program.MainModulePath) ?? "").TrimEnd('/', '\\');

    private static string? GetAppVersionString(string folder)
    {
        var path = string.Format(CultureInfo.InvariantCulture, "{0}{1}Version.txt", folder, Path.DirectorySeparatorChar);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static string? GetLatestVersionString(IdeUpdateSystem on, Version current)
    {
        var body = FirstDownload(GetEditorDirJsonDownloadAddress(on, current), DownloadJson);
        return body is null ? null : Parse<EditorReleaseDir>(body)?.LatestVersion;
    }

    private static IEnumerable<string> GetEditorDirJsonDownloadAddress(IdeUpdateSystem on, Version current)
    {
        foreach (var server in Servers(on))
            yield return string.Format(CultureInfo.InvariantCulture, "{0}/editor/{1}.{2}/{3}/dir.json?{4}", server, current.Major, current.Minor, Platform, Guid.NewGuid().ToString("D"));
    }

    private static IEnumerable<string> GetLauncherDirJsonDownloadAddress(IdeUpdateSystem on)
    {
        foreach (var server in Servers(on))
            yield return string.Format(CultureInfo.InvariantCulture, "{0}/launcher/{1}/dir.json?{2}", server, Platform, Guid.NewGuid().ToString("D"));
    }

    private static string[] Servers(IdeUpdateSystem on) => [on.ServerAddressOfDomain, on.ServerAddressOfIp];

    /// <summary>
    /// The launcher is saved under a name of its own in a folder of the user's own, counts only with the directory's
    /// size and SHA-256 digest, and is checked once more just before it starts, so what runs is what was checked.
    /// Returns why it was not started, or none once it runs.
    /// </summary>
    private static string? LaunchLatestLauncher(IdeUpdateSystem on)
    {
        var body = FirstDownload(GetLauncherDirJsonDownloadAddress(on), DownloadJson);
        if (body is null)
            return "its release directory could not be fetched";
        if (Parse<ReleaseDir>(body) is not { latestVersion: { } launcher } directory)
            return "its release directory names no launcher";
        if (!LauncherFile.CanBeChecked(launcher))
            return $"the launcher {launcher.name} lacks its file, size or SHA-256 digest, so it is not fetched";
        var saved = Path.Combine(on.Temp.CreatePrivateFolder(), $"Launcher-{Guid.NewGuid():N}.exe");
        if (FirstDownload(directory.DownloadAddresses(), address => DownloadCheckedFile(address, saved, launcher)) is null)
            return "no download of it had the size and SHA-256 digest its directory gives";
        if (!LauncherFile.Matches(saved, launcher))
            return $"the launcher at {saved} changed after its download, so it is not started";
        return on.Processes.Start(saved, ForceUpdateArgument) ? null : $"the launcher at {saved} could not be started";
    }

    /// <summary>Up to three passes over the addresses in order; the first success ends them all. Null after three failed passes.</summary>
    private static string? FirstDownload(IEnumerable<string> addresses, Func<string, IEnumerable<DownloadResult>> download)
    {
        for (var pass = 0; pass < TryMaxTimes; pass++)
        {
            foreach (var address in addresses)
            {
                foreach (var step in download(address))
                {
                    if (step.ErrorHappend)
                        Log.Error(step.Text);
                    if (step.Succeeded)
                        return step.Text;
                }
            }
        }
        return null;
    }

    private static T? Parse<T>(string body) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(body);
        }
        catch (JsonException error)
        {
            Log.Error($"The release directory could not be read: {error.Message}");
            return null;
        }
    }

    /// <summary>
    /// The request runs to its end within the step (at most the 5-second time-out); its outcome is the one step. The
    /// body is read as it comes and refused once it passes <see cref="MaxDirectoryBytes"/>.
    /// </summary>
    private static IEnumerable<DownloadResult> DownloadJson(string address)
    {
        yield return Download(address, static response =>
        {
            using var body = response.Content.ReadAsStream();
            using var kept = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = body.Read(buffer, 0, (int)Math.Min(buffer.Length, MaxDirectoryBytes + 1 - kept.Length))) > 0)
            {
                kept.Write(buffer, 0, read);
                if (kept.Length > MaxDirectoryBytes)
                    throw new InvalidDataException($"the release directory is over its cap of {MaxDirectoryBytes} bytes");
            }
            return Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length);
        });
    }

    /// <summary>Written straight to the path, never past the size the directory gives; a wrong size or digest is a failed download, whose file goes.</summary>
    private static IEnumerable<DownloadResult> DownloadCheckedFile(string address, string savingPath, Release launcher)
    {
        var result = Download(address, response =>
        {
            LauncherFile.Save(response, savingPath, launcher.byte_size);
            return savingPath;
        });
        if (result.Succeeded && !LauncherFile.Matches(savingPath, launcher))
            result = new DownloadResult(true, false, address + "\n" + "the launcher's size or SHA-256 digest is not the directory's");
        // What failed is not kept, so the next address saves afresh.
        if (!result.Succeeded)
            File.Delete(savingPath);
        yield return result;
    }

    private static DownloadResult Download(string address, Func<HttpResponseMessage, string> take)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = s_http.Send(request, HttpCompletionOption.ResponseHeadersRead);
            if (!response.IsSuccessStatusCode)
                return new DownloadResult(true, false, address + "\n" + $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return new DownloadResult(false, true, take(response));
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException or InvalidDataException or InvalidOperationException or UriFormatException)
        {
            return new DownloadResult(true, false, address + "\n" + error.Message);
        }
    }

    /// <summary>The downloaded launcher against the size and digest its directory gives.</summary>
    private static class LauncherFile
    {
        public static bool CanBeChecked(Release launcher) =>
            launcher.file.Length > 0 && launcher.byte_size > 0 && launcher.sha256sum.Length == 64 && launcher.sha256sum.All(char.IsAsciiHexDigit);

        /// <summary>A new file only (an existing one is never written through); a body longer than expected stops at one byte over.</summary>
        public static void Save(HttpResponseMessage response, string path, long expectedSize)
        {
            using var body = response.Content.ReadAsStream();
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            var buffer = new byte[81920];
            long written = 0;
            int read;
            while (written <= expectedSize && (read = body.Read(buffer, 0, (int)Math.Min(buffer.Length, expectedSize + 1 - written))) > 0)
            {
                file.Write(buffer, 0, read);
                written += read;
            }
        }

        public static bool Matches(string path, Release launcher)
        {
            if (!File.Exists(path) || new FileInfo(path).Length != launcher.byte_size)
                return false;
            using var file = File.OpenRead(path);
            return string.Equals(Convert.ToHexString(SHA256.HashData(file)), launcher.sha256sum, StringComparison.OrdinalIgnoreCase);
        }
    }
}
