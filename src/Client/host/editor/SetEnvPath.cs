namespace Client.Host.Editor;

/// <summary>The process's library search path.</summary>
public static class SetEnvPath
{
    /// <summary>Puts the folder at the front of <c>PATH</c>, unless <c>PATH</c> already contains it.</summary>
    public static void SetPath(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Contains(folder, StringComparison.Ordinal))
            Environment.SetEnvironmentVariable("PATH", folder + Path.PathSeparator + path);
    }
}

public static class Util
{
    public const string RuntimeFolder = "Qt.runtime";

    /// <summary>Lets the desktop editor library find its runtime beside the program.</summary>
    public static void InitWindows() => SetEnvPath.SetPath(Path.Combine(Environment.CurrentDirectory, RuntimeFolder));
}
