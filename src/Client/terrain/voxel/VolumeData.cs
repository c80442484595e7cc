using Engine;
using Tessarel.Impl;
using Client.Core;

namespace Tessarel;

/// <summary>
/// Owns one native volume through its handle, knows where its voxel database lives and whether it may be
/// written. Its life events are <see cref="Enable"/>, <see cref="Disable"/> and <see cref="Destroy"/>.
/// </summary>
public abstract class VolumeData
{
    public enum VoxelDatabasePaths
    {
        Streaming = 0,
        Temporary = 1,
        Root = 2,
        Memory = 3,
    }

    public enum WritePermissions
    {
        ReadOnly = 0,
        ReadWrite = 1,
    }

    /// <summary>The base node size passed to every creation entry.</summary>
    public const uint DefaultBaseNodeSize = 32;

    private const string MemoryPath = ":memory:";

    /// <summary>Full database path → the instance id of the data object holding it writable.</summary>
    private static readonly Dictionary<string, int> s_pathsAndAssets = [];
    private static int s_nextInstanceId;

    private WritePermissions _writePermissions;
    private bool _initializeAlreadyFailed;

    protected VolumeData() => RegisterPath();

    public int instanceId { get; } = Interlocked.Increment(ref s_nextInstanceId);

    /// <summary>How <see cref="relativePathToVoxelDatabase"/> is to be read.</summary>
    public VoxelDatabasePaths basePath { get; protected set; }

    public string relativePathToVoxelDatabase { get; protected set; } = "";

    /// <summary>The native volume handle; empty while no native volume is open. The terrain host swaps it directly.</summary>
    public uint? volumeHandle { get; set; }

    public bool initializeAlreadyFailed => _initializeAlreadyFailed;

    public bool IsVolumeHandleNull() => volumeHandle is null;

    public static uint GetDefaultBaseNodeSize() => DefaultBaseNodeSize;

    public WritePermissions writePermissions
    {
        get => _writePermissions;
        set
        {
            if (value == _writePermissions)
                return;
            if (volumeHandle is not null)
            {
                Log.Error("Cannot change write permissions on open volume data");
                return;
            }
            UnregisterPath();
            _writePermissions = value;
            RegisterPath();
        }
    }

    /// <summary>The volume's region as the library has it, asked afresh on every read; all zeros while no handle is open.</summary>
    public Region enclosingRegion
    {
        get
        {
            var (lower, upper) = EnclosingCorners();
            return new Region(lower, upper);
        }
    }

    /// <summary>The voxel count along each axis of <see cref="enclosingRegion"/>, read without making a region, as every frame does.</summary>
    public Vector3i enclosingSize
    {
        get
        {
            var (lower, upper) = EnclosingCorners();
            return Region.SizeBetween(lower, upper);
        }
    }

    private (Vector3i Lower, Vector3i Upper) EnclosingCorners()
    {
        if (volumeHandle is not { } handle)
            return (Vector3i.zero, Vector3i.zero);
        TessarelDLL.GetEnclosingRegion(handle, out var lx, out var ly, out var lz, out var ux, out var uy, out var uz);
        return (new Vector3i(lx, ly, lz), new Vector3i(ux, uy, uz));
    }

    public string fullPathToVoxelDatabase
    {
        get
        {
            if (string.IsNullOrEmpty(relativePathToVoxelDatabase))
                throw new ArgumentException("The relative path to the voxel database should always exist. Perhaps you created the volume data with "
                    + "'new' instead of through CreateEmptyVolumeData()?");
            return basePath switch
            {
                VoxelDatabasePaths.Streaming => Paths.voxelDatabases + "/" + relativePathToVoxelDatabase,
                VoxelDatabasePaths.Temporary => Paths.temporaryCache + "/" + relativePathToVoxelDatabase,
                _ => relativePathToVoxelDatabase,
            };
        }
    }

    /// <summary>The native value size of one voxel of this kind, in bytes.</summary>
    protected abstract int voxelSize { get; }

    /// <summary>Makes data over a new empty volume: ":memory:" keeps it in memory, an empty path a temporary database.</summary>
    public static T CreateEmptyVolumeData<T>(Region region, string pathToVoxelDatabase) where T : VolumeData, new()
    {
        var data = new T();
        if (pathToVoxelDatabase == MemoryPath)
        {
            data.basePath = VoxelDatabasePaths.Memory;
            data.relativePathToVoxelDatabase = MemoryPath;
        }
        else if (pathToVoxelDatabase.Length == 0)
        {
            data.basePath = VoxelDatabasePaths.Temporary;
            data.relativePathToVoxelDatabase = Utility.GenerateRandomVoxelDatabaseName();
            Directory.CreateDirectory(Paths.temporaryCache);
        }
        else if (Path.IsPathRooted(pathToVoxelDatabase))
        {
            data.basePath = VoxelDatabasePaths.Root;
            data.relativePathToVoxelDatabase = pathToVoxelDatabase;
        }
        else
        {
            if (Application.isPlaying)
                Log.Warning("You should not provide a relative path when creating empty volume data in play mode, because the streaming assets folder might not have write access.");
            data.basePath = VoxelDatabasePaths.Streaming;
            data.relativePathToVoxelDatabase = pathToVoxelDatabase;
        }
        data.writePermissions = WritePermissions.ReadWrite;
        data.InitializeEmptyTessarelVolume(region);
        data.RegisterPath();
        return data;
    }

    /// <summary>
    /// Makes data over voxel memory the caller owns and keeps valid until the volume is shut down. The memory
    /// must be exactly the region's voxels (<paramref name="length"/> bytes) or no volume is made over it.
    /// </summary>
    public static T CreateVolumeDataFromMemory<T>(Region region, nint data, long length, WritePermissions writePermissions) where T : VolumeData, new()
    {
        var volumeData = new T
        {
            basePath = VoxelDatabasePaths.Memory,
            relativePathToVoxelDatabase = ":Memory:",
        };
        volumeData.writePermissions = writePermissions;
        volumeData.InitializeTessarelVolumeFromMemory(region, data, length);
        volumeData.writePermissions = writePermissions;
        volumeData.RegisterPath();
        return volumeData;
    }

    public virtual void CommitChanges()
    {
        if (volumeHandle is not { } handle)
            return;
        if (writePermissions == WritePermissions.ReadOnly)
            throw new InvalidOperationException("Cannot commit changes to read-only voxel database (" + fullPathToVoxelDatabase + ")");
        TessarelDLL.AcceptOverrideChunks(handle);
        TessarelDLL.DiscardOverrideChunks(handle);
    }

    public virtual void DiscardChanges() { }

    protected internal abstract void InitializeEmptyTessarelVolume(Region region);

    protected internal abstract void InitializeTessarelVolumeFromMemory(Region region, nint data, long length);

    protected internal abstract void InitializeExistingTessarelVolume();

    public virtual void ShutdownTessarelVolume()
    {
        if (volumeHandle is not { } handle)
            return;
        if (writePermissions == WritePermissions.ReadWrite)
            CommitChanges();
        else
            TessarelDLL.DiscardOverrideChunks(handle);
        TessarelDLL.DeleteVolume(handle);
        volumeHandle = null;
    }

    /// <summary>Enabling again lets a failed volume be opened once more; the native volume is not reopened here.</summary>
    public void Enable() => _initializeAlreadyFailed = false;

    public void Disable() => ShutdownTessarelVolume();

    /// <summary>Shuts the volume down, deletes a temporary database from disk and forgets the path.</summary>
    public void Destroy()
    {
        ShutdownTessarelVolume();
        if (basePath == VoxelDatabasePaths.Temporary && relativePathToVoxelDatabase.Length > 0)
        {
            var path = fullPathToVoxelDatabase;
            File.Delete(path);
            if (File.Exists(path))
                Log.Warning("Failed to delete voxel database from temporary cache");
        }
        UnregisterPath();
    }

    /// <summary>
    /// Opens the native volume with <paramref name="open"/> unless an earlier try failed. A library failure leaves
    /// the data without a handle and marks it failed; other exceptions travel on.
    /// </summary>
    protected void Open(Func<uint> open)
    {
        if (_initializeAlreadyFailed)
            return;
        try
        {
            volumeHandle = open();
        }
        catch (TessarelException exception)
        {
            volumeHandle = null;
            _initializeAlreadyFailed = true;
            Log.Exception(exception);
            Log.Error("Failed to open voxel database '" + DatabasePathForLog() + "'");
        }
    }

    /// <summary>Refuses memory that is not exactly the region's voxels, before the library could write past its end.</summary>
    protected void CheckMemory(Region region, nint data, long length)
    {
        var count = region.VoxelCount();
        if (count < 0)
            throw new TessarelException($"The voxel region {region} has a lower corner above its upper corner.");
        if (data == 0)
            throw new TessarelException($"The voxel memory for {region} is a null pointer.");
        if (length != count * voxelSize)
            throw new TessarelException($"The voxel memory is {length} bytes but {region} needs {count * voxelSize} ({count} voxels of {voxelSize} bytes).");
    }

    /// <summary>The working-memory target of the memory-backed entries: smaller in the player build.</summary>
    protected static uint MemoryTarget(uint player, uint editor) => Setting.OnlyPlayer ? player : editor;

    private string DatabasePathForLog() => relativePathToVoxelDatabase.Length == 0 ? "" : fullPathToVoxelDatabase;

    // Data in memory has no database file that two objects could share, so it is never registered.
    private void RegisterPath()
    {
        if (relativePathToVoxelDatabase.Length == 0 || basePath == VoxelDatabasePaths.Memory)
            return;
        var path = fullPathToVoxelDatabase;
        if (s_pathsAndAssets.TryGetValue(path, out var holder))
        {
            if (holder != instanceId)
                Log.Warning("Duplicate volume data detected! Did you attempt to duplicate or clone an existing asset? Instance ID = " + holder
                    + " and Instance ID = " + instanceId + " both use the voxel database '" + path + "'. Delete one of the two.");
        }
        else if (writePermissions == WritePermissions.ReadWrite)
        {
            s_pathsAndAssets.Add(path, instanceId);
        }
    }

    /// <summary>Forgets the path only when this object holds it: another holder's entry stays.</summary>
    private void UnregisterPath()
    {
        if (relativePathToVoxelDatabase.Length > 0 && s_pathsAndAssets.TryGetValue(fullPathToVoxelDatabase, out var holder) && holder == instanceId)
            s_pathsAndAssets.Remove(fullPathToVoxelDatabase);
    }
}
