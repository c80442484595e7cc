using System.Collections;
using System.Numerics;
using vantor.sandbox.binding;
using Client.Host;
using Client.Presentation;
using Engine;
using Client.Render;
using Client.Core;
using Group = Client.Presentation.MaterialManager.PrimitiveMaterialGroup;

namespace Client.Callbacks;

/// <summary>
/// Material type, colour, shape, UV parameters, texture and mesh of render objects, and the one step that
/// re-applies an object's whole material state.
/// </summary>
public static class ObjectLooks
{
    /// <summary>Below this alpha an object is switched off (one frame later) rather than drawn invisibly.</summary>
    public const float VisibleAlpha = 0.01f;

    private static readonly int s_colorId = Shader.PropertyToID("_Color");

    private static MaterialManager materials => MaterialManager.Shared;

    /// <summary>Alpha not approximately 1 makes an object transparent, except luminous ones, which always glow opaque.</summary>
    public static bool IsTransparent(Color color, eMaterialType type) =>
        MathF.Abs(1f - color.a) >= 1e-6f * MathF.Max(MathF.Abs(color.a), 1f) && type != eMaterialType.kLuminous;

    public static void SetMaterial(int objId, eMaterialType type)
    {
        if (!TryRenderedObject(objId, out var renderer, out var block))
            return;
        block.m_materialType = type;
        UpdateMaterialPropertyBlock(renderer, block);
    }

    public static void SetColor(int objId, Color color)
    {
        if (!TryMeshObject(objId, out var renderer, out var block))
            return;
        block.m_color = color;
        UpdateMaterialPropertyBlock(renderer, block);
    }

    public static void SetUvParams(int objId, float scale, float rotation)
    {
        if (!TryMeshObject(objId, out var renderer, out var block))
            return;
        var (sin, cos) = MathF.SinCos(rotation / 180f * 3.1415927f);
        block.m_uvParams = new Vector4(scale, scale, sin, cos);
        UpdateMaterialPropertyBlock(renderer, block);
    }

    public static void SetShape(int objId, ePrimitiveShape shape)
    {
        if (!RenderBackend.Current.TryGetLive(objId, out var node) || !PrimitiveMeshes.Has(shape))
            return;
        if (node.GetComponent<MeshFilter>() is { } filter)
            filter.sharedMesh = PrimitiveMeshes.Of(shape);
        var link = node.GetComponent<SandboxObjectManager>()
            ?? throw new InvalidOperationException($"Render object {objId} has no link to an engine object to record its shape in.");
        link.Shape = shape;
    }

    /// <summary>Only the material and the texture id change; the block and the visibility wait for the next colour, material or UV update.</summary>
    public static void SetTexture(int objId, int texId)
    {
        if (!TryRenderedObject(objId, out var renderer, out var block))
            return;
        renderer.sharedMaterial = materials.GetMeshMaterial(block.m_materialType, texId, block.m_color.a < 1f);
        block.meshTextureId = texId;
    }

    /// <summary>Chooses the shared material, writes the block, applies it, and switches the renderer on or off one frame later.</summary>
    public static void UpdateMaterialPropertyBlock(Renderer renderer, MaterialBlockComponent block)
    {
        var transparent = IsTransparent(block.m_color, block.m_materialType);
        var meshPath = block.isMesh && block.meshTextureId != -1;
        renderer.sharedMaterial = meshPath
            ? materials.GetMeshMaterial(block.m_materialType, block.meshTextureId, transparent)
            : materials.GetPrimitiveMaterial(GroupOf(renderer.sceneObject, transparent), block.m_materialType);
        var properties = block.m_materialPropertyBlock ??= new MaterialPropertyBlock();
        properties.SetColor(s_colorId, block.m_color);
        properties.SetVector("_UVParams", block.m_uvParams);
        properties.SetVector("_ObjectScale", new Vector4(renderer.transform.lossyScale, 0f));
        if (!meshPath && materials.CanUseTextureArray(block.m_materialType))
            materials.Batch(properties, block.m_materialType);
        renderer.SetPropertyBlock(properties);
        RoutineHost.Start(EnableEnumerator(renderer, block.m_color.a >= VisibleAlpha));
    }

    /// <summary>Writes the object's world scale into its block after a scale change.</summary>
    internal static void WriteObjectScale(SceneObject node)
    {
        if (node.GetComponent<MaterialBlockComponent>() is not { } block || node.GetComponent<MeshRenderer>() is not { } renderer)
            return;
        var properties = block.m_materialPropertyBlock ??= new MaterialPropertyBlock();
        properties.SetVector("_ObjectScale", new Vector4(renderer.transform.lossyScale, 0f));
        renderer.SetPropertyBlock(properties);
    }

    /// <summary>Waits a frame, then switches the renderer when it still exists; the last routine to finish decides.</summary>
    public static IEnumerator EnableEnumerator(Renderer renderer, bool enabled)
    {
        yield return null;
        if (Objects.IsAlive(renderer))
            renderer.enabled = enabled;
    }

    /// <summary>New material state of a primitive or mesh object: white plastic with a fresh property block.</summary>
    internal static MaterialBlockComponent AddWhitePlastic(SceneObject node, MeshRenderer renderer, Group group, bool isMesh)
    {
        var block = node.AddComponent<MaterialBlockComponent>();
        block.m_materialPropertyBlock = new MaterialPropertyBlock();
        block.isMesh = isMesh;
        block.m_materialPropertyBlock.SetColor(s_colorId, new Color(1, 1, 1, 1));
        block.m_materialType = eMaterialType.kPlastic;
        renderer.sharedMaterial = materials.GetPrimitiveMaterial(group, eMaterialType.kPlastic);
        renderer.SetPropertyBlock(block.m_materialPropertyBlock);
        return block;
    }

    /// <summary>The node shows the mesh of the id, or none for an unknown or released id.</summary>
    public static void UpdateMeshObject(SceneObject node, int meshId)
    {
        if (node.GetComponent<MeshFilter>() is { } filter)
            filter.sharedMesh = RenderBackend.Current.meshes.Find(meshId)?.m_mesh;
    }

    private static Group GroupOf(SceneObject node, bool transparent)
    {
        var shape = node.GetComponent<SandboxObjectManager>()?.Shape;
        var group = shape switch
        {
            ePrimitiveShape.kShapeTorus => Group.Torus,
            ePrimitiveShape.kShapeCapsule => Group.Capsule,
            _ => Group.Primitive,
        };
        return transparent ? group + 1 : group;
    }

    /// <summary>The colour and UV callbacks need a plain mesh renderer (not a skinned one) and the material state.</summary>
    /// <summary>A live object drawn by a mesh or a skinned renderer, with its material state.</summary>
    private static bool TryRenderedObject(int objId, out Renderer renderer, out MaterialBlockComponent block)
    {
        renderer = null!;
        block = null!;
        if (!RenderBackend.Current.TryGetLive(objId, out var node))
            return false;
        Renderer? found = node.GetComponent<MeshRenderer>();
        found ??= node.GetComponent<SkinnedMeshRenderer>();
        if (found is null || node.GetComponent<MaterialBlockComponent>() is not { } foundBlock)
            return false;
        (renderer, block) = (found, foundBlock);
        return true;
    }

    private static bool TryMeshObject(int objId, out MeshRenderer renderer, out MaterialBlockComponent block)
    {
        renderer = null!;
        block = null!;
        if (!RenderBackend.Current.TryGetLive(objId, out var node))
            return false;
        if (node.GetComponent<MeshRenderer>() is not { } foundRenderer || node.GetComponent<MaterialBlockComponent>() is not { } foundBlock)
            return false;
        (renderer, block) = (foundRenderer, foundBlock);
        return true;
    }
}

/// <summary>Runs the render back end's frame-stepped routines on the host's scene component, or on a node of its own when there is no host (tools, tests).</summary>
internal sealed class RoutineHost : Behaviour
{
    // Held weakly: a node that is gone must not keep its routines' objects alive.
    private static readonly WeakReference<RoutineHost?> s_fallback = new(null);

    public static void Start(IEnumerator routine)
    {
        if (SandboxManager.instance is { } host)
        {
            host.StartRoutine(routine);
            return;
        }
        if (!s_fallback.TryGetTarget(out var fallback) || !Objects.IsAlive(fallback))
        {
            fallback = new SceneObject("Render routines").AddComponent<RoutineHost>();
            s_fallback.SetTarget(fallback);
        }
        fallback!.StartRoutine(routine);
    }
}
