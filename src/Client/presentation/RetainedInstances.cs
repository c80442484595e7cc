using System.Numerics;
using System.Runtime.InteropServices;
using vantor.sandbox.binding;

namespace Client.Presentation;

/// <summary>The key of a retained group: what is drawn, with what, on which layer. Mesh and material compare as the same objects.</summary>
public readonly record struct InstanceStruct(Mesh m_mesh, Material m_material, int m_layer);

/// <summary>
/// Transforms registered under an engine object's identity, per (mesh, material, layer), drawn every frame
/// until cleared. A group or identity left without transforms is removed, and its storage kept for the
/// next registration, so registering and clearing every frame allocates nothing once warm.
/// </summary>
internal sealed class RetainedInstances
{
    private readonly Dictionary<InstanceStruct, Dictionary<sGuid, List<Matrix4x4>>> _groups = [];
    private readonly Stack<Dictionary<sGuid, List<Matrix4x4>>> _spareGroups = new();
    private readonly Stack<List<Matrix4x4>> _spareLists = new();
    private readonly List<InstanceStruct> _emptied = [];

    public int groupCount => _groups.Count;

    /// <summary>Transforms of the identity under the key; 0 when it has none.</summary>
    public int CountOf(in InstanceStruct key, sGuid id) =>
        _groups.TryGetValue(key, out var objects) && objects.TryGetValue(id, out var list) ? list.Count : 0;

    /// <summary>Transforms of the identity on the layer, under every mesh and material.</summary>
    public int CountOf(sGuid id, int layer)
    {
        var total = 0;
        foreach (var (key, objects) in _groups)
        {
            if (key.m_layer == layer && objects.TryGetValue(id, out var list))
                total += list.Count;
        }
        return total;
    }

    public void Add(in InstanceStruct key, sGuid id, in Matrix4x4 transform)
    {
        if (!_groups.TryGetValue(key, out var objects))
        {
            objects = _spareGroups.Count > 0 ? _spareGroups.Pop() : [];
            _groups.Add(key, objects);
        }
        if (!objects.TryGetValue(id, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
            objects.Add(id, list);
        }
        list.Add(transform);
    }

    public void Remove(in InstanceStruct key, sGuid id)
    {
        if (!_groups.TryGetValue(key, out var objects) || !objects.Remove(id, out var list))
            return;
        Recycle(list);
        if (objects.Count == 0)
        {
            _groups.Remove(key);
            _spareGroups.Push(objects);
        }
    }

    /// <summary>Removes the identity from every group of the mesh on the layer, whatever its material.</summary>
    public void Remove(Mesh mesh, int layer, sGuid id)
    {
        foreach (var key in _groups.Keys)
        {
            if (key.m_mesh == mesh && key.m_layer == layer)
                _emptied.Add(key);
        }
        foreach (var key in _emptied)
            Remove(key, id);
        _emptied.Clear();
    }

    /// <summary>Every group in turn, its identities' lists packed into instanced draws.</summary>
    public void Draw(InstanceBatch batch)
    {
        foreach (var (key, objects) in _groups)
        {
            batch.Begin(key.m_mesh, key.m_material, key.m_layer);
            foreach (var list in objects.Values)
                batch.Add(CollectionsMarshal.AsSpan(list));
            batch.Flush();
        }
    }

    private void Recycle(List<Matrix4x4> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }
}
