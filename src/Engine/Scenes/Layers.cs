namespace Engine.Scenes;

/// <summary>The 32 object layers by name. The built-in numbers are fixed because saved worlds refer to them.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int SnapShot = 8;
    public const int PostProcessing = 9;

    private static readonly string[] s_names = BuiltInNames();

    /// <summary>The layer number of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(s_names, name);

    /// <summary>The name of a layer, or "" for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";

    /// <summary>A culling mask with the bits of the named layers; unknown names are an error.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"No layer is named '{name}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] BuiltInNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[SnapShot] = "SnapShot";
        names[PostProcessing] = "PostProcessing";
        return names;
    }
}

/// <summary>The built-in object tags.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
