using System.Runtime.InteropServices;

namespace App.Bench;

/// <summary>The stand-in engine's test-control exports, from the library the client itself loaded.</summary>
internal static unsafe class StandInEngine
{
    private const int GalleryWorld = 3;

    private static readonly nint s_library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libbinding.so"));

    public static nint Export(string name) => NativeLibrary.GetExport(s_library, name);

    /// <summary>The engine's gallery world in place of the running one, from its next world frame.</summary>
    public static void LoadGallery()
    {
        if (((delegate* unmanaged<int, int>)Export("binding_test_loadWorld"))(GalleryWorld) != 0)
            throw new InvalidOperationException("The engine refused to load its gallery world.");
    }
}
