using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Core;

namespace Client.Callbacks;

/// <summary>
/// Marks a decal mesh and carries its drawing order among decals (higher drawn later) and its turn. Our renderer
/// samples the decal's image through the mesh's UVs rather than by projection, so a turned decal shows on a copy of
/// the mesh it lies on whose UVs are turned round the image's middle; an unturned one shows that mesh itself.
/// </summary>
public sealed class DecalMesh : Component
{
    /// <summary>
    /// Starts at 0 on a new mesh node and is written by UpdateDecalRenderSort.
    /// </summary>
    public int renderPriority { get; set; }

    /// <summary>The image's turn, in degrees, as the decal's last update gave it.</summary>
    public float degrees { get; private set; }

    /// <summary>The mesh the decal lies on: its parent's, or the engine mesh given to it.</summary>
    private Mesh? _lying;
    private Mesh? _turned;

    /// <summary>Shows the image turned by <paramref name="degrees"/>, counter-clockwise as the UVs lie (u right, v up).</summary>
    public void Turn(float degrees)
    {
        this.degrees = degrees;
        var filter = GetComponent<MeshFilter>() ?? throw new InvalidOperationException($"Decal mesh '{name}' has no mesh filter.");
        if (filter.sharedMesh is var shown && (shown is null || !ReferenceEquals(shown, _turned)))
            (_lying, _turned) = (shown, null);
        if (_lying is not { isReadable: true } lying || degrees % 360f == 0f)
        {
            filter.sharedMesh = _lying;
            return;
        }
        _turned ??= new Mesh(lying) { name = lying.name + " (turned decal)" };
        _turned.AdoptUv(TurnedUv(lying.ReadUv(), degrees));
        filter.sharedMesh = _turned;
    }

    /// <summary>Each UV turned by minus the angle round (0.5, 0.5), so the image it samples turns by the angle.</summary>
    private static Vector2[] TurnedUv(ReadOnlySpan<Vector2> uv, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * Decals.Degrees);
        var turned = new Vector2[uv.Length];
        var middle = new Vector2(0.5f);
        for (var i = 0; i < uv.Length; i++)
        {
            var d = uv[i] - middle;
            turned[i] = middle + new Vector2(cos * d.X + sin * d.Y, cos * d.Y - sin * d.X);
        }
        return turned;
    }
}

/// <summary>
/// Decals drawn by projection: a copy of the parent's mesh (the decal mesh) lies over the parent and is drawn
/// with a private copy of the projector decal material, which paints where the controller's volume meets it.
/// </summary>
public static unsafe class Decals
{
    internal const float Degrees = 0.017453292f;

    /// <summary>
    /// Looked up on each use, not cached, so the tables are those of the current back end.
    /// </summary>
    private static DecalLinks links => RenderBackend.Current.decals;

    public static int CreateDecal(nint nativeptr, int parentID)
    {
        if (!RenderBackend.Current.TryGetLive(parentID, out var parent) || nativeptr == 0)
            return -1;
        var bindingObj = cObject.createInstance(nativeptr, false);
        // A parent without a mesh filter has no mesh to copy. Both refusals come before any node
        // is made or id taken.
        if (parent.GetComponent<MeshFilter>() is null)
            return -1;
        var controller = new SceneObject(bindingObj.name ?? "") { layer = parent.layer };
        var mesh = CreateDecalMesh(parent);
        // UpdateDecal gets back to the engine's decal component through this link.
        controller.AddComponent<SandboxObjectManager>().objectGuid = bindingObj.guid;
        var id = RenderBackend.Current.Register(controller);
        links.m_dicDecalToParent[controller] = parent;
        links.m_dicDecalControllerToDecalMesh[controller] = mesh;
        return id;
    }

    public static SceneObject CreateDecalMesh(SceneObject parent)
    {
        var sharedMesh = parent.GetComponent<MeshFilter>()?.sharedMesh;
        var node = new SceneObject("DecalMesh") { layer = parent.layer };
        // The new node sits under the parent with its untouched local transform, so it covers the
        // parent and moves with it.
        node.transform.SetParent(parent.transform, false);
        node.AddComponent<MeshFilter>().sharedMesh = sharedMesh;
        node.AddComponent<MeshRenderer>().sharedMaterial = Manager.DecalMaterial;
        node.AddComponent<DecalMesh>();
        return node;
    }

    public static void UpdateDecal(int decalID)
    {
        if (!RenderBackend.Current.TryGetLive(decalID, out var controller) || !links.m_dicDecalControllerToDecalMesh.TryGetValue(controller, out var mesh))
            return;
        var component = controller.GetComponent<SandboxObjectManager>()?.getBindingObject()?._sDecalComponent
            ?? throw new InvalidOperationException($"Decal {decalID} has no engine decal component.");
        var material = OwnMaterial(mesh);
        var image = RenderBackend.Current.textures.Find(component.DecalImagePlatformID);
        material.SetTexture("_DecalTexture", image);
        var mode = component._decalMode;
        var offsetTiling = OffsetTiling(mode, component._decalScale, component._decalOffset);
        material.SetVector("_DecalOffsetTiling", offsetTiling);
        material.SetColor("_DecalColor", component._decalColor.convert());
        // Our renderer draws the decal mesh, a copy of its parent's, with the unlit transparent shader: the image
        // lies over the parent's texture coordinates, tinted, where it is opaque.
        material.mainTexture = image;
        material.mainTextureScale = new Vector2(offsetTiling.X, offsetTiling.Y);
        material.mainTextureOffset = new Vector2(offsetTiling.Z, offsetTiling.W);
        material.color = image is null ? new Engine.Color(1, 1, 1, 0) : component._decalColor.convert();
        material.SetVector("_DecalRotation", Rotation(component._decalRotation));
        mesh.GetComponent<DecalMesh>()!.Turn(component._decalRotation);
        SetMode(material, mode);
        var active = component.IsActive;
        controller.SetActive(active);
        mesh.SetActive(active);
    }

    /// <summary>Fill mode stretches the image once (the scale inverted); tile mode repeats it scale times.</summary>
    public static Vector4 OffsetTiling(eDecalMode mode, sVector2 scale, sVector2 offset) => mode == eDecalMode.Tile
        ? new Vector4(scale.x, scale.y, offset.x, offset.y)
        : new Vector4(1f / scale.x, 1f / scale.y, offset.x, offset.y);

    public static Vector4 Rotation(float degrees)
    {
        // Sine goes in x and cosine in y: 90 degrees gives about (1, 0, 0, 0).
        var (sin, cos) = MathF.SinCos(degrees * Degrees);
        return new Vector4(sin, cos, 0, 0);
    }

    /// <summary>Ids that name no decal are skipped; the others still take their order.</summary>
    public static void UpdateDecalRenderSort(int count, int* decalID, int* decalRenderIndex)
    {
        // Both arrays are parallel and must hold at least count entries; a count of zero does
        // nothing.
        for (var i = 0; i < count; i++)
        {
            if (TryDecalMesh(decalID[i], out _, out var mesh))
                mesh.GetComponent<DecalMesh>()!.renderPriority = decalRenderIndex[i];
        }
    }

    /// <summary>Ids that name no decal are skipped; the others still get their projection.</summary>
    public static void UpdateDecalTransform(int count, int* decalID)
    {
        for (var i = 0; i < count; i++)
        {
            if (!TryDecalMesh(decalID[i], out var controller, out var mesh))
                continue;
            var material = OwnMaterial(mesh);
            // TransformNormal ignores translation, so this is a direction. It is not normalised: a
            // controller scaled by 2 along y gives length 2.
            var up = Vector3.TransformNormal(Vector3.UnitY, controller.transform.localToWorldMatrix);
            material.SetVector("_DecalWorldUp", new Vector4(up, 0));
            // Takes world positions into the controller's local space, so it must be rewritten
            // whenever the controller moves, turns or scales.
            material.SetMatrix("_ProjectorMatrix", controller.transform.worldToLocalMatrix);
        }
    }

    public static void UpdateDecalMesh(int decalID, int meshID)
    {
        if (!TryDecalMesh(decalID, out _, out var mesh))
            return;
        ObjectLooks.UpdateMeshObject(mesh, meshID);
        var decal = mesh.GetComponent<DecalMesh>()!;
        decal.Turn(decal.degrees);
    }

    public static void ChangeDecalParent(int decalID, int newParentID)
    {
        if (!RenderBackend.Current.objects.TryGet(newParentID, out var newParent) || !RenderBackend.Current.objects.TryGet(decalID, out var controller))
            return;
        // Naming the same parent again keeps the existing mesh node, with its material and order.
        if (links.m_dicDecalToParent.TryGetValue(controller, out var current) && current == newParent)
            return;
        links.m_dicDecalControllerToDecalMesh.TryGetValue(controller, out var old);
        // The replacement starts from the shared decal material with order 0; look, projection and
        // order arrive with the next update calls.
        links.m_dicDecalControllerToDecalMesh[controller] = CreateDecalMesh(newParent);
        links.m_dicDecalToParent[controller] = newParent;
        // The old node may already be gone, for instance destroyed along with its former parent.
        if (Objects.IsAlive(old))
            Objects.Destroy(old!);
    }

    /// <summary>Removes the id, both nodes and the decal's map entries.</summary>
    public static void DestroyDecal(int decalPlatformID)
    {
        // This lookup does not ask for a living node, so a decal whose controller was already
        // destroyed still loses its id and links.
        if (!RenderBackend.Current.objects.TryGet(decalPlatformID, out var controller))
            return;
        RenderBackend.Current.objects.Remove(decalPlatformID);
        if (links.m_dicDecalControllerToDecalMesh.TryGetValue(controller, out var mesh) && Objects.IsAlive(mesh))
            Objects.Destroy(mesh);
        // Comes after the mesh lookup, which needs the link.
        links.Forget(controller);
        if (Objects.IsAlive(controller))
            Objects.Destroy(controller);
    }

    private static bool TryDecalMesh(int decalID, out SceneObject controller, out SceneObject mesh)
    {
        // Assigned first because the chain below can stop before setting it; callers may use the
        // nodes only on true.
        mesh = null!;
        return RenderBackend.Current.TryGetLive(decalID, out controller)
            && links.m_dicDecalControllerToDecalMesh.TryGetValue(controller, out mesh!) && Objects.IsAlive(mesh);
    }

    /// <summary>The first write through the renderer makes the decal's own copy, so the shared decal material never changes.</summary>
    private static Material OwnMaterial(SceneObject mesh) =>
        (mesh.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"Decal mesh '{mesh.name}' has no renderer.")).material!;

    private static void SetMode(Material material, eDecalMode mode)
    {
        // The keywords exclude each other, so one is cleared as the other is set. Any other mode
        // leaves both as they were.
        if (mode == eDecalMode.Fill)
        {
            material.DisableKeyword("TILE_MODE");
            material.EnableKeyword("FILL_MODE");
        }
        else if (mode == eDecalMode.Tile)
        {
            material.DisableKeyword("FILL_MODE");
            material.EnableKeyword("TILE_MODE");
        }
    }

    private static MaterialManager Manager => MaterialManager.Shared;
}
