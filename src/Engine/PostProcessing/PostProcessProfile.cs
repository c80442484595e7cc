namespace Engine.PostProcessing;

/// <summary>The effect settings a volume carries, at most one block per effect type.</summary>
public sealed class PostProcessProfile
{
    private readonly List<PostProcessEffectSettings> _settings = [];

    public IReadOnlyList<PostProcessEffectSettings> settings => _settings;

    public bool HasSettings<T>() where T : PostProcessEffectSettings => Find<T>() is not null;

    public bool TryGetSettings<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? found) where T : PostProcessEffectSettings
    {
        found = Find<T>();
        return found is not null;
    }

    /// <summary>Adds a new block of <typeparamref name="T"/>; a profile that already has one is an error.</summary>
    public T AddSettings<T>() where T : PostProcessEffectSettings, new()
    {
        if (HasSettings<T>())
            throw new InvalidOperationException($"The profile already has {typeof(T).Name} settings.");
        var block = new T();
        _settings.Add(block);
        return block;
    }

    /// <summary>Removes the block of <typeparamref name="T"/>; false when there was none.</summary>
    public bool RemoveSettings<T>() where T : PostProcessEffectSettings
    {
        var block = Find<T>();
        return block is not null && _settings.Remove(block);
    }

    private T? Find<T>() where T : PostProcessEffectSettings
    {
        foreach (var block in _settings)
            if (block is T found) return found;
        return null;
    }
}
