using Engine.Resources;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The UI templates, by path ("Prefabs/UI/…"), in the one registry of built-in resources: each is built in code
/// once, and every instantiation is a fresh copy with the child names code looks up by path. The standard controls
/// are registered here; a subsystem registers its own screens with <see cref="Register"/>.
/// </summary>
public static class UiTemplates
{
    public const string Text = "Prefabs/UI/Text";
    public const string Image = "Prefabs/UI/Image";
    public const string Panel = "Prefabs/UI/Panel";
    public const string InputField = "Prefabs/UI/InputField";

    /// <summary>Adds or replaces the template at <paramref name="path"/>; <paramref name="builder"/> runs on first use.</summary>
    public static void Register(string path, Func<SceneObject> builder) => BuiltinResources.Register(path, builder);

    /// <summary>A new copy of the template at <paramref name="path"/> under <paramref name="parent"/>, keeping its local placement.</summary>
    public static SceneObject Instantiate(string path, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var copy = BuiltinResources.Load<SceneObject>(path)
                   ?? throw new InvalidOperationException($"There is no UI template at '{path}'.");
        copy.transform.SetParent(parent, false);
        return copy;
    }

    /// <summary>Registers the standard controls; the engine does it once as it starts.</summary>
    internal static void RegisterStandard()
    {
        Register(Text, StandardControls.CreateText);
        Register(Image, StandardControls.CreateImage);
        Register(Panel, StandardControls.CreatePanel);
        Register(InputField, StandardControls.CreateInputField);
    }
}
