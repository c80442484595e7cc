namespace Client.Host.Console;

/// <summary>The names under which the scene provides the console window and its parts.</summary>
public static class ConsolePaths
{
    public const string Root = "UIRoot";
    public const string Window = "MenuCanvas/MenuPanel/ConsoleWindow";
    public const string Title = "Title";
    public const string TabButton = "Title/Button";
    public const string ChannelButton = "Title/ChannelButton";
    public const string Label = "Text";
    public const string ScrollView = "ScrollView";
    public const string Viewport = "ScrollView/Viewport";
    public const string TabContent = "ScrollView/Viewport/Content";
    public const string ChannelContent = "ScrollView/Viewport/ChannelContent";
    public const string ChannelText = "ScrollView/Viewport/ChannelContent/Text";
    public const string NextMapButton = "NextMapBtn";
    public const string CloseButton = "Close";
    public const string OpenMapDirectoryButton = "OpenMapDirectoryBtn";
    public const string CrashButton = "Crash";

    /// <summary>The node at a path under <paramref name="parent"/>, shown or hidden; a missing one is an error naming the path.</summary>
    public static SceneObject Child(SceneObject parent, string path) =>
        parent.transform.Find(path)?.sceneObject
        ?? throw new InvalidOperationException($"The console window has no '{path}' under '{parent.name}'.");

    public static T Part<T>(SceneObject node) where T : Component =>
        node.GetComponent<T>() ?? throw new InvalidOperationException($"The console's '{node.name}' has no {typeof(T).Name}.");
}
