namespace Tessarel;

/// <summary>Small helpers of the voxel layer.</summary>
public static class Utility
{
    private static readonly Random s_randomIntGenerator = new();

    /// <summary>The next non-negative random integer as eight upper-case hexadecimal digits, then ".vdb".</summary>
    public static string GenerateRandomVoxelDatabaseName() => s_randomIntGenerator.Next().ToString("X8") + ".vdb";

    /// <summary>Destroys at the end of the frame while running, at once in edit mode.</summary>
    public static void DestroyOrDestroyImmediate(SceneObject target)
    {
        if (Application.isPlaying)
            Objects.Destroy(target);
        else
            Objects.DestroyImmediate(target);
    }

    public static void DestroyOrDestroyImmediate(Component target)
    {
        if (Application.isPlaying)
            Objects.Destroy(target);
        else
            Objects.DestroyImmediate(target);
    }
}
