using Client.Device;
using Engine;
using Client.Core;

namespace Client.Content;

/// <summary>
/// The three content lists: the data-file list and the bundle list as the servers publish them, and the
/// local manifest of what the device holds. Decides whether a file is present and current, builds its
/// remote address and local path, records finished downloads in the manifest and writes files. Main thread
/// only, except <see cref="SaveFile(Stream, string)"/>.
/// </summary>
public sealed class FileMgr
{
    public const string fileListName = "filelist.txt";
    public const string assetbundleFilistName = "assetbundleList.txt";
    public const string MissingFromServerMessage = "{0} does not exit in Server";

    /// <summary>Free space, in megabytes, reported when the system cannot tell.</summary>
    public const long UnknownFreeSpace = AndroidLibrary.FreeDiskSpaceOnFailure;

    private static FileMgr? s_instance;

    private List<AssetFileInfo> m_localFiles = [];
    private volatile int decompressFlag;

    private FileMgr() => ReadManifest();

    /// <summary>The one content-list keeper; made, with the manifest read, on first use.</summary>
    public static FileMgr Instance => s_instance ??= new FileMgr();

    public List<AssetFileInfo>? ServerFileList { get; set; }

    public List<AssetFileInfo>? AssetbundleFileList { get; set; }

    public IReadOnlyList<AssetFileInfo> LocalFiles => m_localFiles;

    private static string ManifestPath => Path.Combine(RuntimeValue.StoragePath, fileListName);

    /// <summary>Forgets the lists and reads the manifest again on next use, as a new process does.</summary>
    internal static void Reset() => s_instance = null;

    /// <summary>The file of an entry under the storage folder; a path that leaves it is refused.</summary>
    public static string LocalPath(AssetFileInfo info) => ContentPaths.LocalFile(RuntimeValue.StoragePath, info.m_filePath);

    /// <summary>True when nothing has to be downloaded for the name.</summary>
    public bool ValidateAsset(string name, DownloadFileType type)
    {
        if (!Setting.UseRemoteInternalRes)
            return true;
        var listed = ListOf(type) is { } list ? Find(list, name) : null;
        if (listed is null)
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingFromServerMessage, name));
        var local = Find(m_localFiles, name);
        if (listed is not null && local is null)
            return false;
        if (ServerFileList is { } dataFiles && Find(dataFiles, name) is { } dataFile && !LocalFileExists(dataFile))
            return false;
        return listed is null || local is null || ChecksumMatches(local.m_md5, listed.m_md5);
    }

    /// <summary>The server's checksum text, or the device's with its dashes removed, must equal the list's.</summary>
    private static bool ChecksumMatches(string? local, string? listed) =>
        local == listed || (local?.Replace("-", "", StringComparison.Ordinal) == listed);

    private static bool LocalFileExists(AssetFileInfo entry)
    {
        try
        {
            return File.Exists(LocalPath(entry));
        }
        catch (UnsafeContentPathException exception)
        {
            Log.Error(exception.Message);
            return false;
        }
    }

    public string GetRemotePath(string relativePath, DownloadFileType type, string version)
    {
        var prefix = type == DownloadFileType.AssetbundleFile
            ? Setting.AssetbundleResRemotePrefix.Replace(RemotePrefixes.FileVersionPlaceholder, version, StringComparison.Ordinal)
            : Setting.InternalResRemotePrefix;
        return (prefix + relativePath).Replace('\\', '/');
    }

    /// <summary>Records a finished download in the manifest (an entry keeps its place) and saves it.</summary>
    public void FileDownloadFinish(AssetFileInfo info)
    {
        var entry = Find(m_localFiles, info.m_fileName);
        if (entry is null)
        {
            entry = info;
            m_localFiles.Add(entry);
        }
        entry.m_filePath = info.m_filePath;
        entry.m_fileVersion = info.m_fileVersion;
        entry.m_md5 = info.m_md5;
        entry.m_size = info.m_size;
        entry.IsDownLoadFinish = true;
        SaveFileList();
    }

    /// <summary>
    /// Writes the manifest: to a new file beside it, flushed, then moved over it, so a failure part way never
    /// leaves an emptied manifest. A failure is logged and the manifest in memory stays as it is.
    /// </summary>
    public void SaveFileList()
    {
        m_localFiles.RemoveAll(static entry => entry.m_fileName == fileListName);
        try
        {
            ReplacingFile.Write(ManifestPath, stream => FileListFormat.Write(m_localFiles, stream));
            Log.Info("LocalFileList save finished.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The local manifest could not be saved ({exception.Message}); the next save writes it whole.");
        }
    }

    public AssetFileInfo? GetServerAssetFileInfo(string name, DownloadFileType type) => ListOf(type) is { } list ? Find(list, name) : null;

    public AssetFileInfo? GetLocalAssetFileInfo(string name) => Find(m_localFiles, name);

    public void RemoveFromLocalList(string name) => m_localFiles.RemoveAll(entry => entry.m_fileName == name);

    public bool CheckFileVersion(string name)
    {
        if (ServerFileList is not { } list || Find(list, name) is not { } listed)
            return true;
        return Find(m_localFiles, name) is { } local && local.m_fileVersion == listed.m_fileVersion;
    }

    /// <summary>0 when every listed file is current, 1 when fewer than half are, -1 otherwise.</summary>
    public int CheckNeckFiles()
    {
        var dataFiles = ServerFileList ?? [];
        var bundles = AssetbundleFileList ?? [];
        var valid = dataFiles.Count(entry => ValidateAsset(entry.m_fileName ?? "", DownloadFileType.ServerDataFile))
            + bundles.Count(entry => ValidateAsset(entry.m_fileName ?? "", DownloadFileType.AssetbundleFile));
        var total = dataFiles.Count + bundles.Count;
        if (valid == total)
            return 0;
        return valid < total / 2 ? 1 : -1;
    }

    /// <summary>
    /// Full paths of the files the client keeps for itself and no archive may replace: the manifest and every
    /// file the lists name (the verified data files and bundles). A listed path outside the storage folder names no file here.
    /// </summary>
    public IReadOnlySet<string> KeptPaths()
    {
        var kept = new HashSet<string>(StringComparer.Ordinal) { Path.GetFullPath(ManifestPath) };
        foreach (var entry in m_localFiles.Concat(ServerFileList ?? []).Concat(AssetbundleFileList ?? []))
        {
            try
            {
                kept.Add(LocalPath(entry));
            }
            catch (UnsafeContentPathException)
            {
                // Such an entry is refused where it is downloaded; no archive can land on it.
            }
        }
        return kept;
    }

    /// <summary>Makes the stored list file named by <paramref name="info"/> the data-file list.</summary>
    public void ReadFileList(AssetFileInfo info) => ServerFileList = FileListFormat.Read(LocalPath(info));

    /// <summary>
    /// Unpacks an archive into a folder, in the background, within the archive checks every unpacking uses;
    /// ends when done. Archives are unpacked in-process: no outside program is run for them.
    /// </summary>
    public IEnumerator<object?> Decompress(string archive, string outputFolder)
    {
        var kept = KeptPaths();
        var worker = new Thread(() =>
        {
            try
            {
                SafeArchive.Extract(archive, outputFolder, kept: kept);
            }
            catch (ArchiveRefusedException exception)
            {
                MainThread.Post(() => Log.Error(exception.Message));
            }
            decompressFlag = 1;
        }) { IsBackground = true };
        worker.Start();
        while (decompressFlag == 0)
            yield return null;
    }

    public int getDecompressFlag() => decompressFlag;

    public static void SaveFile(byte[] data, string fullPath) => SaveFile(new MemoryStream(data, writable: false), fullPath);

    /// <summary>Writes the data to the path, replacing what is there; may run on a worker thread.</summary>
    public static void SaveFile(Stream data, string fullPath)
    {
        var path = fullPath.Replace('\\', '/');
        ReplacingFile.Write(path, output =>
        {
            if (data.CanSeek)
                data.Position = 0;
            data.CopyTo(output, 1024);
        });
    }

    /// <summary>Free storage in megabytes, as the phone's library or the desktop's file system tells; <see cref="UnknownFreeSpace"/> when it cannot say.</summary>
    public static long GetFreeDiskSpace()
    {
        if (AndroidLibrary.isAndroid)
            return AndroidLibrary.GetFreeDiskSpace();
        try
        {
            return new DriveInfo(Path.GetFullPath(RuntimeValue.StoragePath)).AvailableFreeSpace >> 20;
        }
        catch (Exception exception) when (exception is IOException or ArgumentException or UnauthorizedAccessException or InvalidOperationException)
        {
            return UnknownFreeSpace;
        }
    }

    private List<AssetFileInfo>? ListOf(DownloadFileType type) => type == DownloadFileType.AssetbundleFile ? AssetbundleFileList : ServerFileList;

    private static AssetFileInfo? Find(List<AssetFileInfo> list, string? name) => list.Find(entry => entry.m_fileName == name);

    /// <summary>A missing manifest becomes an empty file; one that cannot be read leaves the manifest empty.</summary>
    private void ReadManifest()
    {
        try
        {
            var path = ManifestPath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (File.Open(path, FileMode.OpenOrCreate))
            {
            }
            var bytes = File.ReadAllBytes(path);
            m_localFiles = bytes.Length == 0 ? [] : FileListFormat.Read(bytes);
        }
        catch (Exception exception) when (exception is FileListFormatException or IOException or UnauthorizedAccessException)
        {
            m_localFiles = [];
        }
    }
}

/// <summary>Which list an operation works on.</summary>
public enum DownloadFileType
{
    ServerDataFile = 0,
    AssetbundleFile = 1,
}
