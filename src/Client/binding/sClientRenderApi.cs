/*
 * Receives the engine's render callbacks and passes them to the client's render classes, doing
 * little itself beyond converting types and checking ids. Creation handlers run inside Creating
 * and answer with an integer id or -1; later update and release calls name the object by that id.
 * Vectors, rotations and colours are mostly turned into client types with convert(), and native
 * pointers are either wrapped by cObject.createInstance or handed on raw. Light and gizmo updates
 * skip ids they cannot resolve, whereas a missing environment manager, gizmo manager or debug
 * drawer fails the call through Required.Present.
 */
using System.Numerics;
using Client.Avatar;
using Client.Host;
using Client.Host.Control;
using Client.Presentation;
using Client.Render;
using Engine;

namespace vantor.sandbox.binding;

/// <summary>
/// The render back end: everything the engine shows arrives here. The handlers turn ids and engine objects
/// into scene objects and hand the work to the render classes; the tables and the id counter live in
/// <see cref="RenderRegistry"/> for the whole run, whichever proxy receives the call.
/// </summary>
public unsafe partial class sClientRenderApi
{
    public const float LODCulledRatio = 0.025f;

    /// <summary>The render-object table: one for the process.</summary>
    public static IEnumerable<KeyValuePair<int, SceneObject>> RenderObjects => Client.Host.Control.RenderObjectTable.entries;

    /// <summary>
    /// Primitive meshes and materials are built before the base initialization, so anything the
    /// base call sets going already finds them. Keep new shared resources ahead of
    /// base.onInitialize() for the same reason.
    /// </summary>
    public override void onInitialize()
    {
        PrimitiveMeshes.Build();
        MaterialManager.Init();
        base.onInitialize();
    }

    /// <summary>
    /// A creation that fails answers -1, like one that refuses: the entry's own 0 would be a valid first
    /// texture or mesh id. The failure is logged whole, as the entry would.
    /// </summary>
    private static int Creating(Func<int> create)
    {
        // The exception must not leave this method: the creation handlers return its result
        // straight to their caller, which expects an id and can test only for -1.
        try
        {
            return create();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            // A refusal returns -1 from create itself and logs nothing here, so the logged
            // exception is what tells a failure from a refusal.
            return -1;
        }
    }

    public Texture2D? findTexture(int id) => RenderRegistry.textures.Find(id);
    /// <summary>
    /// Two things can be missing: the entry for the id and, inside a found entry, its m_mesh.
    /// drawPhantomMesh tests both in one pattern.
    /// </summary>
    public MeshEntry? findMesh(int id) => RenderRegistry.meshes.Find(id);
    public static bool isUiObject(cObject bindingObj) => RenderObjectFactory.isUiObject(bindingObj);
    public static bool isUiWidget(cObject bindingObj) => UiWidgets.isUiWidget(bindingObj);
    public static bool isUiPanel(cObject bindingObj) => UiWidgets.isUiPanel(bindingObj);
    /// <summary>
    /// Takes an object that is already wrapped, or null. The instance overload further down takes a
    /// native pointer instead, turns 0 into null and wraps anything else, and both end in
    /// UiHooks.UpdateUI.
    /// </summary>
    public static void updateUI(int objId, cObject? bindingObj) => UiHooks.UpdateUI(objId, bindingObj);

    public int getDesktopHeight() => Screen.currentResolutionHeight;

    // Textures and meshes: -1 when the engine has no such resource.
    public int createTexture(sGuid guid) => Creating(() => sResourceSystem.instance?.findTexture(guid) is { } resource ? RenderRegistry.textures.Create(resource) : -1);
    public void releaseTexture(int id) => RenderRegistry.textures.Release(id);
    /// <summary>
    /// Refreshes the content behind an existing id: the guid finds the engine's current resource
    /// and the id stays the same, so objects that refer to the texture by id need no change. If the
    /// resource system or the resource is absent, the table entry is left as it was.
    /// </summary>
    public void updateTexture(sGuid guid, int id)
    {
        if (sResourceSystem.instance?.findTexture(guid) is { } resource)
            RenderRegistry.textures.Update(id, resource);
    }
    /// <summary>
    /// The guid is needed only to find the resource; createMeshInstance, setObjectMesh and
    /// drawPhantomMesh then name the mesh by the id returned here. Both a null
    /// sResourceSystem.instance and a guid it does not know end in -1, without an exception or a
    /// log entry.
    /// </summary>
    public int createMesh(sGuid guid) => Creating(() => sResourceSystem.instance?.findMesh(guid) is { } resource ? RenderRegistry.meshes.Create(resource) : -1);
    public void releaseMesh(int id) => RenderRegistry.meshes.Release(id);
    /// <summary>
    /// Works as updateTexture does: the mesh is looked up again by guid and stored under the same
    /// id, and nothing changes when the lookup finds none.
    /// </summary>
    public void updateMesh(sGuid guid, int id)
    {
        if (sResourceSystem.instance?.findMesh(guid) is { } resource)
            RenderRegistry.meshes.Update(id, resource);
    }

    // Render objects.
    public int createObject(nint nativeptr, sVector3 pos, sQuaternion rot, sVector3 size) =>
        Creating(() => RenderObjectFactory.CreateObject(nativeptr, pos.convert(), rot.convert(), size.convert()));
    public int createObjectFromPrefab(string? prefabPath, sVector3 position, sQuaternion rotation) =>
        Creating(() => RenderObjectFactory.CreateObjectFromPrefab(prefabPath, position.convert(), rotation.convert()));
    public int createBasicPrimitive(sGuid guid, ePrimitiveShape shape, sVector3 pos, sQuaternion rot, sVector3 size) =>
        Creating(() => RenderObjectFactory.CreateBasicPrimitive(guid, shape, pos.convert(), rot.convert(), size.convert()));
    /// <summary>
    /// Takes the id of a mesh already in the mesh table rather than a guid, so createMesh has to
    /// come first.
    /// </summary>
    public int createMeshInstance(int meshId, sVector3 pos, sQuaternion rot, sVector3 size) =>
        Creating(() => RenderObjectFactory.CreateMeshInstance(meshId, pos.convert(), rot.convert(), size.convert()));
    /// <summary>
    /// Only objId decides what is released; the guid plays no part.
    /// </summary>
    public void releaseObject(sGuid guid, int objId) => RenderObjectFactory.ReleaseObject(objId);
    public void setObjectVisible(int objId, bool visible)
    {
        // An id that is unknown or whose node has been destroyed is ignored, so a call that
        // arrives after the object has gone changes nothing.
        if (RenderRegistry.TryGetLive(objId, out var node))
            RenderObjectFactory.SetVisibleRecursive(node, visible);
    }
    public void setObjectLayer(int objId, int layer)
    {
        if (RenderRegistry.TryGetLive(objId, out var node))
            RenderObjectFactory.SetLayerRecursive(node, layer);
    }

    // Looks.
    public void setObjectMaterial(int objId, eMaterialType mat) => ObjectLooks.SetMaterial(objId, mat);
    public void setObjectColor(int objId, sColor color) => ObjectLooks.SetColor(objId, color.convert());
    public void setObjectShape(int objId, ePrimitiveShape shape) => ObjectLooks.SetShape(objId, shape);
    public void setObjectUVParams(int objId, float scale, float rotation) => ObjectLooks.SetUvParams(objId, scale, rotation);
    /// <summary>
    /// ObjectLooks.UpdateMeshObject wants the node itself, so the id is resolved here; the
    /// neighbouring look setters hand over the id and leave the lookup to ObjectLooks.
    /// </summary>
    public void setObjectMesh(int objId, int meshId)
    {
        if (RenderRegistry.TryGetLive(objId, out var node))
            ObjectLooks.UpdateMeshObject(node, meshId);
    }
    public void setObjectTexture(int objId, int texId) => ObjectLooks.SetTexture(objId, texId);

    // Transforms and bones.
    public void initAnimation(int objId, nint _meshResourceNative) => TransformUpdates.InitAnimation(objId, _meshResourceNative);
    /// <summary>
    /// The new transform comes entirely from the arguments; nativeptr is not read.
    /// </summary>
    public void updateObjectTransform(int objId, sVector3 pos, sQuaternion rot, sVector3 size, nint nativeptr) =>
        TransformUpdates.UpdateObjectTransform(objId, pos.convert(), rot.convert(), size.convert());
    /// <summary>
    /// The raw arrays are forwarded untouched. No convert() is applied here, unlike in
    /// updateObjectTransform, so TransformUpdates receives the engine's own number layout.
    /// </summary>
    public void batchUpdateTransforms(int numObjects, int* ids, float* positions, float* rotations, float* scales) =>
        TransformUpdates.BatchUpdateTransforms(numObjects, ids, positions, rotations, scales);
    /// <summary>
    /// Each array is followed by its own stride, and the three pairs have the same types. Swapping
    /// two pairs would still compile, so keep the order positions, rotations, scales.
    /// </summary>
    public void updateObjectBones(int objId, int boneCount, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) =>
        TransformUpdates.UpdateObjectBones(objId, boneCount, positions, stridePositions, rotations, strideRotations, scales, strideScales);
    /// <summary>The engine moves objects through the batched callback; this older strided one is kept for its table slot only.</summary>
    public void updateObjectsTransforms(int numObjects, int* ids, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) { }

    // UI.
    public void updateUI(int objId, nint nativeptr) => UiHooks.UpdateUI(objId, nativeptr == 0 ? null : cObject.createInstance(nativeptr, false));
    /// <summary>Flying the edit camera to a surface UI is the UI editor's; the player build has none.</summary>
    public void updateCurEditUi(int objId) { }
    public void updateUITree(int objId, int parentObjId) => UiHooks.UpdateUITree(objId, parentObjId);
    public void updateCurEditUiDictionary(int size, int* id) => UiHooks.UpdateCurEditUiDictionary(size, id);
    public void updateMutilSibilingIndex(int size, int* id) => UiHooks.UpdateMutilSibilingIndex(size, id);
    public void updateSingleSibilingIndex(int platformId, int sibilingIndex) => UiHooks.UpdateSingleSibilingIndex(platformId, sibilingIndex);
    public void updateUiImage(int platformId) => UiHooks.UpdateUiImage(platformId);
    public int getTextureAverageColor(int platformId) => UiHooks.GetTextureAverageColor(platformId);
    public void updateEditUIObject(int objId) => UiHooks.UpdateEditUIObject(objId);

    // Camera and lights.
    public void updateCamera(int objId, nint nativeptr) => CameraObjects.Update(objId, nativeptr);
    /// <summary>
    /// An id without a light is skipped, here and in the light setters below. The value is then
    /// dropped, not kept for a light that appears later.
    /// </summary>
    public void updateLightColor(int objID, sColor color)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.color = color.convert();
    }
    public void updateLightBrightness(int objID, float brightness)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.intensity = brightness;
    }
    /// <summary>
    /// Distance is assigned without scaling, as brightness and angle are: a distance of 12 gives a
    /// range of 12.
    /// </summary>
    public void updateLightDistance(int objID, float distance)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.range = distance;
    }
    public void updateLightAngle(int objID, float angle)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.spotAngle = angle;
    }
    /// <summary>
    /// The engine sends a layer number but the light holds a mask, so the value cannot be assigned
    /// directly; CullingMaskOf translates it.
    /// </summary>
    public void updateLightCullingMask(int objID, int layer)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.cullingMask = LightObjects.CullingMaskOf(layer);
    }
    public void updateLightEnable(int objID, bool enable)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.enabled = enable;
    }

    // Environment: the scene's environment manager does the work; a scene without one fails the call.
    private static EnvironmentManager Environment => Required.Present(EnvironmentManager.Instance, "The environment manager (EnvironmentManager)");
    public void changeDirectionalLight(eSpaceType spaceType) => Environment.ChangeDirectionalLight(spaceType);
    /// <summary>
    /// The six faces arrive as texture ids in the order front, back, left, right, up, down. All are
    /// plain ints, so a swapped pair would compile and show only as a wrong sky.
    /// </summary>
    public void updateSkydomeTexture(int mode, int idfront, int idback, int idleft, int idright, int idup, int iddown) =>
        Environment.UpdateSkydomeTexture(mode, idfront, idback, idleft, idright, idup, iddown);
    public void updateSun(bool sunvisible, float sunangular) => Environment.UpdateSun(sunvisible, sunangular);
    public void updateSunColor(sColor sunColor) => Environment.UpdateSunColor(sunColor.convert());
    public void updateEnvironment(sVector3 euler, sColor ambientColor, float sunStrength, float skyboxStrength, float reflectProbe) =>
        Environment.UpdateEnvironment(euler.convert(), ambientColor.convert(), sunStrength, skyboxStrength, reflectProbe);
    public void updateShadow(float shadowStrength, float shadowDistance) => Environment.UpdateShadow(shadowStrength, shadowDistance);
    public void updateFog(nint nativeptr)
    {
        // A null pointer leaves the current fog unchanged; it does not switch fog off.
        if (nativeptr == 0)
            return;
        var fogObject = cObject.createInstance(nativeptr, false);
        // Environment is evaluated before the argument, so with both the manager and the fog
        // component missing, the error names the manager.
        Environment.UpdateFog(fogObject._sFogComponent ?? throw new InvalidOperationException($"Fog object '{fogObject.name}' has no fog component."));
    }

    // Gizmos: the scene's gizmo manager builds and changes them; the handlers resolve ids to nodes.
    private static GizmoManager Gizmos => Required.Present(GizmoManager.Instance, "The gizmo manager (GizmoManager)");

    /// <summary>Unknown ids and destroyed nodes do nothing; the manager is required only once there is a node to pass.</summary>
    private static void WithGizmo(int objId, Action<GizmoManager, SceneObject> update)
    {
        // Gizmos is read only after the lookup succeeds, so a stale id is ignored even in a scene
        // that has no gizmo manager.
        if (RenderRegistry.TryGetLive(objId, out var node))
            update(Gizmos, node);
    }

    /// <summary>Refuses (-1, no id taken) for a null object or one the gizmo manager makes no node for.</summary>
    public int createGizmo(nint nativeptr, string? prefab, int gizmotype, int layer) => Creating(() =>
    {
        if (nativeptr == 0)
            return -1;
        var bindingObj = cObject.createInstance(nativeptr, false);
        // A null node means the manager makes none for this object. Returning before Register
        // keeps the id counter and the table untouched.
        if (Gizmos.CreateGizmo(bindingObj, gizmotype, layer, prefab) is not { } node)
            return -1;
        // The guid is put on the node before it is registered, so any node found through its new
        // id already carries the identity of its engine object.
        node.AddComponent<SandboxObjectManager>().objectGuid = bindingObj.guid;
        return RenderRegistry.Register(node);
    });
    public void deleteGizmo(sGuid guid, int objId, int gizmotype, int layer)
    {
        // Uses the plain table lookup, not TryGetLive, because an entry whose node is already
        // destroyed must still be removed. If id 7 lost its node earlier, TryGet still finds the
        // entry, Destroy is skipped and Remove clears 7; a live-only lookup would leave it behind.
        if (!Client.Host.Control.RenderObjectTable.TryGet(objId, out var node))
            return;
        if (Objects.IsAlive(node))
            Objects.Destroy(node);
        Client.Host.Control.RenderObjectTable.Remove(objId);
    }
    /// <summary>
    /// The colour is passed on as the engine's int, without the convert() that sColor values go
    /// through.
    /// </summary>
    public void updateGizmoColor(int objId, int gizmotype, int color, bool highlighted, bool visible) =>
        WithGizmo(objId, (gizmos, node) => gizmos.UpdateGizmoColor(node, color, highlighted));
    public void updateRotateRing(int objId, float from, float to) => WithGizmo(objId, (gizmos, node) => gizmos.UpdateRotateRing(node, from, to));
    /// <summary>Text labels of gizmos wait for the UI toolkit's text; the gizmo node itself needs nothing.</summary>
    public void updateTextGizmo(nint nativeptr, int objId, sVector3 screenpos) { }
    public void updateGizmoSize(sGuid guid, int objId, int layer, int gizmotype, sVector3 size) =>
        WithGizmo(objId, (gizmos, node) => gizmos.UpdateGizmoSize(node, size.convert()));
    /// <summary>2D gizmos sit at depth 0: the engine's z is dropped.</summary>
    public void updateGizmoSize2D(int objId, int gizmotype, sVector3 pos, sVector2 pivot, float width, float height) =>
        WithGizmo(objId, (gizmos, node) => gizmos.UpdateGizmoSize2D(node, gizmotype, new Vector3(pos.x, pos.y, 0), new Vector2(pivot.x, pivot.y), width, height));
    /// <summary>The line is always drawn solid: dotted and dottiling are not shown.</summary>
    public void updateLineGizmo(int objId, sVector3 start, sVector3 end, float startwidth, float endwidth, bool dotted, float dottiling) =>
        WithGizmo(objId, (gizmos, node) => gizmos.UpdateLineGizmo(node, start.convert(), end.convert(), startwidth, endwidth));
    /// <summary>The phantom's look is the debug drawer's shared semi-transparent material: texId and alpha are not used.</summary>
    public void drawPhantomMesh(int meshId, int texId, sVector3 pos, sQuaternion rot, sVector3 scale, float alpha, int layer)
    {
        // Returns quietly when the id is unknown or its entry has no mesh, so the debug drawer is
        // required only when there is something to draw.
        if (findMesh(meshId)?.m_mesh is not { } mesh)
            return;
        // The matrix scales first, then rotates, then moves the mesh to pos. Nothing is
        // registered, so the phantom has no id to update or release.
        Required.Present(DrawUtility.instance, "The debug drawer (DrawUtility)")
            .drawPhantomMesh(mesh, MathEx.TRS(pos.convert(), rot.convert(), scale.convert()), layer);
    }

    // Pointer and profiling.
    public void updateCursorVisible(bool _visible) => Cursor.visible = _visible;
    /// <summary>
    /// Locking is separate from visibility: true locks the pointer and false frees it, while
    /// updateCursorVisible alone decides whether it is shown.
    /// </summary>
    public void updateCursorLockState(bool _state) => Cursor.lockState = _state ? CursorLockMode.Locked : CursorLockMode.None;
    public void startSample(string? name) { }
    public void endSample() { }

    // Particles.
    public void updateParticle(int objId, nint nativeptr)
    {
        // A null pointer is dropped before the holder is looked up. The wrapper is created inside
        // the callback, so it is made only when WithHolder runs it.
        if (nativeptr != 0)
            EffectHooks.WithHolder(objId, holder => ParticleManager.UpdateParticle(holder, cObject.createInstance(nativeptr, false)));
    }
    /// <summary>
    /// Clear, play, pause, stop and emit share one path: WithHolder resolves the id and passes the
    /// holder to the ParticleManager method.
    /// </summary>
    public void clearParticle(int objId) => EffectHooks.WithHolder(objId, ParticleManager.ClearParticle);
    public void particlePlay(int objId) => EffectHooks.WithHolder(objId, ParticleManager.particlePlay);
    public void particlePause(int objId) => EffectHooks.WithHolder(objId, ParticleManager.particlePause);
    public void particleStop(int objId) => EffectHooks.WithHolder(objId, ParticleManager.particleStop);
    public void particleEmit(int objId, int count) => EffectHooks.WithHolder(objId, holder => ParticleManager.particleEmit(holder, count));
    /// <summary>
    /// The method returns nothing; the answer travels as a string through the HostRequests
    /// callback, made within this same call.
    /// </summary>
    public void getOtherParticleCollectionJsonStr() => HostRequests.onGetParticleStringCallBack(ParticleManager.GetOtherParticleCollection());

    // Avatars.
    public int createAvatarInstance(string? json) => Creating(() => EffectHooks.CreateAvatarInstance(json));
    public void showNewAvatarItems(string? json) => Log.Info("ShowNewAvatarItems" + json);
    public void updateAvatarAppearance(int objId, int layer, string? json) => EffectHooks.UpdateAvatarAppearance(objId, layer, json);
    /// <summary>
    /// The default suit is built and serialized on each request, then delivered through the avatar
    /// string callback. The female defaults and the key list use that same callback, so the string
    /// itself does not say which request it answers.
    /// </summary>
    public void getAvatarMaleDefaultSetting() => HostRequests.onGetAvatarStringCallBack(AvatarSuitData.DefaultMale().ToJson());
    public void getAvatarFemaleDefaultSetting() => HostRequests.onGetAvatarStringCallBack(AvatarSuitData.DefaultFemale().ToJson());
    public void getAvatarSettingKeysListJsonStr() => HostRequests.onGetAvatarStringCallBack(AvatarDelegate.getAllAvatarKeys());
    public void changeAvatarPose(int objId, string? pose) => EffectHooks.ChangeAvatarPose(objId, pose);
    public void randomAvatarSuit(int objId) => EffectHooks.RandomAvatarSuit(objId);

    // Post-processing.
    public void createPostProcessing(nint nativeptr, int cameraid) => EffectHooks.CreatePostProcessing(nativeptr, cameraid);
    /// <summary>
    /// Post-processing is identified by its native pointer in create, update and delete alike, not
    /// by a registry id; only creation also names a camera.
    /// </summary>
    public void deletePostProcessing(nint nativeptr) => EffectHooks.DeletePostProcessing(nativeptr);
    public void updatePostProcessing(nint nativeptr) => EffectHooks.UpdatePostProcessing(nativeptr);

    // Snapshots.
    public void getMeshSnapshot(int meshId, int width, int height, int* data) => Snapshots.GetMeshSnapshot(meshId, width, height, data);
    public void getTextureSnapshot(int texId, int width, int height, int* data) => Snapshots.GetTextureSnapshot(texId, width, height, data);
    /// <summary>
    /// Only the ids, their count, the picture size and the data pointer are passed on; center and
    /// size do not influence the snapshot.
    /// </summary>
    public void getObjectsSnapshot(int* objIds, int idCount, int width, int height, int* data, sVector3 center, sVector3 size) =>
        Snapshots.GetObjectsSnapshot(objIds, idCount, width, height, data);

    // Decals.
    public int createDecal(nint nativeptr, int parentID) => Creating(() => Decals.CreateDecal(nativeptr, parentID));
    public void updateDecal(int decalID) => Decals.UpdateDecal(decalID);
    /// <summary>
    /// One count covers both arrays, so they must be equally long. It also comes first in the
    /// forwarded call, ahead of the pointers.
    /// </summary>
    public void updateDecalRenderSort(int count, int* decalID, int* decalRenderIndex) => Decals.UpdateDecalRenderSort(count, decalID, decalRenderIndex);
    public void updateDecalTransform(int count, int* decalID) => Decals.UpdateDecalTransform(count, decalID);
    public void updateDecalMesh(int decalID, int meshID) => Decals.UpdateDecalMesh(decalID, meshID);
    public void changeDecalParent(int decalID, int newParentID) => Decals.ChangeDecalParent(decalID, newParentID);
    public void destroyDecal(int decalPlatformID) => Decals.DestroyDecal(decalPlatformID);

    // Levels of detail: the engine's own culling decides; nothing to do on the client.
    public void updateLODUnit(sGuid archetypeID, int count, int* IDs) { }
    public void destroyLODUnit() { }
    public void addLOD(int platformID) { }
    public void destroyLOD(int platformID) { }
}
