using Tessarel;
using Client.Render;

namespace Client.Terrain;

public sealed partial class TerrainManager
{
    /// <summary>Queues the rebuild of one octree node's collider after its mesh changed; the first handle of a volume object stays.</summary>
    public void rebuildNodeVolumeCollider(SceneObject go, uint volumeHandle, uint nodeHandle)
    {
        if (!_dirtyNodes.TryGetValue(go, out var record))
            _dirtyNodes.Add(go, record = new VolumeNode(volumeHandle));
        record.nodes.Add(nodeHandle);
    }

    public void removeNodeVolumeCollider(SceneObject go) => _dirtyNodes.Remove(go);

    /// <summary>
    /// Sends every queued node to the engine object of the volume: the one linked to the volume object or its
    /// nearest ancestor, else the solid volume's own; a request with neither is dropped. The lists are emptied.
    /// </summary>
    public void notifyMeshChange()
    {
        foreach (var (volumeObject, record) in _dirtyNodes)
        {
            var component = (volumeObject.GetComponentInParent<SandboxObjectManager>()?.getBindingObject()
                ?? volumeObject.GetComponent<TerrainVolume>()?.bindingObject)?._sTerrainComponent;
            if (component is not null)
                foreach (var node in record.nodes)
                    component.rebuildNodeVolumeCollider(record.volumeHandle, node);
            record.nodes.Clear();
        }
    }
}
