using System.Numerics;
using Engine;

namespace Client.Terrain;

/// <summary>
/// One voxel volume of the terrain (solid ground or water): its scene node, the region it covers and the
/// engine's native volume handle it shows. Meshing the voxels is the voxel library's work, not done here.
/// </summary>
public sealed class TerrainVolume
{
    public TerrainVolume(string name, Transform parent)
    {
        node = new SceneObject(name);
        node.transform.SetParent(parent, false);
    }

    public SceneObject node { get; }

    public Vector3 regionMin { get; private set; }
    public Vector3 regionMax { get; private set; }

    public int nativeHandle { get; private set; }

    /// <summary>Set when the volume was pointed at new voxels and its meshes must be built again.</summary>
    public bool isGenerating { get; private set; }

    public void Cover(Vector3 min, Vector3 max)
    {
        regionMin = min;
        regionMax = max;
    }

    /// <summary>Points the volume at a native handle; its mesh objects are flushed and built again.</summary>
    public void Repoint(int handle)
    {
        nativeHandle = handle;
        for (var i = node.transform.childCount - 1; i >= 0; i--)
            Objects.Destroy(node.transform.GetChild(i).sceneObject);
        isGenerating = true;
    }

    public void Show(bool visible) => node.SetActive(visible);

    public void Destroy() => Objects.Destroy(node);
}
