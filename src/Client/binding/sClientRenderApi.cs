namespace Client.Binding;

/// <summary>The render back end: everything the engine shows arrives here.</summary>
/// <remarks>The handlers do nothing yet (the creators refuse with -1): each does its work once its subsystem is built.</remarks>
public unsafe partial class sClientRenderApi
{
    public int getDesktopHeight() => 0;
    public int createTexture(sGuid guid) => -1;
    public void releaseTexture(int id) { }
    public void updateTexture(sGuid guid, int id) { }
    public int createMesh(sGuid guid) => -1;
    public void releaseMesh(int id) { }
    public void updateMesh(sGuid guid, int id) { }
    public int createObject(nint nativeptr, sVector3 pos, sQuaternion rot, sVector3 size) => -1;
    public int createObjectFromPrefab(string? prefabPath, sVector3 position, sQuaternion rotation) => -1;
    public int createBasicPrimitive(sGuid guid, ePrimitiveShape shape, sVector3 pos, sQuaternion rot, sVector3 size) => -1;
    public int createMeshInstance(int meshId, sVector3 pos, sQuaternion rot, sVector3 size) => -1;
    public void releaseObject(sGuid guid, int objId) { }
    public void initAnimation(int objId, nint _meshResourceNative) { }
    public void setObjectMaterial(int objId, eMaterialType mat) { }
    public void setObjectColor(int objId, sColor color) { }
    public void setObjectShape(int objId, ePrimitiveShape shape) { }
    public void setObjectVisible(int objId, bool visible) { }
    public void setObjectLayer(int objId, int layer) { }
    public void setObjectUVParams(int objId, float scale, float rotation) { }
    public void setObjectMesh(int objId, int meshId) { }
    public void setObjectTexture(int objId, int texId) { }
    public void updateObjectTransform(int objId, sVector3 pos, sQuaternion rot, sVector3 size, nint nativeptr) { }
    public void updateUI(int objId, nint nativeptr) { }
    public void updateCurEditUi(int objId) { }
    public void updateUITree(int objId, int parentObjId) { }
    public void updateCurEditUiDictionary(int size, int* id) { }
    public void updateMutilSibilingIndex(int size, int* id) { }
    public void updateSingleSibilingIndex(int platformId, int sibilingIndex) { }
    public void updateUiImage(int platformId) { }
    public int getTextureAverageColor(int platformId) => 0;
    public void updateEditUIObject(int objId) { }
    public void updateCamera(int objId, nint nativeptr) { }
    public void updateParticle(int objId, nint nativeptr) { }
    public void clearParticle(int objId) { }
    public void particlePlay(int objId) { }
    public void particlePause(int objId) { }
    public void particleStop(int objId) { }
    public void particleEmit(int objId, int count) { }
    public void updateObjectBones(int objId, int boneCount, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) { }
    public void updateDecal(int decalID) { }
    public int createAvatarInstance(string? json) => -1;
    public void showNewAvatarItems(string? json) { }
    public void updateAvatarAppearance(int objId, int layer, string? json) { }
    public void createPostProcessing(nint nativeptr, int cameraid) { }
    public void deletePostProcessing(nint nativeptr) { }
    public void updatePostProcessing(nint nativeptr) { }
    public int createGizmo(nint nativeptr, string? prefab, int gizmotype, int layer) => -1;
    public void deleteGizmo(sGuid guid, int objId, int gizmotype, int layer) { }
    public void updateGizmoColor(int objId, int gizmotype, int color, bool highlighted, bool visible) { }
    public void updateRotateRing(int objId, float from, float to) { }
    public void updateTextGizmo(nint nativeptr, int objId, sVector3 screenpos) { }
    public void updateGizmoSize(sGuid guid, int objId, int layer, int gizmotype, sVector3 size) { }
    public void updateGizmoSize2D(int objId, int gizmotype, sVector3 pos, sVector2 pivot, float width, float height) { }
    public void updateLineGizmo(int objId, sVector3 start, sVector3 end, float startwidth, float endwidth, bool dotted, float dottiling) { }
    public void updateSkydomeTexture(int mode, int idfront, int idback, int idleft, int idright, int idup, int iddown) { }
    public void updateSun(bool sunvisible, float sunangular) { }
    public void updateSunColor(sColor sunColor) { }
    public void updateEnvironment(sVector3 euler, sColor ambientColor, float sunStrength, float skyboxStrength, float reflectProbe) { }
    public void updateShadow(float shadowStrength, float shadowDistance) { }
    public void updateCursorVisible(bool _visible) { }
    public void updateCursorLockState(bool _state) { }
    public void startSample(string? name) { }
    public void endSample() { }
    public void updateObjectsTransforms(int numObjects, int* ids, float* positions, int stridePositions, float* rotations, int strideRotations, float* scales, int strideScales) { }
    public void drawPhantomMesh(int meshId, int texId, sVector3 pos, sQuaternion rot, sVector3 scale, float alpha, int layer) { }
    public void getMeshSnapshot(int meshId, int width, int height, int* data) { }
    public void getTextureSnapshot(int texId, int width, int height, int* data) { }
    public void getObjectsSnapshot(int* objIds, int idCount, int width, int height, int* data, sVector3 center, sVector3 size) { }
    public void batchUpdateTransforms(int numObjects, int* ids, float* positions, float* rotations, float* scales) { }
    public void updateLightColor(int objID, sColor color) { }
    public void updateLightBrightness(int objID, float brightness) { }
    public void updateLightDistance(int objID, float distance) { }
    public void updateLightAngle(int objID, float angle) { }
    public void updateLightCullingMask(int objID, int layer) { }
    public void updateLightEnable(int objID, bool enable) { }
    public void changeDirectionalLight(eSpaceType spaceType) { }
    public void getAvatarMaleDefaultSetting() { }
    public void getAvatarFemaleDefaultSetting() { }
    public void getAvatarSettingKeysListJsonStr() { }
    public void changeAvatarPose(int objId, string? pose) { }
    public void randomAvatarSuit(int objId) { }
    public int createDecal(nint nativeptr, int parentID) => -1;
    public void updateDecalRenderSort(int count, int* decalID, int* decalRenderIndex) { }
    public void updateDecalTransform(int count, int* decalID) { }
    public void updateDecalMesh(int decalID, int meshID) { }
    public void changeDecalParent(int decalID, int newParentID) { }
    public void destroyDecal(int decalPlatformID) { }
    public void updateFog(nint nativeptr) { }
    public void updateLODUnit(sGuid archetypeID, int count, int* IDs) { }
    public void destroyLODUnit() { }
    public void addLOD(int platformID) { }
    public void destroyLOD(int platformID) { }
}
