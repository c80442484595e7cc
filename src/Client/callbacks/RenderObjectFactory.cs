/*
 * Makes scene nodes for engine objects, prefabs, primitives and meshes, and takes them down again.
 * Each public creation that answers an id builds and places its node first and registers it with
 * the current RenderBackend last, so a build that throws or refuses takes no id. CreateObject
 * picks the builder by engine type through BuildNode; the other creations go straight to their own
 * node. ReleaseObject undoes the registration and tells the camera list, UI factory and terrain
 * manager before the node is destroyed. The object table and camera list belong to the backend,
 * not to this class.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Terrain;
using Client.UI;
using Client.UI.Editor;
using Engine;
using Client.Render;
using Client.Core;
using Group = Client.Presentation.MaterialManager.PrimitiveMaterialGroup;

namespace Client.Callbacks;

/// <summary>Builds the scene node of each engine object by its engine type and registers it under a new render-object id.</summary>
public static class RenderObjectFactory
{
    public const string CameraTemplatePath = DrawUtility.CameraTemplatePath;

    /// <summary>The camera nodes made for engine cameras, in the order made.</summary>
    public static List<SceneObject> GameCamera => RenderBackend.Current.gameCameras;

    public static bool isUiObject(cObject bindingObj) => IsUiType(bindingObj.type);

    /// <summary>
    /// An inclusive range over the enum's numeric order: a new UI type must be declared between
    /// these two bounds to be recognised, and any value placed there counts as UI.
    /// </summary>
    public static bool IsUiType(eSandboxType type) => type is >= eSandboxType.kType_cUiButtonObject and <= eSandboxType.kType_cUiTextObject;

    /// <summary>
    /// Relies on enum order in the same way as IsUiType, with both end types included.
    /// </summary>
    public static bool IsParticleType(eSandboxType type) =>
        type is >= eSandboxType.kType_cBaseParticleObject and <= eSandboxType.kType_cSprayGunFireParticleObject;

    /// <summary>
    /// A zero pointer is refused with -1, while an engine object whose type yields no node throws.
    /// </summary>
    public static int CreateObject(nint nativeptr, Vector3 position, Quaternion rotation, Vector3 size)
    {
        if (nativeptr == 0)
            return -1;
        var bindingObj = cObject.createInstance(nativeptr, false);
        var node = BuildNode(bindingObj, position)
            ?? throw new InvalidOperationException($"No scene node can be made for engine object '{bindingObj.name}' of type {bindingObj.type}.");
        // UI nodes keep the placement UiWidgets.Create gave them; Place would overwrite it with
        // the scene position, rotation and scale.
        if (!isUiObject(bindingObj))
            Place(node, position, rotation, size);
        // The GUID on the node is its link back to the engine object.
        node.AddComponent<SandboxObjectManager>().objectGuid = bindingObj.guid;
        // A new widget that has a UiSelect starts out selected.
        if (node.GetComponent<UiSelect>() is { } select)
            select.IsSelected = true;
        return RenderBackend.Current.Register(node);
    }

    /// <summary>
    /// Unlike CreateObject, this attaches no engine GUID to the node, and the scale stays as the
    /// prefab has it because none is passed.
    /// </summary>
    public static int CreateObjectFromPrefab(string? prefabPath, Vector3 position, Quaternion rotation)
    {
        // Loading a template answers a fresh copy of it.
        var template = prefabPath is null ? null : BuiltinResources.Load<SceneObject>(prefabPath);
        // Reached both for a null path, which is never loaded, and for a path that loads nothing.
        if (template is null)
        {
            Log.Error($"Failed to find prefab at <{prefabPath}>");
            return -1;
        }
        template.transform.position = position;
        template.transform.rotation = rotation;
        return RenderBackend.Current.Register(template);
    }

    /// <summary>Refuses (-1, no id taken, no node left behind) when no engine object has the GUID.</summary>
    public static int CreateBasicPrimitive(sGuid guid, ePrimitiveShape shape, Vector3 position, Quaternion rotation, Vector3 size)
    {
        // The lookup runs before any node is made, and a missing binding API or sandbox ends in
        // the same -1 as an unknown GUID.
        if (sBindingApi.instance?.bindingSandbox?.findObject(guid) is not { } bindingObj)
            return -1;
        var node = new SceneObject("");
        node.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Of(shape);
        // Capsule and torus have material groups of their own; every other shape shares one, so a
        // new shape falls into Primitive unless it gets an arm here.
        var group = shape switch
        {
            ePrimitiveShape.kShapeCapsule => Group.Capsule,
            ePrimitiveShape.kShapeTorus => Group.Torus,
            _ => Group.Primitive,
        };
        ObjectLooks.AddWhitePlastic(node, node.AddComponent<MeshRenderer>(), group, isMesh: false);
        Place(node, position, rotation, size);
        var link = node.AddComponent<SandboxObjectManager>();
        link.objectGuid = bindingObj.guid;
        // The shape is stored beside the GUID, which CreateObject does not do for its nodes.
        link.Shape = shape;
        return RenderBackend.Current.Register(node);
    }

    /// <summary>
    /// The node starts without a mesh and UpdateMeshObject then applies meshId, the same step
    /// setObjectMesh uses later to change it. No engine GUID is attached.
    /// </summary>
    public static int CreateMeshInstance(int meshId, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var node = CreateMeshObject(position, rotation, size);
        ObjectLooks.UpdateMeshObject(node, meshId);
        return RenderBackend.Current.Register(node);
    }

    /// <summary>An unnamed node showing no mesh yet, in white plastic, on the mesh-material path.</summary>
    public static SceneObject CreateMeshObject(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var node = new SceneObject("");
        node.AddComponent<MeshFilter>();
        ObjectLooks.AddWhitePlastic(node, node.AddComponent<MeshRenderer>(), Group.Primitive, isMesh: true);
        Place(node, position, rotation, scale);
        return node;
    }

    /// <summary>
    /// An unknown id does nothing, so releasing the same id twice is harmless: the first call
    /// removes its entry.
    /// </summary>
    public static void ReleaseObject(int objId)
    {
        if (!RenderBackend.Current.objects.TryGet(objId, out var node))
            return;
        // The node may already be destroyed while its id is still in the table; then only the
        // entry is dropped.
        if (Objects.IsAlive(node))
        {
            // These removals need the node while it is still alive, so they come before Destroy.
            // For a node that is no camera, Remove changes nothing.
            GameCamera.Remove(node);
            UiFactory.Instance?.onReleaseObject(node);
            TerrainManager.Instance?.onReleaseObject(node);
            // The parent is read before Destroy, while the node's transform can still be used, and
            // its canvas is cleared only after the child has been destroyed.
            var parent = node.transform.parent;
            Objects.Destroy(node);
            if (parent is not null && parent.GetComponent<UiWidgetPanel>() is { } canvas)
                canvas.clearCanvas();
        }
        // Outside the check for a live node, so that ids of dead nodes leave the table too.
        RenderBackend.Current.objects.Remove(objId);
    }

    /// <summary>Every descendant's own flag is overwritten, so showing an object shows all of it.</summary>
    public static void SetVisibleRecursive(SceneObject node, bool visible)
    {
        var walk = node.transform.Walk();
        while (walk.MoveNext())
            walk.Current.sceneObject.SetActive(visible);
    }

    public static void SetLayerRecursive(SceneObject node, int layer) => NodeLayers.SetRecursive(node, layer);

    /// <summary>The node of the UI object's engine parent when it is registered and still alive; otherwise the default.</summary>
    public static SceneObject? GetUiParentObject(cObject bindingObj, SceneObject? defaultNode)
    {
        // Any missing link in the chain makes parentId null, and the default is returned. An
        // object with no engine parent takes that way, as does one whose parent has an id but no
        // live node.
        var parentId = bindingObj._sTransform?.parentObject?._sRenderComponent?.platformId;
        return parentId is { } id && RenderBackend.Current.TryGetLive(id, out var parent) ? parent : defaultNode;
    }

    /// <summary>
    /// Position and rotation are set on the transform directly but the scale is local, so under a
    /// scaled parent the two scales combine.
    /// </summary>
    internal static void Place(SceneObject node, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        node.transform.position = position;
        node.transform.rotation = rotation;
        node.transform.localScale = scale;
    }

    private static SceneObject? BuildNode(cObject bindingObj, Vector3 position)
    {
        var type = bindingObj.type;
        // Particle and UI types are picked out before the switch; left to it, they would reach the
        // last arm and become empty nodes.
        if (IsParticleType(type))
            return ParticleManager.CreateParticle(null, bindingObj);
        if (IsUiType(type))
            return UiWidgets.Create(bindingObj);
        // A gizmo answers null, which makes CreateObject throw: gizmos are made through
        // createGizmo instead. A type without an arm gets a bare node with the engine object's
        // name, or an empty name when it has none.
        return type switch
        {
            eSandboxType.kType_cCamera => CameraObjects.Create(bindingObj, position),
            eSandboxType.kType_cGizmo => null,
            eSandboxType.kType_cPointLightObject => LightObjects.CreatePoint(bindingObj),
            eSandboxType.kType_cSpotLightObject => LightObjects.CreateSpot(bindingObj),
            eSandboxType.kType_cTerrainObject => CreateTerrain(bindingObj),
            _ => new SceneObject(bindingObj.name ?? ""),
        };
    }

    /// <summary>The terrain host shows the engine's terrain at the size its terrain component reports.</summary>
    private static SceneObject CreateTerrain(cObject bindingObj)
    {
        var component = bindingObj._sTerrainComponent
            ?? throw new InvalidOperationException($"Terrain object '{bindingObj.name}' has no terrain component.");
        // An existing terrain host is reused, and one is created only when there is none.
        var host = TerrainManager.Get() ?? TerrainManager.Create();
        // CreateObject still runs Place on the returned node, so the transform passed by the
        // engine is applied after this.
        return host.CreateTerrain(bindingObj, component.size, component.height, component.depth);
    }
}
