namespace Tessarel;

/// <summary>Where voxel databases and the native library's copies live.</summary>
public static class Paths
{
    /// <summary>The folder of files shipped with the app that it reads at run time.</summary>
    public static string streamingAssets { get; set; } = Path.Combine(Application.installPath, "StreamingAssets");

    /// <summary>The app's folder for files it may lose at any time.</summary>
    public static string temporaryCache { get; set; } = Path.Combine(Path.GetTempPath(), Application.productName);

    public static string voxelDatabases => streamingAssets + "/Tessarel/VoxelDatabases";
    public static string voxelDatabasesCreatedForAssets => streamingAssets + "/Tessarel/VoxelDatabases/CreatedForAssets";
    public static string SDK => streamingAssets + "/Tessarel/SDK";
}
