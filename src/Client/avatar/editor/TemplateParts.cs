namespace Client.Avatar.Editor;

/// <summary>
/// The parts a panel finds in its template by name. A missing part is a broken template: it fails naming the part
/// and the template, rather than leaving a button that does nothing.
/// </summary>
internal static class TemplateParts
{
    public static Transform Child(Transform root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"The template '{root.name}' has no part '{path}'.");

    public static T Part<T>(Transform root, string path) where T : class =>
        Child(root, path).sceneObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"The part '{path}' of the template '{root.name}' has no {typeof(T).Name}.");

    public static T Part<T>(SceneObject? root, string what) where T : class =>
        root?.GetComponent<T>() ?? throw new InvalidOperationException($"The template's {what} has no {typeof(T).Name}.");

    /// <summary>The template binds its buttons to the panel's operations: the copy of a template binds its own.</summary>
    public static void OnClick(Transform root, string path, Action action) => Part<Button>(root, path).onClick.AddListener(action);

    public static void OnClick(SceneObject? button, string what, Action action) => Part<Button>(button, what).onClick.AddListener(action);
}
