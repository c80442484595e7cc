/*
 * Picks the native library file from the platform and pointer size, compares the working folder's
 * copy with the shipped one by SHA-256, and copies it in when it is missing or different. A copy
 * that already matches is left untouched. Unsupported systems and failed copies end in a
 * TessarelInstallationException.
 */
using System.Security.Cryptography;
using Engine;

namespace Tessarel;

/// <summary>
/// Desktop builds only: makes sure the working folder holds the native voxel library shipped under the
/// SDK folder, byte for byte. The player build never calls it.
/// </summary>
public static class Installation
{
    public static void ValidateAndFix() => ValidateAndFix(Application.platform, IntPtr.Size, Directory.GetCurrentDirectory());

    internal static void ValidateAndFix(AppPlatform platform, int pointerSize, string workingFolder)
    {
        // Decided before the platform, so an unsupported pointer size throws even on macOS, whose
        // path does not use the architecture.
        var architecture = pointerSize switch
        {
            4 => "x86",
            8 => "x86-64",
            _ => throw new TessarelInstallationException($"The voxel library is not supported on this architecture (pointer size {pointerSize} bytes)."),
        };
        var (folder, fileName) = platform switch
        {
            AppPlatform.MacOS => ("OSX", "libTessarelC.dylib"),
            AppPlatform.Windows => ("Windows/" + architecture, "TessarelC.dll"),
            AppPlatform.Linux => ("Linux/" + architecture, "libTessarelC.so"),
            _ => throw new TessarelInstallationException($"The voxel library is not supported on this platform ({platform})."),
        };
        var source = Path.Combine(Paths.SDK, folder, fileName);
        var target = Path.Combine(workingFolder, fileName);
        if (!File.Exists(target))
            CopyIn(source, target, fileName, "Copying the voxel library '" + fileName + "' into the working folder.");
        else if (!SameBytes(source, target))
            CopyIn(source, target, fileName, "Replacing the voxel library '" + fileName + "' in the working folder with the shipped one.");
        if (!File.Exists(target))
            throw new TessarelInstallationException("The voxel library '" + fileName + "' was not found in the project root folder.");
    }

    private static void CopyIn(string source, string target, string fileName, string notice)
    {
        Log.Info(notice);
        // I/O and access failures are logged and wrapped with the cause kept as inner exception;
        // other kinds pass through unchanged.
        try
        {
            File.Copy(source, target, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Exception(exception);
            throw new TessarelInstallationException("Failed to copy '" + fileName + "'", exception);
        }
    }

    /// <summary>
    /// A missing shipped file counts as different, so the caller goes on to CopyIn, where File.Copy
    /// fails and the installation exception is raised.
    /// </summary>
    private static bool SameBytes(string source, string target) =>
        File.Exists(source) && Sha256Of(source).AsSpan().SequenceEqual(Sha256Of(target));

    private static byte[] Sha256Of(string path)
    {
        // Disposed on return, so this handle is closed before CopyIn overwrites the same file.
        using var stream = File.OpenRead(path);
        return SHA256.HashData(stream);
    }
}
