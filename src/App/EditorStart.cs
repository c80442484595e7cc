using Client.Core;

namespace App;

/// <summary>
/// The App's two flavours, chosen once, before anything is made: the player build by default, and the editor
/// start, asked for with <see cref="Option"/>, which runs the desktop editor host beside the engine. The editor
/// start plays the local map without a sign-in, as the desktop editor's local test does, so what a creator edits
/// is the world the engine shows rather than the hub.
/// </summary>
public static class EditorStart
{
    public const string Option = "--editor";

    /// <summary>The editor's window, as the desktop editor opens it: not full screen.</summary>
    public const int WindowWidth = 1024;
    public const int WindowHeight = 768;

    /// <summary>The program path comes first and is never taken for the option.</summary>
    public static bool IsAskedFor(IReadOnlyList<string> args)
    {
        for (var i = 1; i < args.Count; i++)
            if (args[i] == Option)
                return true;
        return false;
    }

    /// <summary>Fixes the build for this process; true for an editor start.</summary>
    public static bool FixBuild(IReadOnlyList<string> args)
    {
        var editor = IsAskedFor(args);
        Setting.FixBuild(onlyPlayer: !editor);
        if (editor)
            Setting.isLocalTest = true;
        return editor;
    }
}
