using vantor.sandbox.binding;
using Engine;

namespace Client.Presentation;

/// <summary>
/// Collects the textures of the packed material types, one list per array, and builds the arrays. All layers
/// of an array take the size and format of its first texture. A type whose textures do not fit (another size
/// or format, or a missing texture once the array has a shape) is skipped with a logged warning and gets no
/// layer, so one odd texture costs that type its batching instead of failing the whole manager.
/// </summary>
internal sealed class TextureArrayPacking(int arrayCount)
{
    private readonly List<Texture2D?>[] _collected = [.. Enumerable.Range(0, arrayCount).Select(_ => new List<Texture2D?>())];

    /// <summary>The type's layer when its textures fit, else null.</summary>
    public int? TryAdd(eMaterialType type, Material material, string[] properties)
    {
        var textures = new Texture2D?[properties.Length];
        for (var i = 0; i < properties.Length; i++)
        {
            textures[i] = material.GetTexture(properties[i]) as Texture2D;
            if (Misfit(i, textures[i]) is { } why)
            {
                Log.Warning($"Material type {type} is drawn without texture arrays: its {properties[i]} {why}.");
                return null;
            }
        }
        for (var i = 0; i < properties.Length; i++)
            _collected[i].Add(textures[i]);
        return _collected[0].Count - 1;
    }

    /// <summary>One array per list; null for a list with no texture to take a shape from.</summary>
    public Texture2DArray?[] Build(string[] names)
    {
        var arrays = new Texture2DArray?[_collected.Length];
        for (var i = 0; i < _collected.Length; i++)
        {
            if (Shape(i) is not { } first)
                continue;
            var array = new Texture2DArray(first.width, first.height, _collected[i].Count, first.format, mipChain: true) { name = names[i] };
            for (var layer = 0; layer < _collected[i].Count; layer++)
            {
                if (_collected[i][layer] is { } texture)
                    array.SetLayer(layer, texture);
            }
            // The manager keeps its arrays for the run, like the loaded assets they are made of.
            arrays[i] = BuiltinResources.ShareForRun(array);
        }
        return arrays;
    }

    private Texture2D? Shape(int list) => _collected[list].FirstOrDefault(t => t is not null);

    private string? Misfit(int list, Texture2D? texture)
    {
        var shape = Shape(list);
        if (texture is null)
            return shape is null ? null : "is missing";
        if (shape is null || (texture.width == shape.width && texture.height == shape.height && texture.format == shape.format))
            return null;
        return $"is {texture.width}×{texture.height} {texture.format}, not {shape.width}×{shape.height} {shape.format} like the first";
    }
}
