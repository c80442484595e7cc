using vantor.sandbox.binding;
using Client.Core;

namespace Client.Render;

/// <summary>
/// Links a scene object the render back end built to its engine object. It keeps only the engine
/// object's GUID and resolves the object, its render-object id and its parent's scene object anew on
/// each use, so it never holds an engine object the engine may already have destroyed.
/// </summary>
public sealed class SandboxObjectManager : Component
{
    private sGuid _objectGuid;

    public sGuid objectGuid
    {
        get => _objectGuid;
        set => _objectGuid = value;
    }

    /// <summary>The primitive shape the render back end built, read when it rebuilds one.</summary>
    public ePrimitiveShape Shape { get; set; }

    /// <summary>The engine object with <see cref="objectGuid"/>, or null when the engine no longer has it.</summary>
    public cObject? getBindingObject() => sBindingApi.instance?.bindingSandbox?.findObject(_objectGuid);

    /// <summary>The engine object's render-object id; 0 when it is gone or has no render component.</summary>
    public int getBindingObjectId() => getBindingObject()?._sRenderComponent?.platformId ?? 0;

    /// <summary>The scene object that renders the engine object's parent; null for a root, a lost object or an unlisted parent.</summary>
    public SceneObject? getParentSceneObject()
    {
        var parentId = getBindingObject()?._sTransform?.parentObject?._sRenderComponent?.platformId;
        return parentId is { } id && RenderBackend.Current.objects.TryGet(id, out var parent) ? parent : null;
    }
}
