/*
 * Runs Installation.ValidateAndFix against a temporary folder tree, to check that it puts the
 * shipped library into a working folder when the copy there is missing or different, and raises
 * TessarelInstallationException when it cannot. The constructor points the static
 * Paths.streamingAssets into that tree, Ship writes a small library file under Paths.SDK, and the
 * tests hand over the platform and pointer size themselves, so the rows do not depend on the
 * machine running them. Dispose undoes the redirection after each test.
 */
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Voxel;

/// <summary>The desktop check that the working folder holds the shipped native voxel library.</summary>
public sealed class InstallationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "voxel-install-" + Guid.NewGuid().ToString("N"));
    private readonly string _savedStreaming = Paths.streamingAssets;

    public InstallationTests()
    {
        Paths.streamingAssets = Path.Combine(_root, "streaming");
        Directory.CreateDirectory(Path.Combine(_root, "work"));
    }

    /// <summary>
    /// The path is static and would leak into later tests, so it is put back first, before a delete
    /// that may throw.
    /// </summary>
    public void Dispose()
    {
        Paths.streamingAssets = _savedStreaming;
        Directory.Delete(_root, recursive: true);
    }

    private string Work => Path.Combine(_root, "work");

    private void Ship(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Paths.SDK, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData(AppPlatform.Linux, 8, "Linux/x86-64/libTessarelC.so", "libTessarelC.so")]
    [InlineData(AppPlatform.Linux, 4, "Linux/x86/libTessarelC.so", "libTessarelC.so")]
    [InlineData(AppPlatform.Windows, 8, "Windows/x86-64/TessarelC.dll", "TessarelC.dll")]
    [InlineData(AppPlatform.MacOS, 8, "OSX/libTessarelC.dylib", "libTessarelC.dylib")]
    public void A_missing_or_different_copy_is_replaced_by_the_shipped_library(AppPlatform platform, int pointerSize, string shipped, string fileName)
    {
        Ship(shipped, [1, 2, 3]);
        using var logs = new LogCapture();

        Installation.ValidateAndFix(platform, pointerSize, Work);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(Work, fileName)));

        // The length stays at three bytes, so a check that compared sizes alone would keep this
        // wrong copy.
        File.WriteAllBytes(Path.Combine(Work, fileName), [1, 2, 4]); // one byte differs
        Installation.ValidateAndFix(platform, pointerSize, Work);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(Work, fileName)));

        Installation.ValidateAndFix(platform, pointerSize, Work); // the same bytes: nothing to do
        // The capture spans all three calls, so a total of two means the first copy and the
        // replacement were logged and the last call added nothing.
        Assert.Equal(2, logs.lines.Count(l => l.Level == LogLevel.Information));
    }

    [Fact]
    public void Unsupported_machines_and_a_library_that_cannot_be_copied_raise_the_installation_error()
    {
        // Each call has one cause of failure: a pointer size of 2 on a supported platform, then an
        // unsupported platform with a usual pointer size.
        Assert.Throws<TessarelInstallationException>(() => Installation.ValidateAndFix(AppPlatform.Linux, 2, Work));
        Assert.Throws<TessarelInstallationException>(() => Installation.ValidateAndFix(AppPlatform.Other, 8, Work));

        // Capturing starts after the two refusals above, so the error line found below can only
        // come from the failed copy.
        using var logs = new LogCapture();
        var error = Assert.Throws<TessarelInstallationException>(() => Installation.ValidateAndFix(AppPlatform.Linux, 8, Work)); // nothing shipped
        Assert.Equal("Failed to copy 'libTessarelC.so'", error.Message);
        Assert.IsAssignableFrom<IOException>(error.InnerException);
        Assert.Contains(logs.lines, l => l.Level == LogLevel.Error);
    }
}
