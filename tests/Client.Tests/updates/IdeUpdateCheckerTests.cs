/*
 * Runs IdeUpdateChecker.Check against a local PlatformServer and observes its three outcomes: what
 * was started, how often quitting was asked for, and what was logged. InitializeAsync copies the
 * release tree into a temporary folder that belongs to one test, so a test may rewrite or spoil
 * the published files before it calls Check. Installed makes the fake program look like the
 * registered copy at a given version, PublishEditor replaces an editor directory, and System joins
 * the fakes with the two server addresses. DisposeAsync stops the server and removes the folder.
 */
using Client.Updates;
using DevPlatform;
using Engine;

namespace Client.Tests.Updates;

/// <summary>The editor's update check against the stand-in platform's release directories, with the machine's parts faked.</summary>
public sealed class IdeUpdateCheckerTests : IAsyncLifetime
{
    private const string RegistryKey = "Software\\Orvane Games\\Project Quillon";
    /// <summary>
    /// A loopback address on a port where no server is expected, so a connection is refused quickly
    /// instead of waiting for a network timeout.
    /// </summary>
    private const string Unreachable = "http://127.0.0.1:1";

    private readonly string _folder = Directory.CreateTempSubdirectory("ide-update-").FullName;
    private readonly FakeRegistry _registry = new();
    private readonly FakeStarter _starter = new();
    /// <summary>
    /// Set in InitializeAsync, because starting the platform is asynchronous and cannot be done in
    /// a constructor.
    /// </summary>
    private LogRecorder _log = null!;
    private PlatformServer _platform = null!;
    /// <summary>
    /// Counts calls of the quit callback that System passes in, so a request to quit is recorded
    /// and the test process keeps running.
    /// </summary>
    private int _quits;

    private string Install => Path.Combine(_folder, "install");

    private string Releases => Path.Combine(_folder, "releases");

    private string LauncherDirectory => Path.Combine(Releases, "launcher", "unsupported", "dir.json");

    /// <summary>Publishes the editor's directory for an installed major and minor version; returns its file.</summary>
    private string PublishEditor(string majorMinor, string json)
    {
        // For "1.2" the file is editor/1.2/unsupported/dir.json under the releases, the same path
        // the checker requests from a server. A directory already copied there is overwritten.
        var folder = Path.Combine(Releases, "editor", majorMinor, "unsupported");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "dir.json"), json);
        return Path.Combine(folder, "dir.json");
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Install);
        // Tests delete and alter these files, so they work on a copy; changing the build output
        // itself would spoil the tests that run later.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "releases"), Releases);
        _platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "data"), EditorReleaseFolder = Releases });
        _log = LogRecorder.Start();
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before the folder is deleted, because its data and release folders
        // lie inside it.
        _log.Dispose();
        await _platform.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A Uri for a bare host prints with a closing slash. Trimming it gives the same shape as
    /// Unreachable, to which the checker appends paths that begin with a slash.
    /// </summary>
    private string Server => _platform.BaseAddress.ToString().TrimEnd('/');

    /// <summary>
    /// The domain and the ip are two routes to the same releases. Passing Unreachable for one and
    /// Server for the other tests the fallback, and passing Unreachable for both tests total
    /// failure. The program path lies in Install, which is what the registered path is compared
    /// with.
    /// </summary>
    private IdeUpdateSystem System(string domain, string ip) =>
        new(_registry, new FakeProgram(Path.Combine(Install, "Client.App")), new FakeTemp(Path.Combine(_folder, "temp")), _starter, domain, ip, () => _quits++);

    /// <summary>
    /// Writes the two things the checker needs before it asks a server: the registered installation
    /// path and Version.txt. Leaving out registered records Install itself, so the running copy
    /// counts as the installed one.
    /// </summary>
    private void Installed(string version, string? registered = null)
    {
        _registry.Values[(RegistryKey, "InstallationPath")] = registered ?? Install;
        File.WriteAllText(Path.Combine(Install, "Version.txt"), version);
    }

    private int Errors => _log.Entries.Count(entry => entry.Level == LogLevel.Error);

    /// <summary>
    /// The rows are static and cannot know the test's temporary folder, so {install} marks where
    /// the test inserts it. The first row differs from the real path by one closing backslash,
    /// which is enough for the check to be skipped.
    /// </summary>
    public static TheoryData<string, string?> NotTheInstalledCopy => new()
    {
        { "registered with a trailing backslash", "{install}\\" },
        { "registered elsewhere", "/opt/other" },
        { "not registered", null },
    };

    [Theory]
    [MemberData(nameof(NotTheInstalledCopy))]
    public void A_copy_that_is_not_the_installed_one_checks_nothing(string _, string? registered)
    {
        File.WriteAllText(Path.Combine(Install, "Version.txt"), "1.2.0");
        if (registered is not null)
            _registry.Values[(RegistryKey, "InstallationPath")] = registered.Replace("{install}", Install, StringComparison.Ordinal);

        // With both addresses unreachable, any request would log an error. Finding nothing but
        // information entries therefore shows that no server was asked.
        IdeUpdateChecker.Check(System(Unreachable, Unreachable));

        Assert.DoesNotContain(_log.Entries, entry => entry.Level != LogLevel.Information);
        Assert.Empty(_starter.Started);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void Without_a_version_file_start_up_goes_on_unchecked()
    {
        _registry.Values[(RegistryKey, "InstallationPath")] = Install;
        // The copy is registered but has no Version.txt. Zero errors with unreachable servers
        // means the checker stopped before making a request.
        IdeUpdateChecker.Check(System(Unreachable, Unreachable));
        Assert.Equal(0, Errors);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void The_latest_version_installed_starts_up_without_the_launcher()
    {
        Installed("1.3.0");
        IdeUpdateChecker.Check(System(Server, Server));
        Assert.Empty(_starter.Started);
        Assert.Equal(0, _quits);
        // A failed fetch would also leave the launcher unstarted, so this assertion tells "up to
        // date" apart from "could not ask".
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void An_older_version_fetches_the_checked_launcher_into_a_private_folder_starts_it_to_force_the_update_and_quits()
    {
        Installed("1.2.0");

        // The first address fails and the second answers, so both the editor's directory and the
        // launcher's must be fetched through the fallback.
        IdeUpdateChecker.Check(System(Unreachable, Server));

        var (path, argument, bytes) = Assert.Single(_starter.Started);
        Assert.Equal("/forceupdate", argument);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Releases, "launcher", "unsupported", "Launcher.exe")), bytes);
        // The launcher must run from a folder created by FakeTemp, under a name with 32
        // hexadecimal digits, so that two downloads do not share a path.
        Assert.StartsWith(Path.Combine(_folder, "temp"), path, StringComparison.Ordinal);
        Assert.Matches(@"Launcher-[0-9a-f]{32}\.exe$", path);
        Assert.Equal(1, _quits);
        // The host-name server failed once for the editor's directory and once for the launcher's, each logged with its address.
        Assert.Equal(2, _log.Entries.Count(entry => entry.Level == LogLevel.Error && entry.Message.StartsWith(Unreachable + "/", StringComparison.Ordinal)));
        // The address, a line break (which the log writes as \n) and the error.
        Assert.Contains(_log.Entries, entry => entry.Message.StartsWith(Unreachable + "/editor/1.2/unsupported/dir.json?", StringComparison.Ordinal) && entry.Message.Contains("\\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreachable_servers_log_six_errors_and_start_up_goes_on()
    {
        Installed("1.2.0");

        IdeUpdateChecker.Check(System(Unreachable, Unreachable));

        // The editor's directory is tried at two addresses in three passes, 2 × 3 = 6. The
        // launcher's directory adds nothing, since no newer version was learnt that would call for
        // it.
        Assert.Equal(6, Errors);
        Assert.Empty(_starter.Started);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void An_editor_directory_without_patches_teaches_no_latest_version_and_start_up_goes_on()
    {
        Installed("1.2.0");
        // The JSON is valid and the download succeeds, but with no patch entry there is no target
        // version to compare with 1.2.0.
        File.WriteAllText(Path.Combine(Releases, "editor", "1.2", "unsupported", "dir.json"), """{"servers":[],"patches":[],"releases":[]}""");

        IdeUpdateChecker.Check(System(Server, Server));

        Assert.Empty(_starter.Started);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void A_launcher_whose_bytes_differ_from_its_digest_is_never_started()
    {
        Installed("1.2.0");
        var launcher = Path.Combine(Releases, "launcher", "unsupported", "Launcher.exe");
        var bytes = File.ReadAllBytes(launcher);
        bytes[^2] ^= 0x20; // same size, other digest
        File.WriteAllBytes(launcher, bytes);

        IdeUpdateChecker.Check(System(Server, Server));

        Assert.Empty(_starter.Started);
        // The directory lists one server: three passes, each a failed download.
        Assert.Equal(3, _log.Entries.Count(entry => entry.Level == LogLevel.Error && entry.Message.Contains("SHA-256", StringComparison.Ordinal)));
        // Quitting is tied to a successful start; without it the user would lose the editor and
        // nothing would update it.
        Assert.Equal(0, _quits);
    }

    /// <summary>Each row: the installed version, the latest its directory publishes, and whether the launcher is to update it.</summary>
    public static TheoryData<string, string, bool> Versions => new()
    {
        { "2.5", "1.0", false },
        { "1.10.0", "1.9.0", false },
        { "1.9.0", "1.10.0", true },
        { "1.3", "1.3.0", false },
        { "1.2.0", "1.2.1", true },
        { "1.2.0", "2.0", true },
        { "1.2.0", "not-a-version", false },
    };

    /// <summary>
    /// Parts are compared as numbers: 1.10.0 is newer than 1.9.0, although as text it sorts first.
    /// System.Version ranks 1.3 below 1.3.0, because a missing build number counts as -1, yet that
    /// row expects no update, so a plain Version comparison would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Versions))]
    public void Only_a_version_newer_by_its_numbers_is_installed(string installed, string latest, bool updates)
    {
        Installed(installed);
        var version = Version.Parse(installed);
        // The directory is published under the installed major and minor version, so 2.5 is served
        // from editor/2.5. In this raw string single braces are JSON and double braces insert
        // values.
        PublishEditor($"{version.Major}.{version.Minor}", $$"""{"servers":[],"patches":[{"from":"{{installed}}","to":"{{latest}}","file":"p.bin","byte_size":1,"sha256sum":""}],"releases":[]}""");

        IdeUpdateChecker.Check(System(Server, Server));

        Assert.Equal(updates ? 1 : 0, _starter.Started.Count);
        Assert.Equal(updates ? 1 : 0, _quits);
        // The warning appears exactly when no update happens, and that includes a published
        // version that cannot be parsed.
        Assert.Equal(!updates, _log.Contains(LogLevel.Warning, $"\"{latest}\" is not newer than this one ({installed})"));
    }

    /// <summary>Each row spoils the launcher's side in one way and names what the log must say of it.</summary>
    private static readonly Dictionary<string, (Action<IdeUpdateCheckerTests> Spoil, string Why)> s_launcherFaults = new()
    {
        ["its directory is not published"] = (static test => File.Delete(test.LauncherDirectory), "its release directory could not be fetched"),
        ["its directory names no launcher"] = (static test => File.WriteAllText(test.LauncherDirectory, """{"servers":[]}"""), "its release directory names no launcher"),
        ["its directory gives no digest"] = (static test => File.WriteAllText(test.LauncherDirectory,
            File.ReadAllText(test.LauncherDirectory).Replace("\"sha256sum\"", "\"other\"", StringComparison.Ordinal)), "lacks its file, size or SHA-256 digest"),
        ["its bytes differ from the digest"] = (static test => File.AppendAllText(Path.Combine(test.Releases, "launcher", "unsupported", "Launcher.exe"), "x"),
            "no download of it had the size and SHA-256 digest"),
        ["it cannot be started"] = (static test => test._starter.Refuses = true, "could not be started"),
    };

    /// <summary>
    /// The rows carry just the fault names, which read well as case names; the test looks up the
    /// matching delegate and expected text by key.
    /// </summary>
    public static TheoryData<string> LauncherFaults => [.. s_launcherFaults.Keys];

    [Theory]
    [MemberData(nameof(LauncherFaults))]
    public void When_the_launcher_cannot_be_had_the_editor_stays_running_and_says_why(string fault)
    {
        var (spoil, why) = s_launcherFaults[fault];
        Installed("1.2.0");
        // The fault is applied after Installed and before Check, since the checker reads the
        // published files during the call.
        spoil(this);

        IdeUpdateChecker.Check(System(Server, Server));

        Assert.Equal(0, _quits);
        // However many downloads failed on the way, one warning sums up the outcome, and it must
        // give both the reason and the installed version.
        var told = Assert.Single(_log.Entries, static entry => entry.Message.Contains("the launcher cannot be had", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, told.Level);
        Assert.Contains(why, told.Message, StringComparison.Ordinal);
        Assert.Contains("1.2.0", told.Message, StringComparison.Ordinal);
    }

    /// <summary>Each row: the editor directory's size in bytes, and whether it is read.</summary>
    public static TheoryData<long, bool> DirectorySizes => new()
    {
        { IdeUpdateChecker.MaxDirectoryBytes, true },
        { IdeUpdateChecker.MaxDirectoryBytes + 1L, false },
        { 400L * 1024 * 1024, false },
    };

    [Theory]
    [MemberData(nameof(DirectorySizes))]
    public void A_directory_over_its_cap_is_refused_as_it_is_read_without_holding_it(long size, bool read)
    {
        Installed("1.2.0");
        var directory = PublishEditor("1.2", """{"servers":[],"patches":[{"from":"1.2.0","to":"1.3.0","file":"p.bin","byte_size":1,"sha256sum":""}],"releases":[]}""");
        using (var file = new FileStream(directory, FileMode.Open, FileAccess.Write))
        {
            // Spaces up to the cap keep it a directory; past the cap the rest is left unwritten (read as zeros), so the file costs no disk.
            file.Position = file.Length;
            // The padding is the smaller of size and cap, less the JSON already written. The first
            // row thus becomes a valid directory of exactly the cap's length, and the second
            // exceeds it by one byte.
            file.Write(Enumerable.Repeat((byte)' ', (int)(Math.Min(size, IdeUpdateChecker.MaxDirectoryBytes) - file.Length)).ToArray());
            file.SetLength(size);
        }
        // Measured after the file is prepared, so the padding array is not counted. The counter
        // covers the current thread, so allocations made on other threads do not show in it.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        IdeUpdateChecker.Check(System(Server, Server));

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Assert.Equal(read ? 1 : 0, _quits);
        // Refused at each of the two addresses in each of the three passes.
        Assert.Equal(read ? 0 : 6, _log.Entries.Count(static entry => entry.Level == LogLevel.Error && entry.Message.Contains("over its cap of 1048576 bytes", StringComparison.Ordinal)));
        // The bound of 32 MiB is far below the 400 MiB row, so buffering that whole file on this
        // thread would fail the test.
        Assert.InRange(allocated, 0, 32L * 1024 * 1024);
    }

    [Fact]
    public void The_settings_store_is_only_read()
    {
        var root = Path.Combine(_folder, "config");
        var store = new UserRegistryFolders(root);
        // Reading a missing value returns null and must not create the root folder as a side
        // effect.
        Assert.Null(store.ReadString(RegistryKey, "InstallationPath"));
        Assert.False(Directory.Exists(root));

        // Each part of the backslash-separated key is a nested folder, and the value is a file
        // whose text is returned.
        Directory.CreateDirectory(Path.Combine(root, "Software", "Orvane Games", "Project Quillon"));
        File.WriteAllText(Path.Combine(root, "Software", "Orvane Games", "Project Quillon", "InstallationPath"), "/opt/editor");
        Assert.Equal("/opt/editor", store.ReadString(RegistryKey, "InstallationPath"));
    }

    private static void CopyFolder(string from, string to)
    {
        // Enumerates files, so empty folders are not copied. The relative path keeps the nesting,
        // and File.Copy throws if a target exists, so the destination must not already hold these
        // files.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private sealed class FakeRegistry : IUserRegistry
    {
        public Dictionary<(string Key, string Value), string> Values { get; } = [];

        /// <summary>
        /// An absent entry gives null, which stands for a program that was never registered.
        /// </summary>
        public string? ReadString(string keyPath, string valueName) => Values.GetValueOrDefault((keyPath, valueName));
    }

    private sealed record FakeProgram(string MainModulePath) : IProgramFile;

    private sealed class FakeTemp(string root) : ITempFolders
    {
        /// <summary>
        /// Makes a new folder under a fresh Guid on each call, creating the root as well when it
        /// does not exist yet.
        /// </summary>
        public string CreatePrivateFolder() => Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N"))).FullName;
    }

    /// <summary>Keeps what the started file held at the moment of the start.</summary>
    private sealed class FakeStarter : IProcessStarter
    {
        public List<(string Path, string Argument, byte[] Bytes)> Started { get; } = [];

        /// <summary>Stands for a system that cannot start the file.</summary>
        public bool Refuses { get; set; }

        public bool Start(string path, string argument)
        {
            // Refusing comes before recording, so a refused start leaves Started empty.
            if (Refuses)
                return false;
            // Reading the file here throws if it does not exist, so the launcher must be
            // completely written before it is started.
            Started.Add((path, argument, File.ReadAllBytes(path)));
            return true;
        }
    }
}
