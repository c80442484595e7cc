/*
 * Receives the engine's render calls and turns them into work on scene objects, converting the
 * engine's vector, rotation and colour structs on the way. The class has no fields of its own: ids
 * are looked up through RenderBackend.Current, and the environment and gizmo managers are fetched
 * on each use. A creation returns an id that later updates and releases pass back, so an update
 * finds its node only between the two. Handlers that resolve the id through TryGetLive or TryGizmo
 * do nothing for an unknown id or a destroyed node; others pass the id on to classes such as
 * ObjectLooks, TransformUpdates or Decals. Text answers go out through HostRequests callbacks, and
 * snapshots through the caller's buffer.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Avatar;
using Client.Host;
using Client.Host.Control;
using Client.Presentation;
using Engine;

namespace Client.Render;

/// <summary>
/// The render back end's callbacks: everything the engine shows arrives here. The handlers turn ids and
/// engine objects into scene objects and hand the work to the render classes; the tables and the id
/// counter are the session's <see cref="RenderBackend"/>, whichever proxy of the service receives the call.
/// A creation that fails answers -1 through the callback's entry, as one that refuses does.
/// </summary>
public sealed unsafe class RenderHandler : IRenderHandler
{
    /// <summary>
    /// Read anew on each access and not kept in a field, so a handler works on whatever back end is
    /// current when the call arrives.
    /// </summary>
    private static RenderBackend Backend => RenderBackend.Current;

    public int getDesktopHeight(sClientRenderApi service) => Screen.currentResolutionHeight;

    // Textures and meshes: -1 when the engine has no such resource.
    public int createTexture(sClientRenderApi service, sGuid guid) => sResourceSystem.instance?.findTexture(guid) is { } resource ? Backend.textures.Create(resource) : -1;
    public void releaseTexture(sClientRenderApi service, int id) => Backend.textures.Release(id);
    /// <summary>
    /// The resource is found by guid, the table entry by id. When the resource system or the
    /// texture is missing, the entry stays as it was and the engine gets no sign of it.
    /// </summary>
    public void updateTexture(sClientRenderApi service, sGuid guid, int id)
    {
        if (sResourceSystem.instance?.findTexture(guid) is { } resource)
            Backend.textures.Update(id, resource);
    }
    /// <summary>
    /// The null-conditional call and the pattern join two cases: no resource system yet and no such
    /// mesh both give -1, and the mesh table is not touched.
    /// </summary>
    public int createMesh(sClientRenderApi service, sGuid guid) => sResourceSystem.instance?.findMesh(guid) is { } resource ? Backend.meshes.Create(resource) : -1;
    public void releaseMesh(sClientRenderApi service, int id) => Backend.meshes.Release(id);
    /// <summary>
    /// Works as updateTexture does: a guid without a mesh leaves the entry of the id unchanged.
    /// </summary>
    public void updateMesh(sClientRenderApi service, sGuid guid, int id)
    {
        if (sResourceSystem.instance?.findMesh(guid) is { } resource)
            Backend.meshes.Update(id, resource);
    }

    // Render objects.
    public int createObject(sClientRenderApi service, nint nativeptr, sVector3 pos, sQuaternion rot, sVector3 size) =>
        RenderObjectFactory.CreateObject(nativeptr, pos.convert(), rot.convert(), size.convert());
    public int createObjectFromPrefab(sClientRenderApi service, string? prefabPath, sVector3 position, sQuaternion rotation) =>
        RenderObjectFactory.CreateObjectFromPrefab(prefabPath, position.convert(), rotation.convert());
    /// <summary>
    /// No native pointer arrives here, unlike in createObject; the guid is what names the engine
    /// object to the factory.
    /// </summary>
    public int createBasicPrimitive(sClientRenderApi service, sGuid guid, ePrimitiveShape shape, sVector3 pos, sQuaternion rot, sVector3 size) =>
        RenderObjectFactory.CreateBasicPrimitive(guid, shape, pos.convert(), rot.convert(), size.convert());
    /// <summary>
    /// The meshId is a key of the mesh table, the kind createMesh returns, and not a resource guid.
    /// </summary>
    public int createMeshInstance(sClientRenderApi service, int meshId, sVector3 pos, sQuaternion rot, sVector3 size) =>
        RenderObjectFactory.CreateMeshInstance(meshId, pos.convert(), rot.convert(), size.convert());
    /// <summary>
    /// The object is released by its id alone; the guid is not used.
    /// </summary>
    public void releaseObject(sClientRenderApi service, sGuid guid, int objId) => RenderObjectFactory.ReleaseObject(objId);
    /// <summary>
    /// A call that arrives after the node was destroyed fails the live check and does nothing, so
    /// the engine may be late without an error.
    /// </summary>
    public void setObjectVisible(sClientRenderApi service, int objId, bool visible)
    {
        if (Backend.TryGetLive(objId, out var node))
            RenderObjectFactory.SetVisibleRecursive(node, visible);
    }
    public void setObjectLayer(sClientRenderApi service, int objId, int layer)
    {
        if (Backend.TryGetLive(objId, out var node))
            RenderObjectFactory.SetLayerRecursive(node, layer);
    }

    // Looks.
    public void setObjectMaterial(sClientRenderApi service, int objId, eMaterialType mat) => ObjectLooks.SetMaterial(objId, mat);
    /// <summary>
    /// A refused colour stops here and the object keeps the one it has. The check runs on the
    /// converted value, the same form that is passed on.
    /// </summary>
    public void setObjectColor(sClientRenderApi service, int objId, sColor color)
    {
        if (FiniteValues.Accept(nameof(setObjectColor), color.convert()))
            ObjectLooks.SetColor(objId, color.convert());
    }
    /// <summary>
    /// Passes the id on unresolved, so an unknown id is dealt with in ObjectLooks; setObjectMesh
    /// below differs because UpdateMeshObject takes a node.
    /// </summary>
    public void setObjectShape(sClientRenderApi service, int objId, ePrimitiveShape shape) => ObjectLooks.SetShape(objId, shape);
    public void setObjectUVParams(sClientRenderApi service, int objId, float scale, float rotation) => ObjectLooks.SetUvParams(objId, scale, rotation);
    /// <summary>
    /// Only the object id is checked here. The meshId goes on as received, so a mesh id without an
    /// entry is for UpdateMeshObject to handle.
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
    /// The nativeptr is not used: the new pose comes wholly from the three value arguments and the
    /// object from objId.
    /// </summary>
    public void updateObjectTransform(sClientRenderApi service, int objId, sVector3 pos, sQuaternion rot, sVector3 size, nint nativeptr) =>
        TransformUpdates.UpdateObjectTransform(objId, pos.convert(), rot.convert(), size.convert());
    /// <summary>
    /// Nothing is read through the pointers here. They must stay valid until the call returns, and
    /// numObjects must match what they point to.
    /// </summary>
    public void batchUpdateTransforms(sClientRenderApi service, int numObjects, int* ids, float* positions, float* rotations, float* scales) =>
        TransformUpdates.BatchUpdateTransforms(numObjects, ids, positions, rotations, scales);
    /// <summary>
    /// Each array comes with its own stride, so positions, rotations and scales need not be packed
    /// the same way; keep every pointer next to its stride when changing the order of arguments.
    /// </summary>
    public void updateObjectBones(sClientRenderApi service, int objId, int boneCount, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) =>
        TransformUpdates.UpdateObjectBones(objId, boneCount, positions, stridePositions, rotations, strideRotations, scales, strideScales);
    /// <summary>The engine moves objects through the batched callback; this older strided one is kept for its table slot only.</summary>
    public void updateObjectsTransforms(sClientRenderApi service, int numObjects, int* ids, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) { }

    // UI.
    public void updateUI(sClientRenderApi service, int objId, nint nativeptr) => UiHooks.UpdateUI(objId, nativeptr == 0 ? null : sBindingBase.LookupOrWrap<cObject>(nativeptr));
    /// <summary>Flying the edit camera to a surface UI is the UI editor's; the player build has none.</summary>
    public void updateCurEditUi(sClientRenderApi service, int objId) { }
    public void updateUITree(sClientRenderApi service, int objId, int parentObjId) => UiHooks.UpdateUITree(objId, parentObjId);
    /// <summary>
    /// The count and the pointer belong together and are passed on unread, as in
    /// updateMutilSibilingIndex.
    /// </summary>
    public void updateCurEditUiDictionary(sClientRenderApi service, int size, int* id) => UiHooks.UpdateCurEditUiDictionary(size, id);
    public void updateMutilSibilingIndex(sClientRenderApi service, int size, int* id) => UiHooks.UpdateMutilSibilingIndex(size, id);
    public void updateSingleSibilingIndex(sClientRenderApi service, int platformId, int sibilingIndex) => UiHooks.UpdateSingleSibilingIndex(platformId, sibilingIndex);
    public void updateUiImage(sClientRenderApi service, int platformId) => UiHooks.UpdateUiImage(platformId);
    public int getTextureAverageColor(sClientRenderApi service, int platformId) => UiHooks.GetTextureAverageColor(platformId);
    public void updateEditUIObject(sClientRenderApi service, int objId) => UiHooks.UpdateEditUIObject(objId);

    // Camera and lights.
    public void updateCamera(sClientRenderApi service, int objId, nint nativeptr) => CameraObjects.Update(objId, nativeptr);
    /// <summary>
    /// The light is looked up first, so a colour is checked only when there is a light to take it.
    /// A refused colour leaves the light's last one in place.
    /// </summary>
    public void updateLightColor(sClientRenderApi service, int objID, sColor color)
    {
        if (LightObjects.TryGet(objID, out var light) && FiniteValues.Accept(nameof(updateLightColor), color.convert()))
            light.color = color.convert();
    }
    /// <summary>
    /// An id without a light does nothing, here and in the distance, angle, culling and enable
    /// handlers that follow.
    /// </summary>
    public void updateLightBrightness(sClientRenderApi service, int objID, float brightness)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.intensity = brightness;
    }
    public void updateLightDistance(sClientRenderApi service, int objID, float distance)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.range = distance;
    }
    public void updateLightAngle(sClientRenderApi service, int objID, float angle)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.spotAngle = angle;
    }
    /// <summary>
    /// The engine sends a layer while the light takes a mask, so the value must go through
    /// CullingMaskOf; assigned directly, a layer number would be read as a set of bits.
    /// </summary>
    public void updateLightCullingMask(sClientRenderApi service, int objID, int layer)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.cullingMask = LightObjects.CullingMaskOf(layer);
    }
    public void updateLightEnable(sClientRenderApi service, int objID, bool enable)
    {
        if (LightObjects.TryGet(objID, out var light))
            light.enabled = enable;
    }

    // Environment: the scene's environment manager does the work; a scene without one fails the call.
    private static EnvironmentManager Environment => Required.Present(EnvironmentManager.Instance, "The environment manager (EnvironmentManager)");
    /// <summary>
    /// The Environment property looks the manager up on each call, so a manager replaced along with
    /// its scene is picked up by the next one.
    /// </summary>
    public void changeDirectionalLight(sClientRenderApi service, eSpaceType spaceType) => Environment.ChangeDirectionalLight(spaceType);
    public void updateSkydomeTexture(sClientRenderApi service, int mode, int idfront, int idback, int idleft, int idright, int idup, int iddown) =>
        Environment.UpdateSkydomeTexture(mode, idfront, idback, idleft, idright, idup, iddown);
    public void updateSun(sClientRenderApi service, bool sunvisible, float sunangular) => Environment.UpdateSun(sunvisible, sunangular);
    /// <summary>
    /// The manager is fetched only after the colour is accepted, so a refused colour in a scene
    /// without a manager is refused quietly and does not fail the call.
    /// </summary>
    public void updateSunColor(sClientRenderApi service, sColor sunColor)
    {
        if (FiniteValues.Accept(nameof(updateSunColor), sunColor.convert()))
            Environment.UpdateSunColor(sunColor.convert());
    }
    /// <summary>A value that is not finite refuses the whole call: sun, ambient light and sky keep their last good settings together.</summary>
    public void updateEnvironment(sClientRenderApi service, sVector3 euler, sColor ambientColor, float sunStrength, float skyboxStrength, float reflectProbe)
    {
        // The angles and the three strengths are tested together, the ambient colour only after
        // they pass, so a call reports one refusal at a time. With a sunStrength of NaN, for
        // example, the message lists the sun, sky and probe values and the ambient colour is not
        // looked at.
        if (!FiniteValues.Are(euler.convert()) || !(float.IsFinite(sunStrength) && float.IsFinite(skyboxStrength) && float.IsFinite(reflectProbe)))
            FiniteValues.Refused(nameof(updateEnvironment), $"the sun ({euler.convert()}, {sunStrength}), sky {skyboxStrength} or probe {reflectProbe} is");
        else if (FiniteValues.Accept(nameof(updateEnvironment), ambientColor.convert()))
            Environment.UpdateEnvironment(euler.convert(), ambientColor.convert(), sunStrength, skyboxStrength, reflectProbe);
    }
    public void updateShadow(sClientRenderApi service, float shadowStrength, float shadowDistance) => Environment.UpdateShadow(shadowStrength, shadowDistance);
    public void updateFog(sClientRenderApi service, nint nativeptr)
    {
        // A null pointer leaves the current fog as it is; it does not switch fog off.
        if (nativeptr == 0)
            return;
        var fogObject = cObject.createInstance(nativeptr, false);
        // The manager is resolved before the argument is evaluated, so with both missing the error
        // names the manager and not the fog object.
        Environment.UpdateFog(fogObject._sFogComponent ?? throw new InvalidOperationException($"Fog object '{fogObject.name}' has no fog component."));
    }

    // Gizmos: the scene's gizmo manager builds and changes them; the handlers resolve ids to nodes.
    private static GizmoManager Gizmos => Required.Present(GizmoManager.Instance, "The gizmo manager (GizmoManager)");

    /// <summary>Unknown ids and destroyed nodes do nothing; the manager is required only once there is a node to pass.</summary>
    private static bool TryGizmo(int objId, out GizmoManager gizmos, out SceneObject node)
    {
        // The out parameter needs a value on the failing path too. This null is hidden from the
        // compiler's null checks, so callers may use gizmos only when the method returns true.
        gizmos = null!;
        if (!Backend.TryGetLive(objId, out node))
            return false;
        // From here a missing manager is an error, whereas a missing node above is not.
        gizmos = Gizmos;
        return true;
    }

    /// <summary>Refuses (-1, no id taken) for a null object or one the gizmo manager makes no node for.</summary>
    public int createGizmo(sClientRenderApi service, nint nativeptr, string? prefab, int gizmotype, int layer) 
    {
        // Tested before the Gizmos property is read, so a null object is refused even in a scene
        // that has no gizmo manager.
        if (nativeptr == 0)
            return -1;
        var bindingObj = cObject.createInstance(nativeptr, false);
        if (Gizmos.CreateGizmo(bindingObj, gizmotype, layer, prefab) is not { } node)
            return -1;
        // The link is set before the node is registered, so a node found by its id already carries
        // the guid. SandboxObjectManager needs it to find the engine object again; with another
        // guid its lookups would miss.
        node.AddComponent<SandboxObjectManager>().objectGuid = bindingObj.guid;
        // Registering comes last, because the id it returns is the engine's only handle to the
        // node in later gizmo calls.
        return Backend.Register(node);
    }
    /// <summary>The manager clears the bounds of the identity even when the id has no node; then the node goes.</summary>
    public void deleteGizmo(sClientRenderApi service, sGuid guid, int objId, int gizmotype, int layer)
    {
        // Uses Instance with a null check and not the Gizmos property, so a scene whose manager
        // has gone can still have its node destroyed and its table entry removed.
        GizmoManager.Instance?.DeleteGizmo(guid, objId, gizmotype, layer);
        // TryGet and not TryGetLive, because an entry whose node is already destroyed must be
        // reached too. If the node of id 7 was destroyed elsewhere, TryGet still finds the entry,
        // the destroy step is skipped and id 7 is removed; TryGetLive would return early and leave
        // the entry in the table.
        if (!Backend.objects.TryGet(objId, out var node))
            return;
        if (Objects.IsAlive(node))
            Objects.Destroy(node);
        // Stands outside the live check so that the entry goes whether or not there was a node
        // left to destroy.
        Backend.objects.Remove(objId);
    }
    public void updateGizmoColor(sClientRenderApi service, int objId, int gizmotype, int color, bool highlighted, bool visible)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateGizmoColor(node, gizmotype, color, highlighted, visible);
    }
    public void updateRotateRing(sClientRenderApi service, int objId, float from, float to)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateRotateRing(node, from, to);
    }
    public void updateTextGizmo(sClientRenderApi service, nint nativeptr, int objId, sVector3 screenpos)
    {
        // The pointer is tested first: a null object ends the call before the id is looked up or
        // the manager required, and createInstance is reached only with a pointer and a live node.
        if (nativeptr != 0 && TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateTextGizmo(cObject.createInstance(nativeptr, false), node, screenpos.convert());
    }
    /// <summary>
    /// The guid goes along with the node because the manager keeps bounds by identity, the ones
    /// deleteGizmo has it clear.
    /// </summary>
    public void updateGizmoSize(sClientRenderApi service, sGuid guid, int objId, int layer, int gizmotype, sVector3 size)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateGizmoSize(guid, node, layer, gizmotype, size.convert());
    }
    /// <summary>2D gizmos sit at depth 0: the engine's z is dropped.</summary>
    public void updateGizmoSize2D(sClientRenderApi service, int objId, int gizmotype, sVector3 pos, sVector2 pivot, float width, float height)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateGizmoSize2D(node, gizmotype, new Vector3(pos.x, pos.y, 0), new Vector2(pivot.x, pivot.y), width, height);
    }
    public void updateLineGizmo(sClientRenderApi service, int objId, sVector3 start, sVector3 end, float startwidth, float endwidth, bool dotted, float dottiling)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateLineGizmo(node, start.convert(), end.convert(), startwidth, endwidth, dotted, dottiling);
    }
    /// <summary>The phantom's look is the debug drawer's shared semi-transparent material: texId and alpha are not used.</summary>
    public void drawPhantomMesh(sClientRenderApi service, int meshId, int texId, sVector3 pos, sQuaternion rot, sVector3 scale, float alpha, int layer)
    {
        // Covers both an unknown mesh id and an entry that holds no mesh. It comes before the
        // drawer is required, so a phantom without a mesh does not fail in a scene without a
        // drawer.
        if (Backend.meshes.Find(meshId)?.m_mesh is not { } mesh)
            return;
        // No node is made and no id is returned, so there is nothing for the engine to release
        // afterwards.
        Required.Present(DrawUtility.instance, "The debug drawer (DrawUtility)")
            .drawPhantomMesh(mesh, MathEx.TRS(pos.convert(), rot.convert(), scale.convert()), layer);
    }

    // Pointer and profiling.
    public void updateCursorVisible(sClientRenderApi service, bool _visible) => Cursor.visible = _visible;
    /// <summary>
    /// Changes the lock only: true gives Locked, false gives None. Visibility is set separately by
    /// updateCursorVisible, so the engine has to send both to change both.
    /// </summary>
    public void updateCursorLockState(sClientRenderApi service, bool _state) => Cursor.lockState = _state ? CursorLockMode.Locked : CursorLockMode.None;
    /// <summary>
    /// The engine's profiling marks have no effect here: the start and end bodies are both empty,
    /// so unmatched pairs do no harm.
    /// </summary>
    public void startSample(sClientRenderApi service, string? name) { }
    public void endSample(sClientRenderApi service) { }

    // Particles.
    public void updateParticle(sClientRenderApi service, int objId, nint nativeptr)
    {
        // The instance is created inside the callback, so it is made only if WithHolder calls it
        // with a holder.
        if (nativeptr != 0)
            EffectHooks.WithHolder(objId, holder => ParticleManager.UpdateParticle(holder, cObject.createInstance(nativeptr, false)));
    }
    public void clearParticle(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.ClearParticle);
    public void particlePlay(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.particlePlay);
    public void particlePause(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.particlePause);
    public void particleStop(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.particleStop);
    /// <summary>
    /// The callback receives only the holder, so a lambda is needed to carry the count; the
    /// handlers above can pass their method directly.
    /// </summary>
    public void particleEmit(sClientRenderApi service, int objId, int count) => EffectHooks.WithHolder(objId, holder => ParticleManager.particleEmit(holder, count));
    /// <summary>
    /// The method returns nothing: the collection goes back to the host through the callback,
    /// before this call ends.
    /// </summary>
    public void getOtherParticleCollectionJsonStr() => HostRequests.onGetParticleStringCallBack(ParticleManager.GetOtherParticleCollection());

    // Avatars.
    public int createAvatarInstance(sClientRenderApi service, string? json) => EffectHooks.CreateAvatarInstance(json);
    /// <summary>
    /// Writes the text to the log and changes no avatar. A null json logs just the prefix.
    /// </summary>
    public void showNewAvatarItems(sClientRenderApi service, string? json) => Log.Info("ShowNewAvatarItems" + json);
    public void updateAvatarAppearance(sClientRenderApi service, int objId, int layer, string? json) => EffectHooks.UpdateAvatarAppearance(objId, layer, json);
    /// <summary>
    /// Answers through the host callback during the call, as there is no return value. The female
    /// defaults and the key list use the same callback, which is given only the text.
    /// </summary>
    public void getAvatarMaleDefaultSetting(sClientRenderApi service) => HostRequests.onGetAvatarStringCallBack(AvatarSuitData.DefaultMale().ToJson());
    public void getAvatarFemaleDefaultSetting(sClientRenderApi service) => HostRequests.onGetAvatarStringCallBack(AvatarSuitData.DefaultFemale().ToJson());
    public void getAvatarSettingKeysListJsonStr(sClientRenderApi service) => HostRequests.onGetAvatarStringCallBack(AvatarDelegate.getAllAvatarKeys());
    public void changeAvatarPose(sClientRenderApi service, int objId, string? pose) => EffectHooks.ChangeAvatarPose(objId, pose);
    public void randomAvatarSuit(sClientRenderApi service, int objId) => EffectHooks.RandomAvatarSuit(objId);

    // Post-processing.
    public void createPostProcessing(sClientRenderApi service, nint nativeptr, int cameraid) => EffectHooks.CreatePostProcessing(nativeptr, cameraid);
    /// <summary>
    /// Post-processing is named by its native pointer when it is updated or deleted; only its
    /// creation takes an id, that of the camera.
    /// </summary>
    public void deletePostProcessing(sClientRenderApi service, nint nativeptr) => EffectHooks.DeletePostProcessing(nativeptr);
    public void updatePostProcessing(sClientRenderApi service, nint nativeptr) => EffectHooks.UpdatePostProcessing(nativeptr);

    // Snapshots.
    public void getMeshSnapshot(sClientRenderApi service, int meshId, int width, int height, int* data) => Snapshots.GetMeshSnapshot(meshId, width, height, data);
    /// <summary>
    /// The data must have room for width * height ints. The texture keeps its shape and is centred:
    /// 200 by 100 in a 100 by 100 buffer scales by min(100/100, 100/200) = 0.5 to 100 by 50 at x0 =
    /// 0, y0 = 25, so rows 25 to 74 are filled and the rest are cleared to 0. An unknown texture id
    /// leaves the buffer untouched.
    /// </summary>
    public void getTextureSnapshot(sClientRenderApi service, int texId, int width, int height, int* data) => Snapshots.GetTextureSnapshot(texId, width, height, data);
    /// <summary>
    /// The center and size are not used: the view is copied from the scene camera. An id missing
    /// from the table ends the snapshot with the buffer untouched, while a registered but destroyed
    /// node is only left out of the picture. The objIds must hold idCount entries.
    /// </summary>
    public void getObjectsSnapshot(sClientRenderApi service, int* objIds, int idCount, int width, int height, int* data, sVector3 center, sVector3 size) =>
        Snapshots.GetObjectsSnapshot(objIds, idCount, width, height, data);

    // Decals.
    public int createDecal(sClientRenderApi service, nint nativeptr, int parentID) => Decals.CreateDecal(nativeptr, parentID);
    /// <summary>
    /// No live check is made here; as in the other decal handlers, the ids go to Decals as
    /// received.
    /// </summary>
    public void updateDecal(sClientRenderApi service, int decalID) => Decals.UpdateDecal(decalID);
    public void updateDecalRenderSort(sClientRenderApi service, int count, int* decalID, int* decalRenderIndex) => Decals.UpdateDecalRenderSort(count, decalID, decalRenderIndex);
    public void updateDecalTransform(sClientRenderApi service, int count, int* decalID) => Decals.UpdateDecalTransform(count, decalID);
    public void updateDecalMesh(sClientRenderApi service, int decalID, int meshID) => Decals.UpdateDecalMesh(decalID, meshID);
    public void changeDecalParent(sClientRenderApi service, int decalID, int newParentID) => Decals.ChangeDecalParent(decalID, newParentID);
    public void destroyDecal(sClientRenderApi service, int decalPlatformID) => Decals.DestroyDecal(decalPlatformID);

    // Levels of detail: the engine's own culling decides; nothing to do on the client.
    public void updateLODUnit(sClientRenderApi service, sGuid archetypeID, int count, int* IDs) { }
    public void destroyLODUnit(sClientRenderApi service) { }
    /// <summary>
    /// Nothing is recorded for the id, so destroyLOD has nothing to undo and the two may come in
    /// any order.
    /// </summary>
    public void addLOD(sClientRenderApi service, int platformID) { }
    public void destroyLOD(sClientRenderApi service, int platformID) { }
}
