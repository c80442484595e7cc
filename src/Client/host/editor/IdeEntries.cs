using vantor.sandbox.binding;

namespace Client.Host.Editor;

/// <summary>
/// The desktop editor library's entries (generated from schema/plain.schema) and the one that
/// takes the screen size as an array. A missing library or entry fails the call with an error naming the entry.
/// </summary>
public static unsafe partial class IdeEntries
{
    public const string ideDllName = ssClientApi.ideDllName;

    /// <param name="screenSize">Width and height in pixels, passed by the address of the first.</param>
    public static bool ideInitializeUIScreen(string? mapName, bool startedFromEditor, int[] screenSize)
    {
        if (screenSize.Length < 2)
            throw new ArgumentException($"ideInitializeUIScreen needs the screen width and height, got {screenSize.Length} value(s).", nameof(screenSize));
        fixed (int* size = screenSize)
            return ideInitializeUIScreen(mapName, startedFromEditor, size);
    }
}
