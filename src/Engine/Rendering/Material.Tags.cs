namespace Engine.Rendering;

/// <summary>
/// Override tags and switched-off passes: what a material tells the renderer about itself beyond its
/// properties (a "RenderType" of "Transparent", no "ShadowCaster" pass). Copies take them along.
/// </summary>
public sealed partial class Material
{
    private readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _disabledPasses = new(StringComparer.Ordinal);

    public void SetOverrideTag(string tag, string value) => _tags[tag] = value;

    /// <summary>The tag's override, or empty when it has none.</summary>
    public string GetTag(string tag) => _tags.GetValueOrDefault(tag, "");

    public void SetShaderPassEnabled(string pass, bool enabled)
    {
        if (enabled) _disabledPasses.Remove(pass);
        else _disabledPasses.Add(pass);
    }

    public bool GetShaderPassEnabled(string pass) => !_disabledPasses.Contains(pass);

    private bool SameTagsAs(Material other)
    {
        if (_tags.Count != other._tags.Count || !_disabledPasses.SetEquals(other._disabledPasses)) return false;
        foreach (var (tag, value) in _tags)
            if (!other._tags.TryGetValue(tag, out var theirs) || theirs != value) return false;
        return true;
    }

    private void CopyTagsFrom(Material source)
    {
        _tags.Clear();
        foreach (var (tag, value) in source._tags) _tags[tag] = value;
        _disabledPasses.Clear();
        _disabledPasses.UnionWith(source._disabledPasses);
    }
}
