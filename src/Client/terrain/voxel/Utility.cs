namespace Tessarel;

/// <summary>Small helpers of the voxel layer.</summary>
public static class Utility
{
    private static readonly Random s_randomIntGenerator = new();

    /// <summary>The next non-negative random integer as eight upper-case hexadecimal digits, then ".vdb".</summary>
    public static string GenerateRandomVoxelDatabaseName() => s_randomIntGenerator.Next().ToString("X8") + ".vdb";
}
