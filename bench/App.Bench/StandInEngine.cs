using System.Runtime.InteropServices;

namespace App.Bench;

/// <summary>The stand-in engine's test-control exports, from the library the client itself loaded.</summary>
internal static unsafe class StandInEngine
{
    private const int GalleryWorld = 3;

    private static readonly nint s_library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libbinding.so"));

    public static nint Export(string name) => NativeLibrary.GetExport(s_library, name);

    /// <summary>How many other members of the room the engine shows as avatars that have had a state to stand at.</summary>
    public static int MembersShown()
    {
        // Asked once for the text's length, then filled into a buffer of that size and its closing 0.
        var read = (delegate* unmanaged<byte*, int, int>)Export("binding_test_roomMembers");
        var text = new byte[read(null, 0) + 1];
        int length;
        fixed (byte* buffer = text)
            length = read(buffer, text.Length);
        var shown = 0;
        // A line a member: id|user|nickname|avatar|name root|states kept|hands' pose.
        foreach (var line in System.Text.Encoding.UTF8.GetString(text, 0, Math.Min(length, text.Length - 1)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (line.Split('|') is [_, _, _, var avatar, _, var states, ..] && avatar != "0" && states != "0")
                shown++;
        return shown;
    }

    /// <summary>The engine's gallery world in place of the running one, from its next world frame.</summary>
    public static void LoadGallery()
    {
        if (((delegate* unmanaged<int, int>)Export("binding_test_loadWorld"))(GalleryWorld) != 0)
            throw new InvalidOperationException("The engine refused to load its gallery world.");
    }
}
