using vantor.sandbox.binding;
using Client.Presentation;
using Engine;
using Client.Core;
using Client.Render;

namespace Client.Callbacks;

/// <summary>
/// The render back end's callbacks about render objects: textures, meshes, objects and their looks, transforms
/// and bones, cameras, snapshots, decals and levels of detail. The handlers turn ids and engine objects into
/// scene objects and hand the work to the render classes; the tables and the id counter are the session's
/// <see cref="RenderBackend"/>, whichever proxy of the service receives the call. A creation that fails answers
/// -1 through the callback's entry, as one that refuses does.
/// </summary>
public sealed unsafe class RenderObjectHandler : IRenderObjectHandler
{
    /// <summary>
    /// Read anew on each use, so a handler that outlives a session works on the current backend and
    /// not on an earlier one.
    /// </summary>
    private static RenderBackend Backend => RenderBackend.Current;

    // Textures and meshes: -1 when the engine has no such resource.
    public int createTexture(sClientRenderApi service, sGuid guid) => sResourceSystem.instance?.findTexture(guid) is { } resource ? Backend.textures.Create(resource) : -1;
    public void releaseTexture(sClientRenderApi service, int id) => Backend.textures.Release(id);
    /// <summary>
    /// When the engine no longer finds the GUID, the entry under this id is left as it was; nothing
    /// is released here.
    /// </summary>
    public void updateTexture(sClientRenderApi service, sGuid guid, int id)
    {
        if (sResourceSystem.instance?.findTexture(guid) is { } resource)
            Backend.textures.Update(id, resource);
    }
    public int createMesh(sClientRenderApi service, sGuid guid) => sResourceSystem.instance?.findMesh(guid) is { } resource ? Backend.meshes.Create(resource) : -1;
    public void releaseMesh(sClientRenderApi service, int id) => Backend.meshes.Release(id);
    /// <summary>
    /// Follows updateTexture: an unknown GUID leaves the existing mesh entry untouched.
    /// </summary>
    public void updateMesh(sClientRenderApi service, sGuid guid, int id)
    {
        if (sResourceSystem.instance?.findMesh(guid) is { } resource)
            Backend.meshes.Update(id, resource);
    }

    // Render objects.
    public int createObject(sClientRenderApi service, nint nativeptr, sVector3 pos, sQuaternion rot, sVector3 size) =>
        RenderObjectFactory.CreateObject(nativeptr, pos.convert(), rot.convert(), size.convert());
    /// <summary>
    /// The engine passes no size here, so the prefab's own scale stands.
    /// </summary>
    public int createObjectFromPrefab(sClientRenderApi service, string? prefabPath, sVector3 position, sQuaternion rotation) =>
        RenderObjectFactory.CreateObjectFromPrefab(prefabPath, position.convert(), rotation.convert());
    /// <summary>
    /// The object is named by GUID and not by pointer, so the factory has to find it in the sandbox
    /// and answers -1 when it cannot.
    /// </summary>
    public int createBasicPrimitive(sClientRenderApi service, sGuid guid, ePrimitiveShape shape, sVector3 pos, sQuaternion rot, sVector3 size) =>
        RenderObjectFactory.CreateBasicPrimitive(guid, shape, pos.convert(), rot.convert(), size.convert());
    public int createMeshInstance(sClientRenderApi service, int meshId, sVector3 pos, sQuaternion rot, sVector3 size) =>
        RenderObjectFactory.CreateMeshInstance(meshId, pos.convert(), rot.convert(), size.convert());
    /// <summary>
    /// Only the id decides what is released; the GUID is not consulted.
    /// </summary>
    public void releaseObject(sClientRenderApi service, sGuid guid, int objId) => RenderObjectFactory.ReleaseObject(objId);
    /// <summary>
    /// Reaches the whole subtree: hiding a parent and showing it again also shows children that had
    /// been hidden on their own.
    /// </summary>
    public void setObjectVisible(sClientRenderApi service, int objId, bool visible)
    {
        if (Backend.TryGetLive(objId, out var node))
            RenderObjectFactory.SetVisibleRecursive(node, visible);
    }
    /// <summary>
    /// The layer is applied to the node's descendants as well, through NodeLayers.
    /// </summary>
    public void setObjectLayer(sClientRenderApi service, int objId, int layer)
    {
        if (Backend.TryGetLive(objId, out var node))
            RenderObjectFactory.SetLayerRecursive(node, layer);
    }

    // Looks.
    public void setObjectMaterial(sClientRenderApi service, int objId, eMaterialType mat) => ObjectLooks.SetMaterial(objId, mat);
    /// <summary>
    /// A colour with a part that is not finite is refused before the object is looked up, so the
    /// object keeps its present colour.
    /// </summary>
    public void setObjectColor(sClientRenderApi service, int objId, sColor color)
    {
        if (FiniteValues.Accept(nameof(setObjectColor), color.convert()))
            ObjectLooks.SetColor(objId, color.convert());
    }
    public void setObjectShape(sClientRenderApi service, int objId, ePrimitiveShape shape) => ObjectLooks.SetShape(objId, shape);
    public void setObjectUVParams(sClientRenderApi service, int objId, float scale, float rotation) => ObjectLooks.SetUvParams(objId, scale, rotation);
    /// <summary>
    /// The id is resolved here because UpdateMeshObject takes a node; the factory calls it with a
    /// node that has no id yet.
    /// </summary>
    public void setObjectMesh(sClientRenderApi service, int objId, int meshId)
    {
        if (Backend.TryGetLive(objId, out var node))
            ObjectLooks.UpdateMeshObject(node, meshId);
    }
    public void setObjectTexture(sClientRenderApi service, int objId, int texId) => ObjectLooks.SetTexture(objId, texId);

    // Transforms and bones.
    public void initAnimation(sClientRenderApi service, int objId, nint _meshResourceNative) => TransformUpdates.InitAnimation(objId, _meshResourceNative);
    /// <summary>
    /// The transform comes wholly from the arguments; nativeptr is not read.
    /// </summary>
    public void updateObjectTransform(sClientRenderApi service, int objId, sVector3 pos, sQuaternion rot, sVector3 size, nint nativeptr) =>
        TransformUpdates.UpdateObjectTransform(objId, pos.convert(), rot.convert(), size.convert());
    /// <summary>
    /// The arrays arrive as bare pointers with no length of their own, so numObjects is the only
    /// bound on reading them. They are handed on without being copied here.
    /// </summary>
    public void batchUpdateTransforms(sClientRenderApi service, int numObjects, int* ids, float* positions, float* rotations, float* scales) =>
        TransformUpdates.BatchUpdateTransforms(numObjects, ids, positions, rotations, scales);
    /// <summary>
    /// Each array is followed by its own stride, and boneCount covers all three. The strides are
    /// plain integers, so a mixed-up pair would compile and read the wrong data.
    /// </summary>
    public void updateObjectBones(sClientRenderApi service, int objId, int boneCount, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) =>
        TransformUpdates.UpdateObjectBones(objId, boneCount, positions, stridePositions, rotations, strideRotations, scales, strideScales);
    /// <summary>The engine moves objects through the batched callback; this older strided one is kept for its table slot only.</summary>
    public void updateObjectsTransforms(sClientRenderApi service, int numObjects, int* ids, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) { }

    // Cameras.
    public void updateCamera(sClientRenderApi service, int objId, nint nativeptr) => CameraObjects.Update(objId, nativeptr);

    // The phantom mesh.
    /// <summary>The phantom's look is the debug drawer's shared semi-transparent material: texId and alpha are not used.</summary>
    public void drawPhantomMesh(sClientRenderApi service, int meshId, int texId, sVector3 pos, sQuaternion rot, sVector3 scale, float alpha, int layer)
    {
        // An unknown mesh id and an entry that holds no mesh both end here quietly, before the
        // debug drawer is demanded. Only a call with something to draw can fail for want of the
        // drawer.
        if (Backend.meshes.Find(meshId)?.m_mesh is not { } mesh)
            return;
        // The matrix scales first, then rotates, then moves. With scale 2, no rotation and
        // position (10, 0, 0), the mesh point (1, 0, 0) lands at (12, 0, 0).
        Required.Present(DrawUtility.instance, "The debug drawer (DrawUtility)")
            .drawPhantomMesh(mesh, MathEx.TRS(pos.convert(), rot.convert(), scale.convert()), layer);
    }

    // Snapshots.
    public void getMeshSnapshot(sClientRenderApi service, int meshId, int width, int height, int* data) => Snapshots.GetMeshSnapshot(meshId, width, height, data);
    public void getTextureSnapshot(sClientRenderApi service, int texId, int width, int height, int* data) => Snapshots.GetTextureSnapshot(texId, width, height, data);
    /// <summary>
    /// center and size are not passed on; Snapshots receives only the ids, their count, the image
    /// size and the output buffer.
    /// </summary>
    public void getObjectsSnapshot(sClientRenderApi service, int* objIds, int idCount, int width, int height, int* data, sVector3 center, sVector3 size) =>
        Snapshots.GetObjectsSnapshot(objIds, idCount, width, height, data);

    // Decals.
    public int createDecal(sClientRenderApi service, nint nativeptr, int parentID) => Decals.CreateDecal(nativeptr, parentID);
    /// <summary>
    /// Only the id arrives, unlike createDecal, which gets the engine object's pointer; Decals must
    /// find the decal's data from the id.
    /// </summary>
    public void updateDecal(sClientRenderApi service, int decalID) => Decals.UpdateDecal(decalID);
    /// <summary>
    /// One count covers both arrays, so they must be equally long.
    /// </summary>
    public void updateDecalRenderSort(sClientRenderApi service, int count, int* decalID, int* decalRenderIndex) => Decals.UpdateDecalRenderSort(count, decalID, decalRenderIndex);
    /// <summary>
    /// No placement comes with the ids, so Decals has to obtain each decal's transform itself.
    /// </summary>
    public void updateDecalTransform(sClientRenderApi service, int count, int* decalID) => Decals.UpdateDecalTransform(count, decalID);
    /// <summary>
    /// The first id names a decal and the second a mesh; both are integers, so the compiler will
    /// not catch a swap.
    /// </summary>
    public void updateDecalMesh(sClientRenderApi service, int decalID, int meshID) => Decals.UpdateDecalMesh(decalID, meshID);
    public void changeDecalParent(sClientRenderApi service, int decalID, int newParentID) => Decals.ChangeDecalParent(decalID, newParentID);
    public void destroyDecal(sClientRenderApi service, int decalPlatformID) => Decals.DestroyDecal(decalPlatformID);

    // Levels of detail: an object the engine marks stops being drawn once it stands small on the screen (the
    // quality tier's bias scales that height); the engine's level-of-detail units stay its own.
    public void updateLODUnit(sClientRenderApi service, sGuid archetypeID, int count, int* IDs) { }
    public void destroyLODUnit(sClientRenderApi service) { }
    public void addLOD(sClientRenderApi service, int platformID)
    {
        if (Backend.TryGetLive(platformID, out var node))
            LevelOfDetail.addLOD(node);
    }
    public void destroyLOD(sClientRenderApi service, int platformID)
    {
        if (Backend.TryGetLive(platformID, out var node))
            LevelOfDetail.removeLOD(node);
    }
}
