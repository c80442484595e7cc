namespace Engine.PostProcessing;

/// <summary>
/// The effect settings one camera draws this frame: one resolved block per effect type seen in its
/// volumes, and the renderers of the custom effects that are on. Blocks and renderers are made when a
/// type first shows up and reused after, so resolving a frame allocates nothing.
/// </summary>
public sealed class PostProcessState
{
    private readonly List<PostProcessEffectSettings> _resolved = [];
    private readonly List<bool> _present = [];
    private readonly List<PostProcessEffectRenderer?> _renderers = [];
    private readonly List<PostProcessEffectRenderer> _activeCustom = [];
    private PostProcessVolume[] _order = new PostProcessVolume[8];

    /// <summary>The renderers of custom effects whose settings are enabled, in the order their types first appeared.</summary>
    public IReadOnlyList<PostProcessEffectRenderer> customEffects => _activeCustom;

    // Lists are walked by index: their interface enumerators would allocate every frame.

    /// <summary>The resolved settings of <typeparamref name="T"/> when some volume carries them this frame, else null.</summary>
    public T? Get<T>() where T : PostProcessEffectSettings
    {
        for (var i = 0; i < _resolved.Count; i++)
            if (_present[i] && _resolved[i] is T found) return found;
        return null;
    }

    internal void Resolve(int volumeLayer, ReadOnlySpan<PostProcessVolume> volumes)
    {
        for (var i = 0; i < _resolved.Count; i++)
        {
            _present[i] = false;
            var parameters = _resolved[i].parameters;
            for (var p = 0; p < parameters.Count; p++) parameters[p].ResetToDefault();
        }
        var count = OrderByPriority(volumeLayer, volumes);
        for (var v = 0; v < count; v++)
        {
            var volume = _order[v];
            var weight = Math.Clamp(volume.weight, 0f, 1f);
            var blocks = volume.profile.settings;
            for (var b = 0; b < blocks.Count; b++)
                if (blocks[b].active) Apply(blocks[b], weight);
        }
        Array.Clear(_order, 0, count);
        UpdateCustomEffects();
    }

    internal void ReleaseRenderers()
    {
        foreach (var renderer in _activeCustom) renderer.Release();
        _activeCustom.Clear();
    }

    private void Apply(PostProcessEffectSettings block, float weight)
    {
        var index = IndexOf(block.GetType());
        _present[index] = true;
        var into = _resolved[index].parameters;
        var from = block.parameters;
        for (var p = 0; p < from.Count; p++)
            if (from[p].overrideState) into[p].BlendFrom(from[p], weight);
    }

    private int IndexOf(Type type)
    {
        for (var i = 0; i < _resolved.Count; i++)
            if (_resolved[i].GetType() == type) return i;
        _resolved.Add((PostProcessEffectSettings)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Effect settings {type.Name} could not be made.")));
        _present.Add(false);
        _renderers.Add(null);
        return _resolved.Count - 1;
    }

    private void UpdateCustomEffects()
    {
        for (var i = 0; i < _resolved.Count; i++)
        {
            var on = _present[i] && _resolved[i].enabled.value;
            var renderer = _renderers[i];
            if (!on && renderer is not null && _activeCustom.Remove(renderer))
                renderer.Release();
            else if (on && renderer is null && PostProcessEffects.RendererFor(_resolved[i].GetType()) is { } make)
            {
                renderer = _renderers[i] = make();
                renderer.settings = _resolved[i];
                renderer.Init();
                _activeCustom.Add(renderer);
            }
            else if (on && renderer is not null && !_activeCustom.Contains(renderer))
                _activeCustom.Add(renderer);
        }
    }

    /// <summary>Insertion sort into a kept array: few volumes, stable for equal priorities, no allocation.</summary>
    private int OrderByPriority(int volumeLayer, ReadOnlySpan<PostProcessVolume> volumes)
    {
        if (_order.Length < volumes.Length) _order = new PostProcessVolume[volumes.Length * 2];
        var count = 0;
        foreach (var volume in volumes)
        {
            if (!volume.isGlobal || volume.weight <= 0f || (volumeLayer & (1 << volume.sceneObject.layer)) == 0) continue;
            var at = count++;
            while (at > 0 && _order[at - 1].priority > volume.priority)
            {
                _order[at] = _order[at - 1];
                at--;
            }
            _order[at] = volume;
        }
        return count;
    }
}
