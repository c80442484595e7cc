/*
 * Mirrors the library's octree as a tree of scene objects and keeps it in step by comparing change
 * stamps in the native records with the stamps stored on each node. syncNode walks down from a
 * node, updating properties, mesh and child objects in that order, then recurses while the shared
 * operation budget lasts. Mesh work goes through SyncMesh, which fills the engine mesh by volume
 * kind and raises the collider event. Renderer settings are pushed to the nodes separately, for
 * one node or a whole subtree.
 */
using System.Numerics;
using Tessarel.Impl;

namespace Tessarel;

/// <summary>
/// One native octree node mirrored in the scene. The stamps are library clock values at which the node's
/// children, properties, mesh and whole subtree were last brought in step; all start at 0 so a new node
/// syncs everything on its first visit.
/// </summary>
public sealed class OctreeNode : Component
{
    /// <summary>
    /// Indexed [x, y, z] with each index 0 or 1. It stays null until the first SetChild, so a leaf
    /// costs no array and GetChild returns null for it.
    /// </summary>
    private SceneObject?[,,]? _children;

    /// <summary>
    /// Raised when a node's mesh was rebuilt in a terrain volume whose collider follows it, with the volume's
    /// object, the volume's handle and the node's handle: the terrain host rebuilds the node's collider.
    /// </summary>
    public static event Action<SceneObject, uint, uint>? TerrainNodeMeshSynced;

    public uint structureLastSynced;
    public uint propertiesLastSynced;
    /// <summary>
    /// Left behind while the budget is empty, which keeps the mesh pending until a later visit.
    /// </summary>
    public uint meshLastSynced;
    /// <summary>
    /// Gates the whole visit: advancing it before the subtree is finished would hide the remaining
    /// work until the next native change.
    /// </summary>
    public uint nodeAndChildrenLastSynced;
    /// <summary>
    /// The node's own wish to be drawn; the MeshRenderer is enabled only when the volume's renderer
    /// is enabled too.
    /// </summary>
    public bool renderThisNode;
    /// <summary>
    /// Level above the finest detail, used to choose the material: 1 and 2 have their own, other
    /// values take the base one.
    /// </summary>
    public uint height;
    /// <summary>
    /// In the volume's voxel coordinates, not relative to the parent. Set at creation and read
    /// again when children are placed.
    /// </summary>
    public Vector3 lowerCorner;

    public SceneObject? GetChild(int x, int y, int z) => _children?[x, y, z];

    public void SetChild(int x, int y, int z, SceneObject? child)
    {
        _children ??= new SceneObject?[2, 2, 2];
        _children[x, y, z] = child;
    }

    /// <summary>
    /// Makes only the object and its placement; the stamps stay 0, so syncNode must follow to bring
    /// in properties, mesh and children.
    /// </summary>
    public static SceneObject CreateOctreeNode(uint nodeHandle, SceneObject parentObject)
    {
        var record = TessarelDLL.GetOctreeNode(nodeHandle);
        var nodeObject = new SceneObject($"OctreeNode ({record.posX}, {record.posY}, {record.posZ})") { layer = parentObject.layer };
        nodeObject.transform.SetParent(parentObject.transform, false);
        nodeObject.transform.localRotation = Quaternion.Identity;
        nodeObject.transform.localPosition = Vector3.Zero;
        nodeObject.transform.localScale = Vector3.One;
        var node = nodeObject.AddComponent<OctreeNode>();
        // Stored before the position is worked out, since both cases below use it. With a parent
        // corner of (32, 0, 0) and a node corner of (48, 0, 16), the local position is (16, 0,
        // 16).
        node.lowerCorner = new Vector3(record.posX, record.posY, record.posZ);
        // The root sits at its lower corner inside the volume; every other node relative to its parent.
        nodeObject.transform.localPosition = parentObject.GetComponent<OctreeNode>() is { } parent ? node.lowerCorner - parent.lowerCorner : node.lowerCorner;
        return nodeObject;
    }

    /// <summary>Brings one node and, budget allowing, its subtree in step with the native octree.</summary>
    public static void syncNode(ref uint availableSyncOperations, SceneObject nodeObject, uint nodeHandle, SceneObject volumeObject)
    {
        var node = nodeObject.GetComponent<OctreeNode>()!;
        var record = TessarelDLL.GetOctreeNode(nodeHandle);
        // An equal stamp counts as in step, so an unchanged subtree costs one record read and no
        // budget.
        if (record.nodeOrChildrenLastChanged <= node.nodeAndChildrenLastSynced)
            return;

        var renderer = volumeObject.GetComponent<VolumeRenderer>();
        var collider = volumeObject.GetComponent<VolumeCollider>();
        var propertiesChanged = false;
        // Runs before the mesh step because SyncMesh reads renderThisNode and height to set up the
        // renderer. It uses no budget.
        if (record.propertiesLastChanged > node.propertiesLastSynced)
        {
            node.renderThisNode = record.renderThisNode != 0;
            node.height = record.height;
            node.propertiesLastSynced = TessarelDLL.GetCurrentTime();
            propertiesChanged = true;
        }

        // One operation is one mesh change, and dropping a mesh costs as much as building one.
        // With a budget of 1 this node takes it and its children wait; on the next visit this
        // stamp is current, so the budget reaches them.
        if (record.meshLastChanged > node.meshLastSynced && availableSyncOperations > 0)
        {
            if (record.hasMesh == 1)
                SyncMesh(node, nodeHandle, volumeObject, renderer, collider);
            else
                DropMesh(nodeObject);
            node.meshLastSynced = TessarelDLL.GetCurrentTime();
            availableSyncOperations--;
        }

        // Needed for nodes whose properties changed while their mesh did not; it comes after the
        // mesh step so that a newly added MeshRenderer is covered as well.
        if (propertiesChanged)
        {
            if (renderer is not null)
                syncNodeWithVolumeRenderer(nodeObject, renderer, false);
            if (collider is not null)
                syncNodeWithVolumeCollider(nodeObject, collider, false);
        }

        // Comes before the recursion, so that each child object visited there has a native handle
        // in this same record. New children are made even when the budget is spent, and are filled
        // later.
        if (record.structureLastChanged > node.structureLastSynced)
        {
            for (var place = 0; place < 8; place++)
            {
                // Place 3 gives (1, 1, 0), which ChildHandle turns into 4 + 2 + 0 = 6,
                // childHandle110. Both sides must agree on this order of axes.
                var (x, y, z) = ChildPlace(place);
                var handle = record.ChildHandle(x, y, z);
                var child = node.GetChild(x, y, z);
                if (handle == NativeOctreeNode.NoChild && child is not null)
                {
                    Utility.DestroyOrDestroyImmediate(child);
                    node.SetChild(x, y, z, null);
                }
                else if (handle != NativeOctreeNode.NoChild && child is null)
                {
                    node.SetChild(x, y, z, CreateOctreeNode(handle, nodeObject));
                }
            }
            node.structureLastSynced = TessarelDLL.GetCurrentTime();
        }

        // The budget is passed by reference, so what one child uses is gone for its siblings, and
        // the loop stops once it reaches 0.
        for (var place = 0; place < 8 && availableSyncOperations > 0; place++)
        {
            var (x, y, z) = ChildPlace(place);
            if (node.GetChild(x, y, z) is { } child)
                syncNode(ref availableSyncOperations, child, record.ChildHandle(x, y, z), volumeObject);
        }

        // When the budget ran out the subtree keeps its old stamp and is visited again on a later frame.
        if (availableSyncOperations > 0)
            node.nodeAndChildrenLastSynced = TessarelDLL.GetCurrentTime();
    }

    /// <summary>
    /// Does nothing to a node without a MeshRenderer but still goes on to its children when asked,
    /// since they may have one.
    /// </summary>
    public static void syncNodeWithVolumeRenderer(SceneObject nodeObject, VolumeRenderer renderer, bool processChildren)
    {
        if (nodeObject.GetComponent<MeshRenderer>() is { } meshRenderer)
        {
            var node = nodeObject.GetComponent<OctreeNode>();
            meshRenderer.enabled = renderer.enabled && node is { renderThisNode: true };
            meshRenderer.receiveShadows = renderer.receiveShadows;
            meshRenderer.shadowCasting = renderer.castShadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
            meshRenderer.sharedMaterial = node?.height switch
            {
                2 => renderer.materialLod2,
                1 => renderer.materialLod1,
                _ => renderer.material,
            };
        }
        if (processChildren)
            for (var i = 0; i < nodeObject.transform.childCount; i++)
                syncNodeWithVolumeRenderer(nodeObject.transform.GetChild(i).sceneObject, renderer, true);
    }

    /// <summary>The node colliders are the sandbox engine's; only their settings' change marks travel down.</summary>
    public static void syncNodeWithVolumeCollider(SceneObject nodeObject, VolumeCollider collider, bool processChildren)
    {
        if (processChildren)
            for (var i = 0; i < nodeObject.transform.childCount; i++)
                syncNodeWithVolumeCollider(nodeObject.transform.GetChild(i).sceneObject, collider, true);
    }

    private static void SyncMesh(OctreeNode node, uint nodeHandle, SceneObject volumeObject, VolumeRenderer? renderer, VolumeCollider? collider)
    {
        var nodeObject = node.sceneObject;
        if (renderer is not null)
        {
            var filter = nodeObject.GetOrAddComponent<MeshFilter>();
            // An existing mesh is kept, which lets MeshConversion reuse its storage when the
            // counts match.
            filter.sharedMesh ??= new Mesh();
            var meshRenderer = nodeObject.GetOrAddComponent<MeshRenderer>();
            Fill(filter.sharedMesh, nodeHandle, volumeObject);
            meshRenderer.enabled = renderer.enabled && node.renderThisNode;
            // A MeshRenderer added just above has no material or shadow settings yet, so they are
            // set here at once.
            syncNodeWithVolumeRenderer(nodeObject, renderer, false);
        }
        if (collider is not null && (collider.useInEditMode || Application.isPlaying))
        {
            // Matches only when the volume has data with an open handle. Coloured-cube volumes
            // match neither case and raise no event.
            if (volumeObject.GetComponent<TerrainVolume>() is { data.volumeHandle: { } solid })
                TerrainNodeMeshSynced?.Invoke(volumeObject, solid, nodeHandle);
            else if (volumeObject.GetComponent<TerrainWaterVolume>() is { data.volumeHandle: { } water })
                TerrainNodeMeshSynced?.Invoke(volumeObject, water, nodeHandle);
        }
    }

    /// <summary>
    /// The vertex record type must fit the volume kind, so the component on the volume object
    /// decides the reader; with none of the three the mesh is left as it was.
    /// </summary>
    private static void Fill(Mesh mesh, uint nodeHandle, SceneObject volumeObject)
    {
        if (volumeObject.GetComponent<TerrainVolume>() is not null)
            MeshConversion.BuildMeshFromNodeHandleForTerrainVolume(mesh, nodeHandle, false);
        else if (volumeObject.GetComponent<ColoredCubesVolume>() is not null)
            MeshConversion.BuildMeshFromNodeHandleForColoredCubesVolume(mesh, nodeHandle, false);
        else if (volumeObject.GetComponent<TerrainWaterVolume>() is not null)
            MeshConversion.BuildMeshFromNodeHandleForTerrainWaterVolume(mesh, nodeHandle, false);
    }

    private static void DropMesh(SceneObject nodeObject)
    {
        if (nodeObject.GetComponent<MeshRenderer>() is { } meshRenderer)
            Utility.DestroyOrDestroyImmediate(meshRenderer);
        if (nodeObject.GetComponent<MeshFilter>() is { } filter)
            Utility.DestroyOrDestroyImmediate(filter);
    }

    /// <summary>The child places in visiting order: z, then y, then x, x varying fastest.</summary>
    private static (int X, int Y, int Z) ChildPlace(int place) => (place & 1, (place >> 1) & 1, place >> 2);
}
