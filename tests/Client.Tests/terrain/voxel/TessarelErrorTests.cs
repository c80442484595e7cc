/*
 * Drives the TessarelDLL wrappers into failure and checks how the native result reaches the caller
 * as a TessarelException. Failures supplies deferred calls, each with the code name it must
 * produce, and the theory rebuilds the full message from that name, the library's last error and
 * its log path. The remaining tests cover volumes of the wrong kind, agreement between the
 * declared and exported entry points, and the version and log queries.
 */
using Tessarel;
using Tessarel.Impl;

namespace Client.Tests.Terrain.Voxel;

/// <summary>Every failing entry becomes a TessarelException naming the code, the library's last error and its log.</summary>
public class TessarelErrorTests
{
    /// <summary>
    /// Used both as a volume and as a node handle, so it has to be a number the library has not
    /// given out.
    /// </summary>
    private const uint Unknown = 999_999;

    /// <summary>
    /// The calls are wrapped as actions so that they run inside Assert.Throws and not while the
    /// rows are being built. The two size rows hit separate limits: 0..5000 is 5001 voxels long but
    /// only one wide and high, while 0..4095 keeps each side at 4096 and fails on the total of 4096
    /// x 4096 x 4096, about 68.7 billion voxels.
    /// </summary>
    public static TheoryData<string, Action, string> Failures => new()
    {
        { "unknown volume", () => TessarelDLL.DeleteVolume(Unknown), "UnknownVolume" },
        { "unknown node", () => TessarelDLL.GetOctreeNode(Unknown), "UnknownNode" },
        { "inverted region", () => TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, -1, 0, 0, ":memory:", 32), "InvalidArgument" },
        { "region too long", () => TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, 5000, 0, 0, ":memory:", 32), "RegionTooLarge" },
        { "region too many voxels", () => TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, 4095, 4095, 4095, ":memory:", 32), "RegionTooLarge" },
        { "null memory", () => TessarelDLL.NewTerrainVolumeFromMemory(0, 0, 0, 1, 1, 1, 0, 1, 32, 1024), "InvalidArgument" },
        { "base node size", () => TessarelDLL.NewEmptyColoredCubesVolume(0, 0, 0, 1, 1, 1, ":memory:", 33), "InvalidArgument" },
        { "missing database", () => TessarelDLL.NewTerrainVolumeFromVDB("/nonexistent/none.vdb", 0, 32), "DatabaseError" },
        { "height map source", () => TessarelDLL.NewColoredCubesVolumeFromHeightmap("h.png", "c.png", ":memory:", 32), "NotSupported" },
        { "slice folder source", () => TessarelDLL.NewColoredCubesVolumeFromVolDat("slices", ":memory:", 32), "NotSupported" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_entry_raises_with_the_code_name_the_last_error_and_the_log_path(string name, Action call, string codeName)
    {
        var error = Assert.Throws<TessarelException>(call);

        // Read right after the failure, before another failing call can replace the library's last
        // error.
        var lastError = TessarelDLL.GetLastErrorMessage();
        Assert.False(string.IsNullOrEmpty(lastError), name);
        Assert.Equal(
            "An exception has occured inside the Tessarel native code library.\n"
            + "Error code '" + codeName + "' with message \"" + lastError + "\".\n"
            + "Please see the log file '" + TessarelDLL.GetLogFilePath() + "' for more details.\n",
            error.Message);
    }

    [Fact]
    public void Brushes_and_generators_refuse_a_volume_of_another_kind()
    {
        var water = TessarelDLL.NewEmptyTerrainWaterVolume(0, 0, 0, 7, 7, 7, ":memory:", 32, 1024);
        var terrain = TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, 7, 7, 7, ":memory:", 32);
        try
        {
            // The first two calls hand a volume to an operation meant for another kind; this
            // one-number GenerateFloor refuses terrain, unlike the longer overload. The last two
            // do get a terrain volume, so their code changes to InvalidArgument and the refusal is
            // about an argument.
            Assert.Contains("'WrongVolumeKind'", Assert.Throws<TessarelException>(() => TessarelDLL.SculptTerrainVolume(water, 1, 1, 1, 1, 2, 1, 0)).Message);
            Assert.Contains("'WrongVolumeKind'", Assert.Throws<TessarelException>(() => TessarelDLL.GenerateFloor(terrain, 3)).Message);
            Assert.Contains("'InvalidArgument'", Assert.Throws<TessarelException>(() => TessarelDLL.PaintTerrainVolume(terrain, 1, 1, 1, 1, 2, 1, 0, 8)).Message);
            Assert.Contains("'InvalidArgument'", Assert.Throws<TessarelException>(() => TessarelDLL.BulldozeTerrainVolume(terrain, 1, 1, 1, 1, 2, 1, 3, 0)).Message);
        }
        finally
        {
            TessarelDLL.DeleteVolume(water);
            TessarelDLL.DeleteVolume(terrain);
        }
    }

    [Fact]
    public void The_client_calls_the_libraries_39_entries_and_the_library_exports_exactly_those()
    {
        var declared = Client.Tests.Binding.EngineEntries.DeclaredFor(TessarelDLL.NativeLibrary);
        Assert.Equal(39, declared.Count);
        // A library may also export symbols of its toolchain, so only names starting with a
        // capital letter count as entries. IsUpper reads the first character, so a name must not
        // be empty.
        var exported = Client.Tests.Binding.EngineEntries.ExportedBy(TessarelDLL.NativeLibrary)
            .Where(name => char.IsUpper(name[0]) && !name.StartsWith('_')).ToHashSet();
        // Comparing both sorted lists in full catches an entry missing on either side, which the
        // count of 39 alone would not.
        Assert.Equal(declared.Order(), exported.Order());
    }

    [Fact]
    public void The_library_reports_its_version_and_a_log_path()
    {
        TessarelDLL.GetVersionNumber(out var major, out _, out _, out _);
        Assert.True(major >= 1);
        Assert.EndsWith("TessarelC.log", TessarelDLL.GetLogFilePath());
        Assert.Null(TessarelDLL.GetErrorCodeAsString(12345)); // a code the library has no name for is an absent string
    }
}
